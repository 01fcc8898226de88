/*
 * Checks the replay format from both sides. Broken texts are written to disk and must make
 * ReplayFile.Load throw an error that names the path and, where there is one, the line. In the
 * other direction a ReplayRecorder is set as the input tape of a headless host, two frames are
 * played, and the loaded file is compared with exact equality. BeginFrame must come before the
 * input and the step it belongs to, and Finish must come before the file is loaded.
 */
using Haltrun.Engine;
using Haltrun.Game;

namespace Haltrun.Game.Tests.Replay;

/// <summary>What a replay file must hold, and what the recorder writes reads back exactly.</summary>
public class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case works in a folder of its own,
    /// and Dispose removes it with all it holds.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("haltrun-replayfile-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private const string Head = "haltrun-replay 1\nseed 7\nstart level 3\nframes\n";

    [Theory]
    [InlineData("", "line 1: is not a replay")]
    [InlineData("haltrun-replay 2\n", "line 1: is not a replay")]
    [InlineData("haltrun-replay 1\nseed 7\n", "has no \"frames\" line")]
    [InlineData("haltrun-replay 1\nseed seven\nframes\n", "line 2: \"seven\" is not a whole number")]
    [InlineData("haltrun-replay 1\ncolour blue\nframes\n", "line 2: unexpected header line \"colour blue\"")]
    [InlineData("haltrun-replay 1\nfile ../playerData AAAA\nframes\n", "line 2: file name \"../playerData\" is not a plain file name")]
    [InlineData("haltrun-replay 1\nfile playerData !!\nframes\n", "line 2: the contents of \"playerData\" are not base64")]
    [InlineData(Head + "0.0166 540 960 0 1 2 0 0\n", "line 5: a frame needs 19 values, not 8")]
    [InlineData(Head + "5 540 960 0 1 2 0 0 0 0 0 0 0 0 0 0 0 0 0\n", "line 5: a frame of 5 s")]
    [InlineData(Head + "0.0166 0 960 0 1 2 0 0 0 0 0 0 0 0 0 0 0 0 0\n", "line 5: a 0x960 window")]
    [InlineData(Head + "0.0166 540 960 0 1 2 zz 0 0 0 0 0 0 0 0 0 0 0 0\n", "line 5: \"zz\" is not a hexadecimal key set")]
    [InlineData(Head + "0.0166 540 960 0 1 2 0 0 0 0 0 0 0 0 0 0 0 0 0\nend 00 2\n", "line 6: the end line counts 2 frames, the file holds 1")]
    [InlineData(Head + "end 00 0\n0.0166 540 960 0 1 2 0 0 0 0 0 0 0 0 0 0 0 0 0\n", "line 6: text after the end line")]
    [InlineData(Head + "@consent maybe\n", "line 5: unknown event \"@consent maybe\"")]
    [InlineData(Head + "0.0166 540 960 0 1 2 0 0 0 7 0 0 0 0 0 0 0 0 0\n", "line 5: no input device 7")]
    [InlineData("haltrun-replay 1\nconsent perhaps\nframes\n", "line 2: unexpected header line \"consent perhaps\"")]
    public void ABrokenFileIsRefusedNamingItsLine(string text, string expected)
    {
        string path = Path.Combine(dir, "r.replay");
        File.WriteAllText(path, text);
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void WhatTheRecorderWritesReadsBackBitForBit()
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // A byte order mark and "{}", five bytes in all. Copying the file as text could drop the
        // first three, which the length check below would catch.
        File.WriteAllBytes(Path.Combine(data, "playerData"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        // Lies beside the save but must stay out of the replay: only playerData is expected in the
        // file list.
        File.WriteAllText(Path.Combine(data, "haltrun.log"), "not a save");
        // The "out" folder is not made here, so the recorder has to create it.
        string path = Path.Combine(dir, "out", "r.replay");
        using var host = new HeadlessHost(data);
        var recorder = new ReplayRecorder(path, 99, level: 4, dataFolder: data) { Consent = "wait" };
        host.Runtime.Input.Tape = recorder;
        // Values such as 0.1f and 1/3 have no exact short decimal form, so writing too few digits
        // would fail the equality checks.
        var spots = new[] { new System.Numerics.Vector2(0.1f, 1f / 3f), new System.Numerics.Vector2(539.75f, 12.3456789f) };
        recorder.BeginFrame(1.0 / 60, 540, 960);
        host.Press(spots[0]);
        host.Runtime.Input.SetKey(Key.Space, true);
        host.Step();
        // Noted after the first frame's step, so the consent answer and the ad press belong to the
        // second frame. The first must read back with no answer.
        recorder.NoteConsent(granted: true);
        recorder.NoteAdPress(new System.Numerics.Vector2(12.5f, 700.25f));
        host.Runtime.Input.SetGamepadButton(GamepadButton.South, true);
        host.Runtime.Input.SetGamepadAxis(GamepadAxis.LeftX, -0.7071f);
        recorder.BeginFrame(0.1234567890123, 800, 600, focused: false);
        host.Runtime.Input.SetPointer(false, spots[1]);
        host.Runtime.Input.SetKey(Key.Space, false);
        host.Step();
        recorder.Finish(0xDEADBEEF12345678);

        var file = ReplayFile.Load(path);
        Assert.Equal((99, (int?)4, "wait"), (file.Seed, file.Level, file.Consent));
        Assert.Equal(["playerData"], file.Files.Select(f => f.Name));
        Assert.Equal(5, file.Files[0].Bytes.Length);
        // The value is too large for a signed 64-bit number, so it also shows that the top bit
        // survives.
        Assert.Equal(0xDEADBEEF12345678UL, file.EndFingerprint);
        Assert.Equal(2, file.Frames.Count);
        var (a, b) = (file.Frames[0], file.Frames[1]);
        Assert.Equal((1.0 / 60, 540, 960), (a.Seconds, a.Width, a.Height));
        Assert.Equal((0.1234567890123, 800, 600), (b.Seconds, b.Width, b.Height));
        Assert.Equal((true, (bool?)null), (a.Focused, a.ConsentAnswer));
        Assert.Equal((false, (bool?)true), (b.Focused, b.ConsentAnswer));
        // A press is both down and held in its first frame. In the frame of its release it is up
        // and no longer held.
        Assert.True(a.Input.PointerDown && a.Input.PointerHeld && !a.Input.PointerUp);
        Assert.True(b.Input.PointerUp && !b.Input.PointerHeld);
        Assert.Equal(spots[0], a.Input.PointerPosition);
        Assert.Equal(spots[1], b.Input.PointerPosition);
        // The key sets are bit masks, and the AND requires Space to be in both the pressed and the
        // held set.
        Assert.Equal(1UL << (int)Key.Space, a.Input.KeysDown & a.Input.KeysHeld);
        Assert.Equal(1UL << (int)Key.Space, b.Input.KeysUp);
        Assert.Equal(new System.Numerics.Vector2(12.5f, 700.25f), b.AdPress);
        // The pointer and key releases came after the gamepad input in this frame, yet the last
        // device stays the gamepad.
        Assert.Equal((1U << (int)GamepadButton.South, -0.7071f, InputDevice.Gamepad), (b.Input.ButtonsDown, b.Input.LeftX, b.Input.LastDevice));
    }
}
