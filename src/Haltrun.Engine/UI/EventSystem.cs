using System.Numerics;

namespace Haltrun.Engine;

/// <summary>
/// Routes the primary pointer to the UI, in the frame's pointer-events phase (before any
/// Update). The target is the topmost raycast graphic under the pointer: canvases with a higher
/// sort order first, then, inside a canvas, the graphic drawn last. A canvas whose
/// <see cref="GraphicRaycaster"/> is missing or switched off takes no input.
/// Down goes to the first object from the target up that handles it; up goes to the object that
/// took the down; a click follows when the release is over that same object; drags go, while
/// the pointer is held and moves, to the object that handles drags for that press.
/// </summary>
public sealed class EventSystem : IEngineService
{
    private EngineRuntime runtime = null!;
    private readonly List<Canvas> canvases = new();
    private bool orderDirty;
    private long nextSerial;
    private readonly PointerEventData eventData = new();
    private GameObject? pressTarget, dragTarget;
    private Vector2 lastPosition;

    /// <summary>The running engine's event system.</summary>
    public static EventSystem Current => EngineRuntime.Current.Service<EventSystem>();

    /// <summary>Whether the pointer was over a raycast graphic of an input-taking canvas in this frame's dispatch.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The graphic under the pointer at this frame's dispatch.</summary>
    public Graphic? HoveredGraphic { get; private set; }

    /// <summary>The object that took the current press, if the pointer is held.</summary>
    public GameObject? PressedObject => pressTarget;

    public void Attach(EngineRuntime runtime)
    {
        this.runtime = runtime;
        runtime.AddPhaseHandler(FramePhase.PointerEvents, Process);
        // Keyboard and gamepad focus run right after the pointer, wherever there is a UI.
        _ = runtime.Service<UiNavigation>();
    }

    /// <summary>Whether a screen point is over a raycast graphic that would take input now.</summary>
    public bool IsPointerOverUIAt(Vector2 screen) => Raycast(screen) is not null;

    /// <summary>The topmost raycast graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        SortIfNeeded();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!TakesInput(c)) continue;
            c.SyncLayout();
            var hit = RaycastTree(c.Transform, screen);
            if (hit is not null) return hit;
        }
        return null;
    }

    internal int GetCanvases(List<Canvas> results)
    {
        SortIfNeeded();
        results.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) results.Add(c);
        return results.Count;
    }

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationSerial = nextSerial++;
        canvases.Add(c);
        orderDirty = true;
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void MarkCanvasOrderDirty() => orderDirty = true;

    private static bool TakesInput(Canvas c)
        => c.IsActiveAndEnabled && c.IsRootCanvas && c.Raycaster is { } r && r.IsActiveAndEnabled;

    private void SortIfNeeded()
    {
        if (!orderDirty) return;
        orderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b)
        => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.registrationSerial < b.registrationSerial);

    /// <summary>Reverse draw order: later siblings and children before their parent.</summary>
    private static Graphic? RaycastTree(Transform t, Vector2 screen)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        var comps = go.components;
        // The first live group decides, as GetComponent would find it (a direct type test: this
        // runs for every node under the pointer's canvases each frame).
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup group || group.IsDestroyed) continue;
            if (group.IsActiveAndEnabled && !group.BlocksRaycasts) return null;
            break;
        }
        var children = t.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(children[i], screen);
            if (hit is not null) return hit;
        }
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled
                && g.RectTransform.ContainsScreenPointSynced(screen))
                return g;
        }
        return null;
    }

    private void Process()
    {
        var input = runtime.Input;
        var pos = input.PointerPosition;
        var hit = Raycast(pos);
        HoveredGraphic = hit;
        IsPointerOverUI = hit is not null;
        var hitObject = hit is null ? null : hit.GameObject;
        eventData.Position = pos;
        eventData.RaycastGraphic = hit;

        if (input.PointerDown)
        {
            eventData.PressPosition = pos;
            eventData.Delta = Vector2.Zero;
            eventData.IsPressed = true;
            var downHandler = FindHandler<IPointerDownHandler>(hitObject);
            pressTarget = downHandler ?? FindHandler<IPointerClickHandler>(hitObject);
            dragTarget = FindHandler<IDragHandler>(hitObject);
            eventData.PointerPress = pressTarget;
            eventData.PointerDrag = dragTarget;
            lastPosition = pos;
            if (downHandler is not null) Execute(downHandler, SendDown);
        }
        else if (input.PointerHeld)
        {
            if (pos != lastPosition && dragTarget is not null && Live(dragTarget))
            {
                eventData.Delta = pos - lastPosition;
                Execute(dragTarget, SendDrag);
            }
            lastPosition = pos;
        }

        if (input.PointerUp)
        {
            eventData.IsPressed = false;
            eventData.Delta = pos - lastPosition;
            var pressed = pressTarget;
            pressTarget = null;
            dragTarget = null;
            if (pressed is not null && Live(pressed))
            {
                Execute(pressed, SendUp);
                if (ReferenceEquals(FindHandler<IPointerClickHandler>(hitObject), pressed) && Live(pressed))
                    Execute(pressed, SendClick);
            }
            eventData.PointerPress = null;
            eventData.PointerDrag = null;
        }
    }

    private static bool Live(GameObject go) => !go.IsDestroyed && go.ActiveInHierarchy;

    private static bool Handles<T>(Component c) where T : class
        => c is T && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>The first object from <paramref name="go"/> up the hierarchy with a live handler of <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (Handles<T>(comps[i])) return t.GameObject;
        }
        return null;
    }

    // Made with the type, not at each call's first run: a lambda's delegate is otherwise created
    // the first time its line runs, which for the pointer's release is well into play.
    private static readonly Action<IPointerDownHandler, PointerEventData> SendDown = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IDragHandler, PointerEventData> SendDrag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> SendUp = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> SendClick = static (h, e) => h.OnPointerClick(e);

    /// <summary>Sends the event to every live handler on the object; a failing handler is logged and the others still run.</summary>
    private void Execute<T>(GameObject go, Action<T, PointerEventData> send) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Handles<T>(c)) continue;
            try { send((T)(object)c, eventData); }
            catch (Exception e) { Debug.LogError($"UI {typeof(T).Name} on '{go.Name}' ({c.GetType().Name}) failed: {e}", c); }
        }
    }
}
