using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>The go-phase gauge curves and chant clips the watcher's patterns pick from.</summary>
public sealed class DetectorIntervalInfo
{
    [Serializable]
    public struct EaseInfo
    {
        /// <summary>Easing of the go-phase gauge.</summary>
        public AnimationCurve Ease;
        /// <summary>The go-phase chant.</summary>
        public AudioClip clip;
    }

    public EaseInfo[] easeInfos = Array.Empty<EaseInfo>();
}
