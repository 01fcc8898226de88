using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>
/// A fingerprint of every transform's exact world pose: two plays that end on the same value
/// ended in the same state, bit for bit. The bot's own object and the shop's photo stage (built
/// only where a window draws it) are left out, so a play recorded in a window with the bot ends
/// on the value its replay reaches headless without it.
/// </summary>
public static class PlayFingerprint
{
    public static ulong Compute()
    {
        var all = new List<Transform>();
        EngineObject.FindObjectsByType(all, includeInactive: true);
        int preview = SkinThumbnailStage.PreviewLayer;
        ulong h = 14695981039346656037UL;
        void Mix(float f) { h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL; }
        foreach (var t in all)
        {
            var go = t.GameObject;
            if (go.Layer == preview || go.GetComponent<AutoplayBot>() is not null) continue;
            var p = t.Position;
            var q = t.Rotation;
            Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
        }
        return h;
    }
}
