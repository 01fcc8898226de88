/*
 * Checks the countdown label's minutes and seconds text. Build puts a time display and its label
 * on a bare canvas, and the tests call CountDown directly and read the label back, without
 * stepping frames.
 */
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Session;

public class TimeUITests
{
    private static TimeUI Build(HeadlessHost host, string initial)
    {
        TimeUI ui = null!;
        host.Build(() =>
        {
            var canvas = Canvas.Create("Canvas");
            ui = canvas.GameObject.AddComponent<TimeUI>();
            ui.timeText = UiBuilder.Label(canvas.Transform, "Time", initial, 40f, new(200, 60), default);
        });
        return ui;
    }

    /// <summary>
    /// Whole seconds are cut, not rounded: 59.9994 becomes 59.999 to the millisecond and shows
    /// 00:59, while 29.9996 becomes 30.000 and shows 00:30.
    /// </summary>
    [Theory]
    [InlineData(75.4f, "01:15")]
    [InlineData(9.99f, "00:09")]
    [InlineData(0.5f, "00:00")]
    [InlineData(30f, "00:30")]
    [InlineData(29.9996f, "00:30")]  // rounded to the millisecond before truncating
    [InlineData(59.9994f, "00:59")]
    [InlineData(3665f, "01:05")]     // an hour or more: minutes within the hour
    [InlineData(0f, "00:00")]
    [InlineData(-0.4f, "00:00")]
    [InlineData(-75f, "00:00")]      // never a minus sign
    public void Shows_minutes_and_seconds(float time, string expected)
    {
        using var host = new HeadlessHost();
        // The placeholder differs from every expected text, so even 00:00 has to be written by the
        // call.
        var ui = Build(host, "--:--");

        ui.CountDown(time);

        Assert.Equal(expected, ui.timeText.Text);
    }

    [Fact]
    public void Times_up_and_down_the_hour_in_any_order_read_right()
    {
        using var host = new HeadlessHost();
        var ui = Build(host, "");
        var shown = new List<string>();
        // The times jump both ways across minute borders on one display, so text kept from an
        // earlier call would show up as a wrong entry.
        foreach (float t in new[] { 10f, 3599.4f, 61f, 60.999f, 59f, 1830f, 0f })
        {
            ui.CountDown(t);
            shown.Add(ui.timeText.Text);
        }

        Assert.Equal(new[] { "00:10", "59:59", "01:01", "01:00", "00:59", "30:30", "00:00" }, shown);
    }

    [Fact]
    public void A_label_changed_elsewhere_is_written_again()
    {
        using var host = new HeadlessHost();
        var ui = Build(host, "");
        ui.CountDown(12.5f);
        ui.timeText.Text = "paused";

        // 12.5 and 12.4 both read 00:12, so skipping the write because the second is unchanged
        // would leave "paused" on screen.
        ui.CountDown(12.4f);

        Assert.Equal("00:12", ui.timeText.Text);
    }
}
