namespace Haltrun.Engine;

/// <summary>
/// A coloured rim around every renderer of the object and of its children, drawn by the
/// desktop while the component is enabled and <see cref="Width"/> is above zero. Not sealed:
/// the game extends it with its own colours and widths.
/// </summary>
public class Outline : Behaviour
{
    private float width = 2f;

    /// <summary>Rim thickness in screen pixels at the reference height of 960; 0 draws nothing.</summary>
    public float Width
    {
        get => width;
        set => width = float.IsNaN(value)
            ? throw new ArgumentOutOfRangeException(nameof(value), value, $"Outline on '{GameObjectOrNull?.Name}': width cannot be NaN.")
            : Math.Clamp(value, 0f, 64f);
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the rim is drawn this frame.</summary>
    public bool IsVisible => IsActiveAndEnabled && width > 0f && Color.A > 0.002f;

    /// <summary>The renderers the rim goes around: this object's and its children's, active ones only.</summary>
    public int GetRenderers(List<MeshRenderer> results) => GetComponentsInChildren(results);

    /// <summary>
    /// The outline a renderer on <paramref name="gameObject"/> is drawn with: the nearest visible
    /// one on the object or above it; null when none.
    /// </summary>
    public static Outline? For(GameObject gameObject)
    {
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            var o = t.GameObject.GetComponent<Outline>();
            if (o is not null && o.IsVisible) return o;
        }
        return null;
    }
}
