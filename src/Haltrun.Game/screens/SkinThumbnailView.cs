using System.Numerics;
using Haltrun.Engine;
using Color = Haltrun.Engine.Color;

namespace Haltrun.Game;

/// <summary>
/// A skin's picture on a tinted card: the runner model rendered in that skin when a
/// <see cref="SkinThumbnailStage"/> has it, else a figure painted from UI shapes (the runner's
/// body and head in the outfit's colours and its emblem: star badge, cap, crown, halo or headband).
/// </summary>
public class SkinThumbnailView : Behaviour
{
    public Image card = null!;
    public Image body = null!;
    public Image belt = null!;
    public Image head = null!;
    public Image[] emblemParts = [];
    /// <summary>The painted figure's parts, hidden while a render shows.</summary>
    public GameObject? figure;
    /// <summary>Shows the rendered model; optional.</summary>
    public RawImage? render;
    /// <summary>Where rendered thumbnails come from; none keeps the painted figure.</summary>
    public SkinThumbnailStage? stage;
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
    /// <summary>A render of a skin not owned yet: faded and greyed, like the card under it.</summary>
    public static readonly Color LockedRenderTint = new(0.55f, 0.56f, 0.62f, 0.7f);

    /// <summary>Shows skin <paramref name="skinName"/>: its render from the stage if there is one, else <paramref name="t"/> painted.</summary>
    public void Show(string skinName, SkinThumbnail t)
    {
        var texture = stage != null ? stage.TextureOf(skinName) : null;
        if (texture is null || render is null)
        {
            Show(t);
            return;
        }
        _thumbnail = t;
        card.Color = CardColor(t);
        ShowTexture(texture);
    }

    /// <summary>Shows a rendered picture in place of the painted figure.</summary>
    public void ShowTexture(Texture texture)
    {
        if (render is null) throw new InvalidOperationException($"SkinThumbnailView '{Name}' has no raw image to show a render in.");
        render.Texture = texture;
        render.GameObject.SetActive(true);
        figure?.SetActive(false);
        ApplyLockTint();
    }

    /// <summary>Whether the rendered picture (not the painted figure) is showing.</summary>
    public bool ShowsRender => render is not null && render.GameObject.ActiveSelf && render.HasTexture;

    /// <summary>The card behind a skin: its outfit colour washed out, or nothing for a cardless view.</summary>
    internal Color CardColor(SkinThumbnail t) => cardless ? Color.Clear : Color.Lerp(t.body, Color.White, 0.78f);

    public void Show(SkinThumbnail t)
    {
        if (render is not null) render.GameObject.SetActive(false);
        figure?.SetActive(true);
        _thumbnail = t;
        _paintedLocked = false;
        card.Color = CardColor(t);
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
        if (owner is null) return;
        bool locked = !owner.Interactable;
        if (ShowsRender) ApplyLockTint();
        else if (locked != _paintedLocked)
        {
            if (locked) PaintLocked();
            else Show(_thumbnail);
        }
        if (locked == _lockShown) return;
        _lockShown = locked;
        lockOverlay?.SetActive(locked);
    }

    private void ApplyLockTint()
    {
        if (render is null) return;
        render.Color = owner is not null && !owner.Interactable ? LockedRenderTint : Color.White;
    }

    /// <summary>Builds a thumbnail of <paramref name="size"/> canvas units (square) under <paramref name="parent"/>.</summary>
    public static SkinThumbnailView Create(Transform parent, string name, float size, Vector2 position)
    {
        float s = size / 200f;
        var card = UiBuilder.Image(parent, name, new(size, size), position, Color.White, ImageShape.RoundedRect);
        card.CornerRadius = 28f * s;
        var figure = UiBuilder.Stretch(card.Transform, "Figure");
        var t = figure.Transform;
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
        // The render fills the card but for a margin that keeps the rounded corners clear.
        var renderRect = UiBuilder.Rect(card.Transform, "Render", new Vector2(size, size) * 0.94f, Vector2.Zero);
        var render = renderRect.GameObject.AddComponent<RawImage>();
        render.RaycastTarget = false;
        renderRect.GameObject.SetActive(false);
        var view = card.GameObject.AddComponent<SkinThumbnailView>();
        view.card = card;
        view.body = bodyImg;
        view.belt = belt;
        view.head = headImg;
        view.emblemParts = parts;
        view.figure = figure.GameObject;
        view.render = render;
        return view;
    }
}
