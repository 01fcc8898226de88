namespace Haltrun.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes on either side.</summary>
/// <param name="InTangent">Slope (value per time) arriving at the key.</param>
/// <param name="OutTangent">Slope leaving the key; an infinite slope holds the value until the next key.</param>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
