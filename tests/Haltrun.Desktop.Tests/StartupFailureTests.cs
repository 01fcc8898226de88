/*
 * Checks that a scene builder which throws inside StartupFailure.Guard ends a headless run with
 * code 1 and a message on standard error. The run asks for 600 frames, and the Render handler's
 * count shows that it stopped after one.
 */
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Desktop.Tests;

public class StartupFailureTests
{
    [Fact]
    public void A_headless_start_that_fails_says_what_failed_and_exits_at_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "haltrun-headless-" + Guid.NewGuid().ToString("N"));
        var errors = new StringWriter();
        // Console.Error belongs to the whole process, so the old writer is kept and put back in
        // the finally block even when an assertion fails.
        var before = Console.Error;
        Console.SetError(errors);
        try
        {
            int frames = 0;
            var options = HostOptions.Parse(new[] { "--headless", "--frames", "600", "--data-dir", dir });
            int code = HeadlessRun.Run(options, (rt, o) =>
            {
                rt.Scenes.Register(0, "Broken", () => StartupFailure.Guard("the test scene could not be built", () => throw new InvalidOperationException("no floor")));
                rt.AddPhaseHandler(FramePhase.Render, () => frames++);
            });
            Assert.Equal(1, code);
            Assert.Equal(1, frames);
            Assert.Contains("could not start: the test scene could not be built", errors.ToString());
        }
        finally
        {
            Console.SetError(before);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
