using System.Numerics;
using Haltrun.Engine;
using Color = Haltrun.Engine.Color;

namespace Haltrun.Game;

/// <summary>
/// Paints a <see cref="SkinThumbnail"/> from UI shapes: a tinted card, the runner's body and head
/// in the outfit's colours, and its emblem (star badge, cap, crown, halo or headband).
/// </summary>
public class SkinThumbnailView : Behaviour
{
    public Image card = null!;
    public Image body = null!;
    public Image belt = null!;
    public Image head = null!;
    public Image[] emblemParts = [];
    /// <summary>Shown while <see cref="owner"/> is not interactable (skin not owned); optional.</summary>
    public GameObject? lockOverlay;
    public Toggle? owner;
    /// <summary>Figure only, no card behind it (the shop's big preview stands on its own podium).</summary>
    public bool cardless;

    private bool _lockShown = true;
    private bool _paintedLocked;
    private SkinThumbnail _thumbnail;

    private static readonly Color SkinTone = Color.Html("#ffd9b8");
    private static readonly Color LockedCard = Color.Html("#4a4e6d");
    private static readonly Color Silhouette = Color.Html("#2e3150");

    public void Show(SkinThumbnail t)
    {
        _thumbnail = t;
        _paintedLocked = false;
        card.Color = cardless ? Color.Clear : Color.Lerp(t.body, Color.White, 0.78f);
        body.Color = t.body;
        belt.Color = t.trim;
        head.Color = SkinTone;
        for (int i = 0; i < emblemParts.Length; i++) emblemParts[i].GameObject.SetActive(false);
        float s = card.RectTransform.SizeDelta.X / 200f;
        switch (t.emblem)
        {
            case SkinEmblem.Star:
                Part(0, ImageShape.Circle, t.accent, new(34, 34), new(0, -18), s);
                Part(1, ImageShape.Circle, t.trim, new(14, 14), new(0, -18), s);
                break;
            case SkinEmblem.Cap:
                // The brim sits above the eyes, not over them.
                Part(0, ImageShape.RoundedRect, t.accent, new(60, 26), new(0, 60), s, 12);
                Part(1, ImageShape.RoundedRect, t.trim, new(42, 9), new(22, 50), s, 4);
                break;
            case SkinEmblem.Crown:
                Part(0, ImageShape.Rectangle, t.accent, new(52, 16), new(0, 56), s);
                Part(1, ImageShape.Circle, t.accent, new(14, 14), new(-20, 68), s);
                Part(2, ImageShape.Circle, t.accent, new(14, 14), new(0, 72), s);
                Part(3, ImageShape.Circle, t.accent, new(14, 14), new(20, 68), s);
                break;
            case SkinEmblem.Beanie:
                Part(0, ImageShape.RoundedRect, t.accent, new(58, 34), new(0, 58), s, 16);
                Part(1, ImageShape.RoundedRect, t.trim, new(62, 12), new(0, 46), s, 6);
                Part(2, ImageShape.Circle, t.accent, new(18, 18), new(0, 78), s);
                break;
            case SkinEmblem.Ring:
                Part(0, ImageShape.Ring, t.accent, new(60, 22), new(0, 76), s);
                break;
            case SkinEmblem.Band:
                Part(0, ImageShape.Rectangle, t.accent, new(58, 10), new(0, 44), s);
                Part(1, ImageShape.RoundedRect, t.accent, new(12, 22), new(30, 36), s, 5);
                break;
        }
    }

    private void Part(int index, ImageShape shape, Color color, Vector2 size, Vector2 position, float scale, float radius = 8f)
    {
        if (index >= emblemParts.Length) return;
        var img = emblemParts[index];
        img.Shape = shape;
        img.Color = color;
        img.CornerRadius = radius * scale;
        img.RingThickness = 8f * scale;
        img.RectTransform.SizeDelta = size * scale;
        img.RectTransform.AnchoredPosition = position * scale;
        img.GameObject.SetActive(true);
    }

    /// <summary>An unowned skin shows as a dark silhouette on a slate card, under its lock.</summary>
    private void PaintLocked()
    {
        _paintedLocked = true;
        card.Color = LockedCard;
        body.Color = belt.Color = head.Color = Silhouette;
        for (int i = 0; i < emblemParts.Length; i++) emblemParts[i].Color = Silhouette;
    }

    protected override void Update()
    {
        if (lockOverlay is null || owner is null) return;
        bool locked = !owner.Interactable;
        if (locked != _paintedLocked)
        {
            if (locked) PaintLocked();
            else Show(_thumbnail);
        }
        if (locked == _lockShown) return;
        _lockShown = locked;
        lockOverlay.SetActive(locked);
    }

    /// <summary>Builds a thumbnail of <paramref name="size"/> canvas units (square) under <paramref name="parent"/>.</summary>
    public static SkinThumbnailView Create(Transform parent, string name, float size, Vector2 position)
    {
        float s = size / 200f;
        var card = UiBuilder.Image(parent, name, new(size, size), position, Color.White, ImageShape.RoundedRect);
        card.CornerRadius = 28f * s;
        var t = card.Transform;
        var shadow = UiBuilder.Image(t, "Shadow", new Vector2(90, 18) * s, new Vector2(0, -80) * s, new Color(0, 0, 0, 0.15f), ImageShape.Circle);
        shadow.RaycastTarget = false;
        var bodyImg = UiBuilder.Image(t, "Body", new Vector2(66, 86) * s, new Vector2(0, -28) * s, Color.White, ImageShape.RoundedRect);
        bodyImg.CornerRadius = 24f * s;
        var belt = UiBuilder.Image(t, "Belt", new Vector2(66, 10) * s, new Vector2(0, -46) * s, Color.White);
        var headImg = UiBuilder.Image(t, "Head", new Vector2(54, 54) * s, new Vector2(0, 36) * s, Color.White, ImageShape.Circle);
        var eyeL = UiBuilder.Image(t, "EyeL", new Vector2(8, 8) * s, new Vector2(-10, 38) * s, Color.Html("#2b2d42"), ImageShape.Circle);
        var eyeR = UiBuilder.Image(t, "EyeR", new Vector2(8, 8) * s, new Vector2(10, 38) * s, Color.Html("#2b2d42"), ImageShape.Circle);
        var parts = new Image[4];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = UiBuilder.Image(t, "Emblem" + i, new Vector2(10, 10) * s, Vector2.Zero, Color.White);
            parts[i].GameObject.SetActive(false);
        }
        foreach (var g in new Graphic[] { bodyImg, belt, headImg, eyeL, eyeR }) g.RaycastTarget = false;
        foreach (var p in parts) p.RaycastTarget = false;
        var view = card.GameObject.AddComponent<SkinThumbnailView>();
        view.card = card;
        view.body = bodyImg;
        view.belt = belt;
        view.head = headImg;
        view.emblemParts = parts;
        return view;
    }
}
