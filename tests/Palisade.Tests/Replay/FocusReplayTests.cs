using Palisade.Engine;
using Palisade.Game;
using Palisade.Replay;

namespace Palisade.Tests.Replay;

/// <summary>A battle the window paused when it lost the focus replays with the pause where it was.</summary>
public sealed class FocusReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-focus-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static ReplayIdentity Here => ReplayIdentity.Of(GameContent.Default);

    /// <summary>What one side of the test saw: the frames the battle stood paused in, its result and the store it left.</summary>
    private sealed record Played(List<long> PausedFrames, string ResultJson, KeyValuePair<string, int>[] Store);

    /// <summary>
    /// Level 0 with the bot, 60 frames a second, at <paramref name="speedKey"/>'s speed from frame 10
    /// (none: 1x): the focus goes at frame <paramref name="focusLost"/> for 120 frames (twice when
    /// <paramref name="twice"/>, the second 400 frames later), and the player resumes with Escape 30
    /// frames after it comes back. Recorded to the battle's end.
    /// </summary>
    private Played Record(string path, int focusLost, Key? speedKey, bool twice)
    {
        var finger = new ScriptedInput();
        var world = RecordingHost.Battle(level: 0, seed: 5, input: finger);
        var host = new RecordingHost(world, new SingleReplayFile(path));
        var ui = world.FindObjectOfType<UIManager>()!;
        var away = new List<(long From, long To)> { (focusLost, focusLost + 120) };
        if (twice) away.Add((focusLost + 400, focusLost + 520));
        // Keys are queued by the host's frame, not by the input's reads: a step at 2x or 4x reads the input more than once.
        var keys = new Dictionary<long, Key>();
        if (speedKey is { } speed) keys[10] = speed;
        foreach (var (_, back) in away) keys[back + 30] = Key.Escape;

        var paused = new List<long>();
        for (long frame = 1; frame < 200_000 && host.Written.Count == 0; frame++)
        {
            if (keys.TryGetValue(frame, out var key)) finger.TapKey(key);
            bool focused = !away.Any(a => frame >= a.From && frame < a.To);
            host.Frame(1f / 60, focused);
            if (host.Recorder.Recording && ui.pausePanel.ActiveSelf) paused.Add(frame); // the battle opened with the first frame
        }
        Assert.Single(host.Written);
        return new Played(paused, ReplayReader.Read(path, Here).RecordedResult, world.Store.Entries.ToArray());
    }

    private static Played Replay(BattleReplay replay)
    {
        var player = ReplayPlayer.Create(replay, GameContent.Default);
        var ui = player.World.FindObjectOfType<UIManager>()!;
        var paused = new List<long>();
        while (player.NextLength() is { } length)
        {
            player.World.Step(length);
            player.AfterStep();
            if (!player.Done && ui.pausePanel.ActiveSelf) paused.Add(player.FramesPlayed);
        }
        return new Played(paused, player.Result().ToJson(), player.World.Store.Entries.ToArray());
    }

    [Theory]
    [InlineData(300, null, false)]
    [InlineData(300, Key.D3, false)]
    [InlineData(250, Key.D2, true)]
    public void A_battle_paused_by_a_focus_loss_and_resumed_later_replays_to_the_same_pauses_result_and_store(int focusLost, Key? speed, bool twice)
    {
        string path = Path.Join(_folder, "focus.replay");
        var recorded = Record(path, focusLost, speed, twice);
        var replay = ReplayReader.Read(path, Here);

        var replayed = Replay(replay);

        Assert.Equal(twice ? 2 : 1, replay.WindowPauses.Count);
        Assert.Equal("clear", System.Text.Json.JsonDocument.Parse(recorded.ResultJson).RootElement.GetProperty("outcome").GetString());
        Assert.NotEmpty(recorded.PausedFrames);
        Assert.Equal(recorded.ResultJson, replayed.ResultJson);
        Assert.Equal(recorded.Store, replayed.Store);
        Assert.Equal(recorded.PausedFrames, replayed.PausedFrames);
    }

    [Fact]
    public void Without_its_window_pause_the_same_frames_end_otherwise()
    {
        string path = Path.Join(_folder, "focus.replay");
        var recorded = Record(path, 300, speedKey: null, twice: false);
        var replay = ReplayReader.Read(path, Here);

        var bare = ReplayReader.Parse(ReplayBytes.Rewritten(replay, Here, keepPauses: false), "bare", Here);
        var replayed = Replay(bare);

        Assert.Empty(bare.WindowPauses);
        Assert.NotEqual(recorded.ResultJson, replayed.ResultJson);
    }
}
