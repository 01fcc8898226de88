/*
 * Calls the level checker's entry point directly and compares exit codes: 0 for help, 2 for bad
 * options, 1 for a missing level.
 */
namespace Haltrun.Game.Tests.Tools;

public class LevelCheckCommandLineTests
{
    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2, "--play", "99")]
    [InlineData(2, "--play", "0")]
    [InlineData(2, "--play", "two")]
    [InlineData(2, "--bogus")]
    [InlineData(1, "no-such-level.json")]
    public void The_checker_answers_help_and_refuses_bad_arguments(int exitCode, params string[] args)
        => Assert.Equal(exitCode, Haltrun.LevelCheck.Program.Main(args));
}
