/*
 * Animates one pooled text. Initialize must run once before Play, since it finds the label and
 * records the position and colour that each Play starts from. Play then runs a rise and a fade of
 * equal length, and the end of the fade hands the object back through the pool's restore action.
 */
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>A pooled 3D text that rises and fades out, then returns to its pool.</summary>
public sealed class FloatingTextParticleRecycle : RecycleObject
{
    private Action<RecycleObject>? restoreAction;
    public float time = 1f;
    public float UptoY = 1f;
    public AnimationCurve? upease;
    public AnimationCurve? fadeease;
    private WorldText textMesh = null!;
    private Vector3 initialPos;
    private Color color;

    private Action? restore;

    public WorldText TextMesh => textMesh;

    public override void Initialize(Action<RecycleObject> restoreAction)
    {
        this.restoreAction = restoreAction;
        textMesh = GetComponentInChildren<WorldText>(includeInactive: true)
            ?? throw new InvalidOperationException($"Effect '{Name}' has no world text among its children.");
        initialPos = textMesh.Transform.LocalPosition;
        color = textMesh.Color;
        // Kept in a field so that Play passes the same delegate each time instead of allocating
        // one.
        restore = Restore;
    }

    public void Play(Quaternion rotation, string text)
    {
        var label = textMesh;
        label.Transform.LocalPosition = initialPos;
        label.Color = color;
        Transform.Rotation = rotation;
        // The target is a world height taken from the root now, so place the object before calling
        // Play: a root at 2 with UptoY 1.4 rises to 3.4.
        var rise = label.Transform.TweenPositionY(Transform.Position.Y + UptoY, time);
        if (upease is not null) rise.SetEase(upease);
        label.Text = text;
        var fade = Tween.To(() => label.Alpha, a => label.Alpha = a, 0f, time).SetTarget(label).OnComplete(restore!);
        if (fadeease is not null) fade.SetEase(fadeease);
    }

    private void Restore() => restoreAction?.Invoke(this);
}
