using System.Numerics;
using Haltrun.Engine;
using Color = Haltrun.Engine.Color;

namespace Haltrun.Game;

/// <summary>
/// Paints the clear screen's multiplier gauge: an arc of ×2, ×4 and ×8 zones matching the gauge's
/// thresholds, the zone marks along the arc, and the needle on its hub.
/// </summary>
internal static class ExtraGoldGaugeBuilder
{
    private const float Inner = 180f, Outer = 320f, Step = 2.5f;
    private static readonly Color FaceColor = Color.Html("#f5eadb");

    /// <param name="position">Where the needle's hub sits.</param>
    public static ExtraGoldGauge Build(Transform parent, Vector2 position)
    {
        var rect = UiBuilder.Rect(parent, "ExtraGoldGauge", new(860, 460), position + new Vector2(0, 190));
        var gauge = rect.GameObject.AddComponent<ExtraGoldGauge>();
        var hub = new Vector2(0, -190);
        float max = gauge.thresholdMax, mid = gauge.thresholdMid, limit = gauge.thresholdMin;

        // A half-disc face behind the band: a disc whose lower half the card's colour covers again.
        var face = UiBuilder.Image(rect.Transform, "Face", new(2 * Outer + 40, 2 * Outer + 40), hub, FaceColor, ImageShape.Circle);
        face.RaycastTarget = false;
        var cover = UiBuilder.Image(rect.Transform, "FaceCover", new(2 * Outer + 60, Outer + 22), hub - new Vector2(0, (Outer + 22) / 2f), ScreenWidgets.Cream);
        cover.RaycastTarget = false;

        // Narrow overlapping slices make a smooth band; each takes the colour of its zone.
        float sliceWidth = Outer * Step * MathF.PI / 180f * 1.25f;
        for (float a = -limit + Step / 2f; a < limit; a += Step)
        {
            float abs = MathF.Abs(a);
            var color = abs < max ? ScreenWidgets.Pink : abs < mid ? ScreenWidgets.Gold : ScreenWidgets.Green;
            Spoke(rect.Transform, "Zone", hub, a, (Inner + Outer) / 2f, new(sliceWidth, Outer - Inner), color);
        }
        foreach (float a in new[] { -mid, -max, max, mid })
            Spoke(rect.Transform, "Divider", hub, a, (Inner + Outer) / 2f, new(8f, Outer - Inner + 2f), ScreenWidgets.Cream);

        // Marks sit just outside the arc, where the needle never covers them.
        Mark(rect.Transform, hub, 0f, "\u00D78", 64, Outer + 50f, ScreenWidgets.PinkDark);
        foreach (int side in new[] { 1, -1 })
        {
            Mark(rect.Transform, hub, side * (max + mid) / 2f, "\u00D74", 54, Outer + 50f, ScreenWidgets.GoldDark);
            Mark(rect.Transform, hub, side * (mid + limit) / 2f, "\u00D72", 54, Outer + 50f, ScreenWidgets.GreenDark);
        }

        var needle = UiBuilder.Rect(rect.Transform, "Needle", new(26, Outer - 10f), hub, pivot: new Vector2(0.5f, 0f));
        var needleImg = needle.GameObject.AddComponent<Image>();
        needleImg.Shape = ImageShape.RoundedRect;
        needleImg.CornerRadius = 13f;
        needleImg.Color = ScreenWidgets.Navy;
        needleImg.RaycastTarget = false;
        var cap = UiBuilder.Image(rect.Transform, "Hub", new(84, 84), hub, ScreenWidgets.Navy, ImageShape.Circle);
        cap.RaycastTarget = false;
        UiBuilder.Image(cap.Transform, "Pin", new(32, 32), Vector2.Zero, ScreenWidgets.Cream, ImageShape.Circle).RaycastTarget = false;

        gauge.needle = needle.Transform;
        return gauge;
    }

    /// <summary>Direction of <paramref name="degrees"/> from straight up; positive turns counter-clockwise, as the needle does.</summary>
    private static Vector2 Direction(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(rad), MathF.Cos(rad));
    }

    private static void Spoke(Transform parent, string name, Vector2 hub, float degrees, float radius, Vector2 size, Color color)
    {
        var img = UiBuilder.Image(parent, name, size, hub + Direction(degrees) * radius, color);
        img.RaycastTarget = false;
        img.Transform.LocalRotation = Quat.Euler(0, 0, degrees);
    }

    private static void Mark(Transform parent, Vector2 hub, float degrees, string text, float fontSize, float radius, Color color)
    {
        var label = ScreenWidgets.Text(parent, "Mark", text, fontSize, new(140, 80), hub + Direction(degrees) * radius, color);
        label.Transform.LocalRotation = Quat.Euler(0, 0, degrees);
    }
}
