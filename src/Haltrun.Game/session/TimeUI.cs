using System.Globalization;
using Haltrun.Engine;

namespace Haltrun.Game;

/// <summary>Shows the remaining time as minutes and seconds within the hour.</summary>
public sealed class TimeUI : Behaviour
{
    public Label timeText = null!;

    // The label is written every frame; the text only changes once a second, so it is only
    // rebuilt then.
    private int shownMinutes = -1, shownSeconds = -1;
    private string? shownText;

    /// <summary>"MM:SS" of every second of the hour shown so far, kept so play makes no strings.</summary>
    private static readonly string?[] texts = new string?[60 * 60];
    private static int textsUpToMinute = -1;

    public void CountDown(float time)
    {
        Split(time, out int minutes, out int seconds);
        if (minutes == shownMinutes && seconds == shownSeconds && ReferenceEquals(timeText.Text, shownText)) return;
        shownMinutes = minutes;
        shownSeconds = seconds;
        shownText = TextOf(minutes, seconds);
        timeText.Text = shownText;
    }

    /// <summary>The "MM:SS" text <see cref="CountDown"/> shows for <paramref name="time"/>.</summary>
    public static string Text(float time)
    {
        Split(time, out int minutes, out int seconds);
        return TextOf(minutes, seconds);
    }

    private static string TextOf(int minutes, int seconds)
    {
        // A countdown goes down: the first minute shown brings the texts of every minute below it.
        if (minutes > textsUpToMinute)
        {
            for (int m = textsUpToMinute + 1; m <= minutes; m++)
                for (int s = 0; s < 60; s++)
                    texts[m * 60 + s] = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", m, s);
            textsUpToMinute = minutes;
        }
        return texts[minutes * 60 + seconds]!;
    }

    /// <summary>
    /// Minutes (hours dropped) and seconds of <paramref name="time"/> rounded to the millisecond.
    /// Time past zero reads as zero: the last frame of a countdown overshoots, and an authored
    /// negative limit must not show a minus sign.
    /// </summary>
    public static void Split(float time, out int minutes, out int seconds)
    {
        double ms = Math.Round((double)time * 1000.0, MidpointRounding.AwayFromZero);
        if (!(ms > 0)) ms = 0;
        var span = TimeSpan.FromMilliseconds(ms);
        minutes = span.Minutes;
        seconds = span.Seconds;
    }
}
