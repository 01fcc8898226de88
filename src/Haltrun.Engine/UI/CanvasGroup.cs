namespace Haltrun.Engine;

/// <summary>Fades a whole panel (alpha multiplies into every graphic below) and can let the pointer pass through it.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Mathf.Clamp01(float.IsNaN(value) ? 0 : value);
    }

    /// <summary>When false, nothing on this object or below it is hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
