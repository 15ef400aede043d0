/*
 * Records battles whose speed changes while they run and checks that their replays follow. The
 * first test queues speed changes on a scripted finger, steps the recording host while noting the
 * time scale, then steps the replay and compares result, store and scales. The second records the
 * same seed with and without a press of the 4x key and compares outcome, kills and frame counts.
 * The input scripts are queued before the host runs its first frame.
 */
using Palisade.Engine;
using Palisade.Game;
using Palisade.Replay;

namespace Palisade.Tests.Replay;

/// <summary>Battles played at 2x and 4x, and with the speed changed as they ran, replay exactly.</summary>
public sealed class SpeedReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-speed-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// What the player does to the speed, one change every 150 frames from frame 20: a key ("1", "2",
    /// "3"; the window reads the keypad's as these) or the HUD's speed control ("hud", the next speed).
    /// </summary>
    [Theory]
    [InlineData(60, "2")]
    [InlineData(60, "3")]
    [InlineData(144, "3")]
    [InlineData(60, "hud")]
    [InlineData(60, "hud hud")]
    [InlineData(60, "2 3 1 hud")]
    [InlineData(30, "3 hud 2")]
    public void A_battle_whose_speed_was_set_or_changed_as_it_ran_replays_to_the_same_result_store_and_speeds(int framesPerSecond, string changes)
    {
        float delta = 1f / framesPerSecond;
        string path = Path.Join(_folder, "speed.replay");
        var finger = new ScriptedInput();
        var world = RecordingHost.Battle(level: 0, seed: 3, autoplay: false, input: finger);
        // The bot aims; the player's own finger takes over for the two frames of a press on the HUD.
        var bot = AutoplayBot.Attach(world);
        var host = new RecordingHost(world, new SingleReplayFile(path));
        var speedControl = world.Ui.ScreenCentreOf(world.Ui.Widgets.OfType<Button>().First(b => b.SceneObject.Name == "SpeedButton"));
        finger.Wait(20);
        foreach (string change in changes.Split(' '))
        {
            // The bot is switched off in the step that presses and back on only after the release,
            // so that its aiming does not compete with the press.
            if (change == "hud") finger.Then(f => { bot.Enabled = false; f.Press(speedControl); }).Then(f => f.Release()).Then(_ => bot.Enabled = true).Wait(145);
            else finger.TapKey(Key(change)).Wait(148);
        }
        var recordedScales = new List<float>();
        // The limit of 200,000 frames ends the loop if no replay is ever written.
        for (long i = 0; i < 200_000 && host.Written.Count == 0; i++)
        {
            host.Frame(delta);
            // The frame that writes the replay counts too, even if recording has stopped by then;
            // without it the recorded list could end one short of the replayed one.
            if (host.Recorder.Recording || host.Written.Count == 1) recordedScales.Add(world.Time.TimeScale);
        }
        var recordedStore = world.Store.Entries.ToArray();

        var replay = ReplayReader.Read(path, ReplayIdentity.Of(GameContent.Default));
        var player = ReplayPlayer.Create(replay, GameContent.Default);
        var replayedScales = new List<float>();
        // Steps by hand rather than through PlayHeadless, so that the scale can be read after each
        // step; a null length marks the end.
        while (player.NextLength() is { } length)
        {
            player.World.Step(length);
            player.AfterStep();
            replayedScales.Add(player.World.Time.TimeScale);
        }

        var result = player.Result();
        Assert.Equal("clear", result.Outcome);
        Assert.Equal(replay.RecordedResult, result.ToJson());
        Assert.Equal(recordedStore, player.World.Store.Entries.ToArray());
        Assert.Equal(recordedScales, replayedScales);
        Assert.Contains(recordedScales, s => s > 1); // the battle really ran faster for a while
    }

    [Fact]
    public void A_battle_at_4x_ends_in_fewer_frames_than_at_1x_with_the_same_outcome_and_kills()
    {
        BattleResult Recorded(string name, bool fast)
        {
            string path = Path.Join(_folder, name);
            var finger = new ScriptedInput();
            var host = new RecordingHost(RecordingHost.Battle(level: 0, seed: 3, input: finger), new SingleReplayFile(path));
            if (fast) finger.Wait(5).TapKey(Engine.Key.D3);
            host.RunUntilWritten(1f / 60);
            return ReplayPlayer.PlayHeadless(ReplayReader.Read(path, ReplayIdentity.Of(GameContent.Default)), GameContent.Default);
        }

        var normal = Recorded("1x.replay", fast: false);
        var fast = Recorded("4x.replay", fast: true);

        Assert.Equal(normal.Outcome, fast.Outcome);
        Assert.Equal(normal.Kills, fast.Kills);
        // At 4x about a quarter of the frames should do; a third leaves room for the few frames
        // before the key is pressed.
        Assert.InRange(fast.Frames, 1, normal.Frames / 3);
    }

    /// <summary>
    /// Inside this class the bare name Key in an expression means this method, so the enum's
    /// members are reached through Engine.
    /// </summary>
    private static Key Key(string name) => name switch
    {
        "1" => Engine.Key.D1,
        "2" => Engine.Key.D2,
        "3" => Engine.Key.D3,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };
}
