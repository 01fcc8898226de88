using Haltrun.Desktop.Drawing;
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Desktop;

/// <summary>
/// With <c>--capture DIR</c> and the bot playing, saves one screenshot per moment the bot
/// announces (lobby, running, looking, shot, finish ...), named after the moment, once the frame
/// in which it happened has been drawn.
/// </summary>
public static class GameCapture
{
    public static void Attach(AutoplayBot bot, string folder)
    {
        string dir = DataFolder.Prepare(folder);
        var pending = new List<string>();
        var taken = new HashSet<string>();
        bot.Moment += name => { if (taken.Add(name)) pending.Add(name); };
        EngineRuntime.Current.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            if (pending.Count == 0) return;
            foreach (var name in pending)
            {
                var path = Path.Combine(dir, $"{taken.Count:D2}-{name}.png");
                Console.Error.WriteLine(ScreenCapture.Save(path) ? $"captured {path}" : $"Haltrun: could not write capture '{path}'.");
            }
            pending.Clear();
        });
    }
}
