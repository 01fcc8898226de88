/*
 * Pins how the split helpers treat empty pieces and limits: one drops empties, the others keep
 * them, and a limit leaves the remainder unsplit.
 */
using Haltrun.Game;

namespace Haltrun.Game.Tests.Foundation;

public class StringExtensionsTests
{
    [Fact]
    public void SplitHelpers()
    {
        Assert.Equal(new[] { "a", "b" }, StringExtensions.SplitWithoutEmpty(",a,,b,", ','));
        Assert.Equal(new[] { "a", "b", "", "c", "" }, StringExtensions.Split("a--b----c--", "--"));
        Assert.Equal(new[] { "a", "b,c,d" }, StringExtensions.Split("a,b,c,d", ',', 2));
        Assert.Equal(new[] { "a,b" }, StringExtensions.Split("a,b", ',', 1));
    }
}
