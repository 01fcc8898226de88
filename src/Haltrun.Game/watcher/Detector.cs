using System.Collections;
using System.Numerics;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// The watcher: alternates a go phase (back turned, chant, gauge filling) with a stop phase
/// (turned to the field, eyes lit, vision cone live), walking its pattern list in order. At the
/// start and at every return turn it tells the rivals how long they may run.
/// </summary>
public sealed class Detector : Behaviour
{
    public DetectorPattern pattern = null!;
    /// <summary>The vision cone, a child that turns with the watcher.</summary>
    public FieldOfView fieldOfView = null!;
    /// <summary>The glowing eyes, shown only while the watcher looks.</summary>
    public ParticleSystem[] eyes = Array.Empty<ParticleSystem>();
    /// <summary>Facing reached by a turn; its sign carries the turning direction.</summary>
    public Vector3 rotationValue = new(0f, 180f, 0f);
    public int patternCount;
    public bool IsStop;
    /// <summary>Every rival's Cycle combined; absent when the level has no rivals.</summary>
    public Action<float, float>? characterMove;

    private Func<Vector3>? getEuler;
    private Action<Vector3>? setEuler;
    private WaitForSeconds[] intervalWaits = Array.Empty<WaitForSeconds>();
    private WaitForSeconds[] lookWaits = Array.Empty<WaitForSeconds>();

    public void Initialize(Action<float, float>? characterMove)
    {
        this.characterMove = characterMove;
        RotateStart();
    }

    /// <summary>Ends the cycle at its next go phase; eyes and cone go off at once.</summary>
    public void Stop()
    {
        IsStop = true;
        OnOffEyes(false);
        fieldOfView.Off();
    }

    public void OnOffEyes(bool onoff)
    {
        for (int i = 0; i < eyes.Length; i++) eyes[i].GameObject.SetActive(onoff);
    }

    public void RotateStart()
    {
        PrepareWaits();
        fieldOfView.Prepare();
        StartCoroutine(CycleRoutine());
    }

    private IEnumerator CycleRoutine()
    {
        var patterns = pattern.patterns;
        fieldOfView.GameObject.SetActive(false);
        OnOffEyes(false);
        characterMove?.Invoke(patterns[patternCount].interval, 0f);
        // The two turns replay tweens this routine alone holds, made now so no turn allocates.
        var turn = EndedTurn();
        var turnBack = EndedTurn();

        while (true)
        {
            // Go phase.
            if (IsStop) yield break;
            var current = patterns[patternCount];
            var easeInfo = pattern.GetEaseInfo(patternCount);
            SoundManager.Instance.PlayHaltrun(current.interval, easeInfo.clip);
            IntervalEaseUI.Instance.ChargeGauge(current.interval, easeInfo.Ease);
            yield return intervalWaits[patternCount];

            // Turn towards the field, advanced in the physics step.
            fieldOfView.GameObject.SetActive(true);
            OnOffEyes(true);
            if (!current.clockwise) rotationValue = -rotationValue;
            yield return turn.Restart(rotationValue, current.duration)
                .SetEase(current.ease)
                .SetUpdate(TweenUpdateMode.Fixed)
                .SetTarget(Transform);

            // Looking.
            yield return lookWaits[patternCount];

            // Return turn, per frame: the same way round by another half turn.
            fieldOfView.Off();
            OnOffEyes(false);
            characterMove?.Invoke(current.interval + pattern.returnDuration, 0f);
            IntervalEaseUI.Instance.Reset();
            yield return turnBack.Restart(rotationValue * 2f, pattern.returnDuration)
                .SetEase(pattern.returnEase)
                .SetTarget(Transform);

            patternCount = patternCount == patterns.Length - 1 ? 0 : patternCount + 1;
        }
    }

    /// <summary>A turn tween that has not played: killed before its first step, for the cycle to restart.</summary>
    private Tweener<Vector3> EndedTurn()
    {
        var t = Tween.ToEuler(getEuler!, setEuler!, Vector3.Zero, 0f);
        t.Kill();
        return t;
    }

    /// <summary>The waits and rotation accessors are made once, so the cycle allocates nothing.</summary>
    private void PrepareWaits()
    {
        getEuler ??= () => Transform.EulerAngles;
        setEuler ??= v => Transform.Rotation = Quat.Euler(v);
        var patterns = pattern.patterns;
        intervalWaits = new WaitForSeconds[patterns.Length];
        lookWaits = new WaitForSeconds[patterns.Length];
        for (int i = 0; i < patterns.Length; i++)
        {
            intervalWaits[i] = new WaitForSeconds(patterns[i].interval);
            lookWaits[i] = new WaitForSeconds(patterns[i].stopDuration_AfterRotation);
        }
    }
}
