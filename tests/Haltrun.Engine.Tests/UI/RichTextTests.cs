/*
 * Checks how a Label turns tagged text into display text and styled runs. Each test builds one
 * label in a HeadlessHost, assigns Text and reads back DisplayText and Runs. Describe flattens the
 * runs into one string, so a theory row can state the whole result. The second test covers reuse
 * of the parsed text, how run colours combine with the label's colour, and switching markup off.
 */
using Haltrun.Engine;

namespace Haltrun.Engine.Tests.UI;

public class RichTextTests
{
    private static readonly Color Pink = Color.Html("#f5518f");

    /// <summary>
    /// Writes each run as line:text|colour, with "-" for a run that has no colour of its own, then
    /// |b or |i for style. A bold red x on the first line gives 0:x|#ff0000|b.
    /// </summary>
    private static string Describe(Label label)
    {
        var parts = new List<string>();
        foreach (var r in label.Runs)
            parts.Add($"{r.Line}:{r.Text}|{(r.Color is { } c ? c.ToHtml() : "-")}{(r.Bold ? "|b" : "")}{(r.Italic ? "|i" : "")}");
        return string.Join(" ", parts);
    }

    [Theory]
    [InlineData("LEVEL <color=#f5518f>12</color=#f5518f>", "LEVEL 12", "0:LEVEL |- 0:12|#f5518f")]
    [InlineData("LEVEL <color=#f5518f>12</color>!", "LEVEL 12!", "0:LEVEL |- 0:12|#f5518f 0:!|-")]
    [InlineData("<color=red>a<color=#00f>b</color>c</color>d", "abcd", "0:a|#ff0000 0:b|#0000ff 0:c|#ff0000 0:d|-")]
    [InlineData("<b>x</b><i>y</i>", "xy", "0:x|-|b 0:y|-|i")]
    [InlineData("top\n<color=#fff>bottom</color>", "top\nbottom", "0:top|- 1:bottom|#ffffff")]
    [InlineData("<size=40>big</size>", "<size=40>big</size>", "0:<size=40>big</size>|-")]   // unknown tags stay
    [InlineData("a</color>b", "a</color>b", "0:a</color>b|-")]                             // nothing open to close
    [InlineData("<color=#zzzzzz>x</color>", "<color=#zzzzzz>x</color>", "0:<color=#zzzzzz>x</color>|-")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0", "0:1 < 2 > 0|-")]
    [InlineData("<color=#f5518f>open to the end", "open to the end", "0:open to the end|#f5518f")]
    public void RichTextBecomesStyledRuns(string text, string display, string runs)
    {
        using var host = new HeadlessHost();
        Label label = null!;
        host.Build(() => label = new GameObject("label").AddComponent<Label>());
        label.Text = text;
        Assert.Equal(display, label.DisplayText);
        Assert.Equal(runs, Describe(label));
    }

    [Fact]
    public void RunsAreParsedOncePerTextChangeAndKeepTheLabelAlpha()
    {
        using var host = new HeadlessHost();
        Label label = null!;
        host.Build(() => label = new GameObject("label").AddComponent<Label>());
        label.Text = "LEVEL <color=#f5518f>3</color=#f5518f>";
        var first = label.DisplayText;
        label.Text = "LEVEL " + "<color=#f5518f>3</color=#f5518f>"; // equal text, new string
        // Same, not Equal: the very same string instance must come back after equal text is
        // assigned.
        Assert.Same(first, label.DisplayText);
        label.Text = "LEVEL <color=#f5518f>4</color=#f5518f>";
        Assert.Equal("LEVEL 4", label.DisplayText);

        label.Color = Color.White.WithAlpha(0.5f);
        // Run 1 is the tagged "4": it keeps its own pink and takes only the alpha of 0.5. Run 0,
        // the untagged "LEVEL ", resolves to the label's colour unchanged.
        var tagged = label.Runs[1].Resolve(label.DrawColor);
        Assert.Equal(Pink.WithAlpha(0.5f), tagged);
        Assert.Equal(label.DrawColor, label.Runs[0].Resolve(label.DrawColor));

        label.RichText = false;
        Assert.Equal("LEVEL <color=#f5518f>4</color=#f5518f>", label.DisplayText);
        // The empty middle line yields no run, so there are two runs, yet it still counts towards
        // the three lines.
        Assert.Equal(2, new Func<int>(() => { label.Text = "a\n\nb"; return label.Runs.Length; })());
        Assert.Equal(3, label.LineCount);
    }
}
