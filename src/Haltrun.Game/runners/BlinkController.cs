using System.Collections;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// Makes a runner blink: every <see cref="frequency"/> seconds the eyelids close and follow a
/// sine wave until its trough opens them again. The weight runs 0 (open) to 100 (closed) and
/// drives the procedural model's eyelids.
/// </summary>
public sealed class BlinkController : Behaviour
{
    /// <summary>Length of a multiple blink.</summary>
    public const float MultiBlinkSeconds = 2f;

    public float speed = 10f;
    public float frequency = 2f;
    public bool multiBlinking;
    public bool randomValues;
    /// <summary>The eyelids the weight drives (the model's rig, on this object or above it).</summary>
    public ProceduralRig mesh = null!;
    public float blinkProgress;
    public bool blink;

    private static readonly WaitForSeconds multiBlinkWait = new(MultiBlinkSeconds);
    private WaitForSeconds? frequencyWait;

    protected override void Start()
    {
        mesh = GetComponentInParent<ProceduralRig>()!;
        StartCoroutine(Blinking());
        if (randomValues)
        {
            frequency = Rng.Range(1.5f, 2f);
            speed = Rng.Range(10f, 13f);
        }
    }

    // One routine looping is the same as each blink starting the next; it saves a routine per blink.
    private IEnumerator Blinking()
    {
        while (true)
        {
            yield return FrequencyWait();
            blinkProgress = 100f;
            blink = true;
            if (multiBlinking)
            {
                yield return multiBlinkWait;
                blink = false;
            }
        }
    }

    private WaitForSeconds FrequencyWait()
    {
        if (frequencyWait is null || frequencyWait.Seconds != frequency) frequencyWait = new WaitForSeconds(frequency);
        return frequencyWait;
    }

    protected override void Update()
    {
        if (!blink && blinkProgress <= 1f) return;
        blinkProgress = Mathf.Clamp(100f + MathF.Sin(Time.TimeSinceStart * speed) * 100f, -1f, 100f);
        SetBlendShapeWeight(blinkProgress);
        if (!multiBlinking) blink = false;
    }

    private void SetBlendShapeWeight(float weight)
    {
        if (mesh != null) mesh.EyelidClosure = Mathf.Clamp01(weight / 100f);
    }
}
