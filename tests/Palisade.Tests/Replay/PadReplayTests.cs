/*
 * Checks gamepad, aim and rebound controls through the replay format at two levels. The frame
 * tests push synthetic input through ReplayWriter and ReplayReader in memory and compare it frame
 * by frame. The battle tests queue scripted input, let a RecordingHost run the world until its
 * recording is written, then play the file in a new world with ReplayPlayer and compare the
 * result's JSON with the recorded one. Controls and settings are set before the host's first
 * frame, so that the recording starts with them.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Replay;
using Palisade.Scripting;

namespace Palisade.Tests.Replay;

/// <summary>Replays keep the gamepad, the aim and the controls a battle was played with, and play them back.</summary>
public sealed class PadReplayTests
{
    private static ReplayIdentity Here => ReplayIdentity.Of(GameContent.Default);

    [Fact]
    public void Frames_with_pad_buttons_stick_and_keys_read_back_as_written_and_the_start_keeps_the_controls_and_the_aim()
    {
        var random = new GameRandom(5);
        var frames = new List<RecordedFrame>();
        var input = new InputFrame { PointerPosition = new Vector2(100, 200) };
        // The input carries over from one frame to the next and changes only by these draws, so a
        // frame repeats the one before with a chance of 0.8 × 0.8 × 0.9 × 0.9, about 0.52. The
        // fixed seed gives the same sequence on each run.
        for (int i = 0; i < 3000; i++)
        {
            // Long stretches alike, so that runs of repeats are written too.
            if (random.Range(0f, 1f) < 0.2f) input.PadButtons = (ushort)random.Range(0, 65536);
            if (random.Range(0f, 1f) < 0.2f) input.SetStick(random.Range(-1.2f, 1.2f), random.Range(-1.2f, 1.2f));
            // The cast binds before the shift, so a 31-bit draw moved left still keeps its top
            // bits and keys above bit 31 are covered too.
            if (random.Range(0f, 1f) < 0.1f) input.KeysDown = (ulong)random.Range(0, int.MaxValue) << random.Range(0, 8);
            if (random.Range(0f, 1f) < 0.1f) input.PrimaryDown = !input.PrimaryDown;
            frames.Add(new RecordedFrame(1f / 60, input));
        }
        // Both ends of the stick's range and all 16 button bits, which the random draws may not
        // hit.
        frames.Add(new RecordedFrame(1f / 60, input with { StickX = -InputFrame.StickSteps, StickY = InputFrame.StickSteps, PadButtons = ushort.MaxValue }));
        var world = new World();
        Assert.True(GameControls.DefaultBindings.TryRebind(GameControls.Fire, Key.K, out var rebound, out _));
        world.Input.Controls = new InputControls(rebound, 1234f);
        world.Input.AimEnabled = true;
        // The three points and vectors all differ and the flags are all true, so a swapped vector
        // or a dropped flag breaks the comparison of origins below.
        var start = ReplayStart.Of(world) with
        {
            Origin = world.CaptureOrigin() with { Aim = new AimState(true, true, new Vector2(640, 360), new Vector2(3, 4), true, new Vector2(500, 250)) },
        };

        using var output = new MemoryStream();
        var writer = new ReplayWriter(output, Here, start);
        foreach (var frame in frames) writer.Append(frame);
        writer.Finish("{}");
        var replay = ReplayReader.Parse(output.ToArray(), "pad.replay", Here);

        var read = replay.Frames();
        foreach (var frame in frames)
        {
            Assert.True(read.TryRead(out var back));
            Assert.True(frame.SameAs(back), $"{frame} read back as {back}");
        }
        // Reading must end exactly here: a run counted one too long would pass the loop above and
        // fail only on this line.
        Assert.False(read.TryRead(out _));
        Assert.Equal(3, replay.Format);
        Assert.Equal(start.Controls, replay.Start.Controls);
        Assert.Equal(start.Origin, replay.Start.Origin);
    }

    [Theory]
    [InlineData("stick")]
    [InlineData("pad")]
    public void Frames_that_differ_only_in_the_gamepad_are_not_one_run(string what)
    {
        // The round trip above compares with SameAs, so it would miss a lost stick or button if
        // SameAs ignored them. One step of the stick or one button must be enough to tell two
        // frames apart.
        var a = new RecordedFrame(1f / 60, default);
        var other = what == "stick" ? new InputFrame { StickY = 1 } : new InputFrame { PadButtons = 1 << (int)PadButton.Start };
        Assert.False(a.SameAs(new RecordedFrame(1f / 60, other)));
    }
}

/// <summary>A battle played without a mouse, on keys of the player's own and the gamepad, replays to its end.</summary>
public sealed class AimReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-aim-replay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Fire held for good from the field's crosshair, where the keys' crosshair begins, sweeping up
    /// and down the lanes with the keys or the stick in turn, the right trigger joining the fire key
    /// for a while.
    /// </summary>
    private static void PlayWithoutAMouse(ScriptedInput hands, int sweeps = 1000)
    {
        // No step releases this key, so fire stays held through all the sweeps.
        hands.Then(h => h.KeyDown(Key.K));
        for (int i = 0; i < sweeps; i++)
        {
            // Sweeps go in fours: 0 is up by key, 1 down by key, 2 up by stick, 3 down by stick.
            // Each waits 12, so 1000 sweeps queue 12,000 waits.
            bool up = i % 2 == 0;
            if (i % 4 < 2) hands.Then(h => h.KeyDown(up ? Key.I : Key.M)).Wait(12).Then(h => h.KeyUp(up ? Key.I : Key.M));
            else hands.Then(h => h.SetStick(0, up ? 1 : -1).SetPad(PadButton.RightTrigger, i % 8 < 4)).Wait(12).Then(h => h.SetStick(0, 0));
        }
    }

    private static InputControls Rebound()
    {
        var bindings = GameControls.DefaultBindings;
        // Each rebind starts from the bindings the last one returned, so the four moves add up; an
        // action not listed keeps its default key.
        foreach (var (action, key) in new[] { (GameControls.AimUp, Key.I), (GameControls.AimDown, Key.M), (GameControls.AimRight, Key.L), (GameControls.Fire, Key.K) })
            Assert.True(bindings.TryRebind(action, key, out bindings, out _));
        return new InputControls(bindings, 600f);
    }

    /// <summary>
    /// Steps the player by hand because callers also compare the replayed world's store and
    /// controls. A null length ends the replay, and AfterStep must follow each step before the next
    /// length is asked for.
    /// </summary>
    private static BattleResult Replayed(string path, out World world)
    {
        var player = ReplayPlayer.Create(ReplayReader.Read(path, ReplayIdentity.Of(GameContent.Default)), GameContent.Default);
        while (player.NextLength() is { } length)
        {
            player.World.Step(length);
            player.AfterStep();
        }
        world = player.World;
        return player.Result();
    }

    [Fact]
    public void A_battle_aimed_and_fired_with_rebound_keys_and_the_pad_replays_to_the_same_result_and_store()
    {
        string path = Path.Join(_folder, "keys.replay");
        var hands = new ScriptedInput();
        var world = RecordingHost.Battle(level: 0, seed: 3, autoplay: false, input: hands);
        world.Input.Controls = Rebound();
        var host = new RecordingHost(world, new SingleReplayFile(path));
        PlayWithoutAMouse(hands);
        host.RunUntilWritten(1f / 60);

        var result = Replayed(path, out var replayWorld);

        Assert.Equal(ReplayReader.Read(path, ReplayIdentity.Of(GameContent.Default)).RecordedResult, result.ToJson());
        Assert.Equal(world.Store.Entries.ToArray(), replayWorld.Store.Entries.ToArray());
        Assert.Equal(world.Input.Controls, replayWorld.Input.Controls);
        // Two battles in which the input did nothing would also match each other, so the kills and
        // the outcome show that the keys and the pad really played.
        Assert.True(result.Kills > 10, $"the keys and the pad killed {result.Kills}");
        Assert.Equal("clear", result.Outcome);
    }

    [Fact]
    public void A_key_rebound_in_the_battles_settings_replays_on_top_of_the_keys_the_battle_began_with()
    {
        string path = Path.Join(_folder, "rebound.replay");
        var hands = new ScriptedInput();
        var world = RecordingHost.Battle(level: 0, seed: 3, autoplay: false, input: hands);
        // The player's own keys, as the window's settings hold them.
        var settings = world.Platform.Settings;
        // Goes through the settings, not straight to the world's input as in the test above,
        // because the panel's rebind has to land on top of the player's own keys.
        settings.Change(settings.Current with { Bindings = GameControls.MovesOf(Rebound().Bindings), AimSpeed = 600 });
        var host = new RecordingHost(world, new SingleReplayFile(path));
        // The target is looked up when the step runs, not when it is queued, since each control is
        // reached through the click before it.
        void Click(string name) => hands
            .Then(h => h.Press(world.Ui.ScreenCentreOf(UiView.ClickTarget(world, name)))).Then(static h => h.Release()).Wait(3);
        hands.Wait(30);
        foreach (var name in new[] { "PauseButton", "SettingsButton", "OpenControls", "RebindFire" }) Click(name);
        // The key the rebind is waiting for; it must come after RebindFire is clicked and before
        // the panels are closed.
        hands.TapKey(Key.N).Wait(3);
        foreach (var name in new[] { "CloseControls", "CloseSettings", "Resume" }) Click(name);
        // Fire on its new key, aiming on the keys the battle began with.
        hands.Then(h => h.KeyDown(Key.N));
        for (int i = 0; i < 1000; i++)
        {
            var key = i % 2 == 0 ? Key.I : Key.M;
            hands.Then(h => h.KeyDown(key)).Wait(12).Then(h => h.KeyUp(key));
        }
        host.RunUntilWritten(1f / 60);
        Assert.Equal(Key.N, world.Input.Controls.Bindings.KeyOf(GameControls.Fire));

        var result = Replayed(path, out var replayWorld);

        Assert.Equal(ReplayReader.Read(path, ReplayIdentity.Of(GameContent.Default)).RecordedResult, result.ToJson());
        // The recording begins with fire on K, so the replayed world ends with N only if it
        // repeats the rebind made during the battle.
        Assert.Equal(world.Input.Controls, replayWorld.Input.Controls);
        Assert.True(result.Kills > 5, $"the rebound keys killed {result.Kills}");
    }

    [Fact]
    public void A_battle_restarted_while_the_keys_hold_the_crosshair_replays_from_where_the_aim_stood()
    {
        var hands = new ScriptedInput();
        var world = RecordingHost.Battle(level: 0, seed: 3, autoplay: false, input: hands);
        world.Input.Controls = Rebound();
        // The folder's clock moves one second per frame, so the two battles get different times,
        // whatever the speed of the machine.
        var host = new RecordingHost(world, new ReplayFolder(_folder, utcNow: () => new DateTime(2030, 1, 1).AddSeconds(world.Time.FrameCount)));
        // Three times the usual sweeps, because one queue has to feed both battles.
        PlayWithoutAMouse(hands, sweeps: 3000);
        // At 12 frames a sweep this is about 33 sweeps, so the restart comes while the crosshair
        // is being steered and fire is held.
        for (int i = 0; i < 400; i++) host.Frame(1f / 60);
        world.FindObjectOfType<LeaderController>()!.Restart();
        host.RunUntilWritten(1f / 60, battles: 2);

        Assert.Equal(2, host.Written.Count);
        var second = host.Written[1].Path;
        var start = ReplayReader.Read(second, ReplayIdentity.Of(GameContent.Default)).Start;
        // Guards the test's premise: had the aim been idle at the restart, the replay could match
        // without the origin's aim being restored.
        Assert.True(start.Origin.Aim.Steering, "the keys held the crosshair as the second battle opened");
        var result = Replayed(second, out _);
        Assert.Equal(ReplayReader.Read(second, ReplayIdentity.Of(GameContent.Default)).RecordedResult, result.ToJson());
        Assert.NotEqual("none", result.Outcome);
    }
}
