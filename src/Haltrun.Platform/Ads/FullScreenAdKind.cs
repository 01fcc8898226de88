namespace Haltrun.Platform;

public enum FullScreenAdKind
{
    /// <summary>A still card with a close button that appears after a wait.</summary>
    Card,
    /// <summary>A video with a progress bar and a countdown, closable at any time.</summary>
    Video,
}
