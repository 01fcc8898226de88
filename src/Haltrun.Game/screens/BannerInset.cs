using System.Numerics;
using Haltrun.Engine;
using Haltrun.Platform;

namespace Haltrun.Game;

/// <summary>
/// Keeps a full-size layer clear of the banner ad: while a banner shows at the bottom of the
/// window, the layer's bottom edge sits on the banner's top, so the buttons pinned to it (SKINS,
/// NEXT, UNLOCK) are never under the ad. Acts only when the banner comes, goes or resizes.
/// </summary>
public sealed class BannerInset : Behaviour
{
    public Canvas canvas = null!;
    private float applied = -1f;

    /// <summary>The banner's height in this canvas's units, 0 when none shows.</summary>
    public float Inset { get; private set; }

    /// <summary>A layer filling <paramref name="parent"/> but for the banner's strip.</summary>
    public static RectTransform Create(Transform parent, string name, Canvas canvas)
    {
        var rect = UiBuilder.Stretch(parent, name);
        rect.GameObject.AddComponent<BannerInset>().canvas = canvas;
        return rect;
    }

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        float h = 0f;
        var runtime = EngineRuntime.Current;
        if (runtime.HasService<AdOverlay>() && AdOverlay.Current.VisibleBanner is not null && canvas != null)
            h = AdOverlay.BannerRect(runtime.ScreenWidth, runtime.ScreenHeight).Height / canvas.ScaleFactor;
        if (h == applied) return;
        applied = h;
        Inset = h;
        var rect = GetComponent<RectTransform>()!;
        rect.SizeDelta = new Vector2(0f, -h);
        rect.AnchoredPosition = new Vector2(0f, h / 2f);
    }
}
