using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The watcher's cycle: its steps, walked in order and repeated, and its return turn.</summary>
public sealed class DetectorPattern
{
    [Serializable]
    public struct Pattern
    {
        /// <summary>False toggles the stored turning direction before this pattern's turn.</summary>
        public bool clockwise;
        /// <summary>Index into <see cref="DetectorIntervalInfo.easeInfos"/> for the go phase.</summary>
        public int IntervalInfoNum;
        /// <summary>Length of the go phase, seconds.</summary>
        public float interval;
        /// <summary>Length of the turn towards the field, seconds.</summary>
        public float duration;
        public AnimationCurve ease;
        /// <summary>Seconds the watcher keeps looking after the turn.</summary>
        public float stopDuration_AfterRotation;
    }

    public DetectorIntervalInfo IntervalInfo = new();
    public Pattern[] patterns = Array.Empty<Pattern>();
    /// <summary>Length of every return turn, seconds.</summary>
    public float returnDuration;
    public AnimationCurve returnEase = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public DetectorIntervalInfo.EaseInfo GetEaseInfo(int patternNum)
        => IntervalInfo.easeInfos[patterns[patternNum].IntervalInfoNum];
}
