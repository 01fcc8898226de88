/*
 * Builds the level, skin and rewarded-video events and passes them to Zorlet.SendEvent. StartLevel
 * sets the attempt number that WinLevel and FailLevel report, so it has to run before them. The
 * count lives in static memory and covers only consecutive starts of the same level.
 */
using System.Globalization;

namespace Haltrun.Game;

/// <summary>The one place where the game names its analytics events; counts attempts per level.</summary>
public static class ZorletEventTracker
{
    private static int _attempt;
    private static int _lastStartedLevelId = -1;

    public static void StartLevel(int levelId)
    {
        // Compared before the last level is updated below: starting levels 5, 5, 6, 5 gives
        // attempts 1, 2, 1, 1.
        _attempt = levelId == _lastStartedLevelId ? _attempt + 1 : 1;
        var parameters = new Dictionary<string, object>
        {
            ["level_id"] = Text(levelId),
            ["attempt"] = Text(_attempt),
        };
        _lastStartedLevelId = levelId;
        Zorlet.SendEvent("level_start", parameters);
        // Levels up to 40 also get an event of their own: 7 sends "level_07_start", while 41 sends
        // only "level_start".
        if (levelId <= 40) Zorlet.SendEvent(Numbered("level_{0:00}_start", levelId), new Dictionary<string, object>());
    }

    public static void WinLevel(int levelId)
    {
        Zorlet.SendEvent("level_completed", new Dictionary<string, object>
        {
            ["attempt"] = Text(_attempt),
            ["level_id"] = Text(levelId),
        });
        if (levelId <= 40) Zorlet.SendEvent(Numbered("level_{0:00}_completed", levelId), new Dictionary<string, object>());
    }

    public static void FailLevel(int levelId)
    {
        Zorlet.SendEvent("level_failed", new Dictionary<string, object>
        {
            ["attempt"] = Text(_attempt),
            ["level_id"] = Text(levelId),
        });
        if (levelId <= 40) Zorlet.SendEvent(Numbered("level_{0:00}_failed", levelId), new Dictionary<string, object>());
    }

    /// <summary>
    /// Here "level_id" is sent as an int, not as text like in the level events; a count of 3 gives
    /// "skin_unlocked_03".
    /// </summary>
    public static void SkinUnlocked(int count, int currentLevelId)
        => Zorlet.SendEvent(Numbered("skin_unlocked_{0:00}", count), new Dictionary<string, object> { ["level_id"] = currentLevelId });

    public static void RV(string placement) => Zorlet.SendEvent("rv_watched_" + placement, new Dictionary<string, object>());

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Numbered(string format, int v) => string.Format(CultureInfo.InvariantCulture, format, v);

    /// <summary>
    /// After this the next start is attempt 1, whatever its level.
    /// </summary>
    internal static void ResetForNewProcess()
    {
        _attempt = 0;
        _lastStartedLevelId = -1;
    }
}
