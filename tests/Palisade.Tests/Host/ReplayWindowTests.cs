/*
 * Takes one battle through its whole round: played in the window by scripted input, recorded to a
 * file, then replayed both headless and in a window. The recorded result, as JSON text, is the
 * yardstick for both replays. The frame callbacks steer each run, since returning false ends it.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Palisade.Replay;

namespace Palisade.Tests.Host;

[Collection(GameRunCollection.Name)]
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-replay-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact]
    public void A_battle_played_in_the_window_is_recorded_and_plays_again_the_same_in_the_window_and_headless()
    {
        string path = Path.Join(_folder, "window.replay");
        var finger = new ScriptedInput();
        var notices = new List<string>();
        var destination = new SingleReplayFile(path);
        // The lambda below captures this counter, so it can be checked once the window run has
        // returned.
        int pausedFrames = 0;
        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = new MemoryProgressStore(),
            Level = 1,
            Seed = 8,
            Sound = false,
            InputOverride = finger,
            RecordBattles = destination,
            Notice = notices.Add,
            BeforeFrame = (host, world, frame) =>
            {
                // Taps and a hold on the field, Escape to pause and again to resume; then the window closes mid-battle.
                if (frame == 0) finger.Wait(30).Tap(new Vector2(900, 300)).Wait(20).TapKey(Key.Escape).Wait(15).TapKey(Key.Escape).Hold(new Vector2(1000, 200), 90);
                // The null-conditional access lets frames without a UIManager count as not paused.
                if (world.FindObjectOfType<UIManager>()?.pausePanel.ActiveSelf == true) pausedFrames++;
                // Frames 0 to 239 are played and the call for frame 240 ends the run, hence the
                // 240 frames in the notice and the replay.
                return frame < 240;
            },
        });

        Assert.True(destination.WasWritten);
        // Tied to the waits in the script above: changing the 15 frames between the two Escapes
        // changes this number.
        Assert.Equal(17, pausedFrames); // from the frame after the first Escape to the frame of the second
        Assert.Contains($"Recorded the battle of level 1 (240 frames) in {path}", notices);
        var replay = ReplayReader.Read(path, ReplayIdentity.Of(GameContent.Default));
        Assert.Equal(replay.RecordedResult, ReplayPlayer.PlayHeadless(replay, GameContent.Default).ToJson());

        long drawn = 0;
        var shown = ReplayWindow.Run(new ReplayWindowOptions
        {
            Replay = replay,
            Sound = false,
            BeforeFrame = (host, world, frame) =>
            {
                drawn = frame;
                return frame < 260; // the last frame stays on screen once the battle's frames are played
            },
        });

        Assert.True(shown.Finished);
        Assert.Equal(240, shown.FramesPlayed);
        // The callback stores the frame before it answers, so the call that stops the run, number
        // 260, is seen as well, 20 past the battle's end.
        Assert.Equal(260, drawn);
        Assert.Equal(replay.RecordedResult, shown.Result.ToJson());
    }
}
