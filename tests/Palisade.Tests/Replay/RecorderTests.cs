/*
 * Checks the battle recorder by running real battles headless and reading back what it wrote. Most
 * tests go the same way: RecordingHost.Battle opens a world, a RecordingHost steps it frame by
 * frame with the recorder attached, and the replay file is then read and played again, its result
 * compared with the recorded one as JSON. Others look at the log, at the files left in a folder,
 * or feed ReplayWriter directly to measure its output. Each test works in a temporary folder of
 * its own.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Replay;

namespace Palisade.Tests.Replay;

public sealed class RecorderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share this
    /// folder, and Dispose removes it with all that was recorded.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-recorder-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Must be made from the same content the host records with (GameContent.Default unless told
    /// otherwise), since the reader refuses a replay of another program or data version.
    /// </summary>
    private static ReplayIdentity Here => ReplayIdentity.Of(GameContent.Default);

    [Fact]
    public void A_battle_paused_and_resumed_with_Escape_replays_its_pause()
    {
        string path = Path.Join(_folder, "paused.replay");
        var finger = new ScriptedInput();
        var world = RecordingHost.Battle(level: 0, seed: 4, input: finger);
        var host = new RecordingHost(world, new SingleReplayFile(path));
        // The whole script is laid down before the first frame; the host then only steps, and the
        // bot fights on to the end of the battle.
        finger.Wait(300).TapKey(Key.Escape).Wait(90).TapKey(Key.Escape);
        host.RunUntilWritten(1f / 60);

        var replay = ReplayReader.Read(path, Here);
        var player = ReplayPlayer.Create(replay, GameContent.Default);
        var ui = player.World.FindObjectOfType<UIManager>()!;
        var paused = new List<long>();
        // Each step takes the length the replay holds for that frame, not a fixed one; null ends
        // the loop after the last frame.
        while (player.NextLength() is { } delta)
        {
            player.World.Step(delta);
            player.AfterStep();
            if (ui.pausePanel.ActiveSelf) paused.Add(player.FramesPlayed);
        }

        Assert.Equal(replay.RecordedResult, player.Result().ToJson());
        Assert.Equal("clear", player.Result().Outcome);
        // 300 frames of waiting, then Escape down in 301 and up in 302, then 90 more to 392: 92
        // paused frames, with the second press in 393.
        Assert.Equal(Enumerable.Range(301, 92).Select(n => (long)n), paused); // from the frame Escape went down to the frame before it went down again
    }

    [Fact]
    public void A_battle_left_from_the_pause_panel_ends_its_replay_with_the_frame_that_left_it()
    {
        string path = Path.Join(_folder, "left.replay");
        var finger = new ScriptedInput();
        var world = RecordingHost.Battle(level: 3, seed: 2, autoplay: false, input: finger);
        var host = new RecordingHost(world, new SingleReplayFile(path));
        var home = world.FindObjectOfType<UIManager>()!.pausePanel.FindChild("Box")!.FindChild("Home")!.GetComponent<Button>()!;
        // The button's centre is asked for inside the lambda, when the script gets there, by which
        // time the panel has been opened.
        finger.Wait(400).TapKey(Key.Escape).Wait(10).Then(f => f.Press(world.Ui.ScreenCentreOf(home))).Then(f => f.Release());
        // The frame limit makes a battle that is never written fail at the next assertion instead
        // of running on to the default 200,000 frames.
        host.RunUntilWritten(1f / 60, maxFrames: 1000);

        var written = Assert.Single(host.Written);
        // 400 waited, Escape down and up (402), ten more waited (412), the press in 413 and the
        // release in 414.
        Assert.Equal(414, written.Frames); // the release on "Home" clicks it
        Assert.Equal("none", written.Outcome);
        Assert.Equal(GameScenes.GamePlay, world.Scenes.Current?.Name); // home comes with the next frame, which is not the battle's
        var replay = ReplayReader.Read(path, Here);
        Assert.Equal(replay.RecordedResult, ReplayPlayer.PlayHeadless(replay, GameContent.Default).ToJson());
    }

    [Fact]
    public void A_replay_that_cannot_be_written_is_one_warning_and_the_battle_goes_on()
    {
        // A file stands where the path needs a folder, so opening the replay below it fails on any
        // system.
        File.WriteAllText(Path.Join(_folder, "blocker"), "a file where the folder would be");
        string path = Path.Join(_folder, "blocker", "battle.replay");
        var log = new MemoryLogSink { MinimumLevel = LogLevel.Warning };
        var host = new RecordingHost(RecordingHost.Battle(level: 0, seed: 3, log: log), new SingleReplayFile(path));

        for (int i = 0; i < 120; i++) host.Frame(1f / 60);

        Assert.False(host.Recorder.Recording);
        Assert.Empty(host.Written);
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        // Only the start is compared: the reason in the brackets comes from the system and differs
        // between platforms.
        Assert.StartsWith($"The battle of level 0 is not recorded: {path} cannot be written (", warning);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Equal(120, host.World.Time.FrameCount);
    }

    /// <summary>A battle that outlasts what a replay holds (a day of frames, made short here) is recorded up to there, and that replay plays to its end.</summary>
    [Theory]
    [InlineData(100L, 1e9)]
    [InlineData(1_000_000L, 2.0)]
    public void A_battle_longer_than_a_replay_holds_is_recorded_up_to_there_and_replays_to_the_same_end(long maxFrames, double maxSeconds)
    {
        string path = Path.Join(_folder, "long.replay");
        var log = new MemoryLogSink { MinimumLevel = LogLevel.Warning };
        var host = new RecordingHost(RecordingHost.Battle(level: 0, seed: 3, log: log), new SingleReplayFile(path));
        // Set before the first frame, so the limits hold for the whole recording.
        host.Recorder.Limits = new ReplayLimits(maxFrames, maxSeconds);

        for (int i = 0; i < 300; i++) host.Frame(1f / 60);

        var written = Assert.Single(host.Written);
        Assert.False(host.Recorder.Recording);
        var replay = ReplayReader.Read(path, Here);
        Assert.Equal(written.Frames, replay.FrameCount);
        // The rows allow at most 100 and 120 frames, well under the 300 run. It is an upper bound
        // only: 1f / 60 is a hair over a sixtieth, so 120 frames add up to just over 2 s.
        Assert.InRange(replay.FrameCount, 1, Math.Min(maxFrames, (long)(maxSeconds * 60)));
        Assert.StartsWith($"The replay of the battle of level 0 ends after {replay.FrameCount} frames", Assert.Single(log.Messages(LogLevel.Warning)));
        Assert.Equal(replay.RecordedResult, ReplayPlayer.PlayHeadless(replay, GameContent.Default).ToJson());
    }

    [Fact]
    public void A_folder_keeps_the_latest_ten_battles_and_leaves_files_not_its_own()
    {
        File.WriteAllText(Path.Join(_folder, "battle-20000101-000000000-level3.replay"), "named like ours, not a replay");
        File.WriteAllText(Path.Join(_folder, "notes.txt"), "mine");
        int second = 0;
        var world = RecordingHost.Battle(level: 2, seed: 1, autoplay: false);
        // The clock moves on one second each time it is asked, which gives every battle a file
        // name of its own and a known order.
        var host = new RecordingHost(world, new ReplayFolder(_folder, utcNow: () => new DateTime(2030, 5, 6, 7, 8, 9).AddSeconds(second++)));
        for (int battle = 0; battle < 12; battle++)
        {
            host.Frame(1f / 60);
            host.Frame(1f / 60);
            world.FindObjectOfType<UIManager>()!.RePlay(); // the battle is left for a new one
        }

        // No frame follows the last RePlay, so the recorder is closed before the folder is read.
        host.Recorder.Close();

        var names = Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(12, host.Written.Count);
        // Battles count from second 0 to 11, and the ten latest are 2 to 11; second 2 gives the
        // time part 070811000. The old file sorts first and would be the first to go if its name
        // alone decided.
        Assert.Equal(
            Enumerable.Range(2, 10).Select(n => $"battle-{new DateTime(2030, 5, 6, 7, 8, 9).AddSeconds(n):yyyyMMdd-HHmmssfff}-level2.replay")
                .Prepend("battle-20000101-000000000-level3.replay")
                .Append("notes.txt"),
            names);
    }

    [Fact]
    public void Frames_that_repeat_cost_almost_nothing_and_an_hour_of_a_window_s_frames_stays_small()
    {
        // An hour at 60 frames a second as a window steps it: every frame's length a little different,
        // the mouse moving a few pixels every other frame and held down half the time.
        using var output = new MemoryStream();
        var start = ReplayStart.Of(new World());
        var writer = new ReplayWriter(output, Here, start);
        // Taken after the constructor, so that what it has already put out is not counted as
        // frames.
        long afterStart = output.Length;
        var pointer = new Vector2(640, 360);
        for (int i = 0; i < 60 * 3600; i++)
        {
            // The steps cancel out: x is back at 640 every 14 frames and y at 360 every 70, so the
            // pointer stays near its start for the whole hour.
            if (i % 2 == 0) pointer += new Vector2(((i / 2) % 7) - 3, ((i / 14) % 5) - 2);
            // 7919 leaves 41 over 101, so the offset, from -50 to 50 microseconds, differs between
            // any two neighbouring frames and none can be folded into a run. The largest product,
            // about 1.71 billion, still fits an int.
            float length = 1f / 60 + ((i * 7919) % 101 - 50) * 1e-6f;
            writer.Append(new RecordedFrame(length, new InputFrame { PointerPosition = pointer, PrimaryDown = (i / 600) % 2 == 0 }));
        }
        writer.Finish("{}");
        long hour = output.Length - afterStart;

        using var still = new MemoryStream();
        var idle = new ReplayWriter(still, Here, start);
        long idleStart = still.Length;
        for (int i = 0; i < 60 * 3600; i++) idle.Append(new RecordedFrame(1f / 60, default));
        idle.Finish("{}");

        // 2 MiB over 216,000 frames allows a little under 10 bytes a frame.
        Assert.InRange(hour, 1, 2 * 1024 * 1024);
        // A run takes a record of a few bytes for every 64 frames: an idle hour is a few KiB.
        Assert.InRange(still.Length - idleStart, 1, 60 * 3600 / ReplayFormat.MaxRunFrames * 3 + 64);
    }
}
