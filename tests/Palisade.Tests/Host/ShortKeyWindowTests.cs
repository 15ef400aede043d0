using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Palisade.Replay;
using Raylib_cs;

namespace Palisade.Tests.Host;

/// <summary>
/// Key taps shorter than a frame (xdotool's last 6 ms, two of them 12 ms apart) each reach the game
/// once, as the game's own input: the battle's pause and the window's full screen.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class ShortKeyWindowTests : IDisposable
{
    private const int Calls = 10;
    private const int FramesApart = 6;

    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-short-keys-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A battle of level 0 in the window whose keys xdotool taps: two taps at once every few frames.</summary>
    private static WindowRunOptions TappedBattle(string keys, KeyboardKey watched, Action<World> eachFrame, RecordingSettings settings, List<string> notices,
        Action<bool> heldSeen, IReplayDestination? record = null) => new()
    {
        Store = new MemoryProgressStore(),
        Level = 0,
        Seed = 3,
        Sound = false,
        // Nothing but the keys pauses the battle.
        Settings = settings,
        RecordBattles = record,
        Notice = notices.Add,
        BeforeFrame = (host, world, frame) =>
        {
            heldSeen(Raylib.IsKeyDown(watched));
            eachFrame(world);
            if (frame == 5)
            {
                // The keys go to the window under the pointer.
                var origin = Raylib.GetWindowPosition();
                Xdotool.MoveTo((int)origin.X + Raylib.GetScreenWidth() / 2, (int)origin.Y + Raylib.GetScreenHeight() / 2);
            }
            long tap = frame - 15;
            if (tap >= 0 && tap % FramesApart == 0 && tap / FramesApart < Calls) Xdotool.Tap(keys, keys);
            return frame < 15 + Calls * FramesApart + 10;
        },
    };

    private static RecordingSettings Settings() => new(PlayerSettings.Default with { PauseOnFocusLoss = false });

    [PointerWindowFact]
    public void Twenty_space_taps_shorter_than_a_frame_pause_or_resume_the_battle_once_each_and_the_replay_holds_every_one()
    {
        string path = Path.Join(_folder, "taps.replay");
        var destination = new SingleReplayFile(path);
        bool? wasPaused = null;
        int changes = 0;
        bool heldSeen = false;
        var notices = new List<string>();

        GameLauncher.RunWindow(TappedBattle("space", KeyboardKey.Space, world =>
        {
            bool paused = world.FindObjectOfType<UIManager>()!.pausePanel.ActiveSelf;
            if (wasPaused is bool was && was != paused) changes++;
            wasPaused = paused;
        }, Settings(), notices, held => heldSeen |= held, destination));

        Assert.Equal(2 * Calls, changes);
        Assert.False(wasPaused);
        // The proof that the taps were shorter than a frame: raylib's key state never showed one.
        Assert.False(heldSeen, "a tap reached raylib as a held key, so this test proved nothing about short taps");
        Assert.DoesNotContain(notices, n => n.StartsWith("Clicks and key taps shorter", StringComparison.Ordinal));
        // The replay keeps the keys as the game saw them: every tap a frame with Space down after one with it up.
        var replay = ReplayReader.Read(path, ReplayIdentity.Of(GameContent.Default));
        Assert.Equal(2 * Calls, SpacePresses(replay));
        Assert.Equal(replay.RecordedResult, ReplayPlayer.PlayHeadless(replay, GameContent.Default).ToJson());
    }

    [PointerWindowFact]
    public void Alt_enter_taps_shorter_than_a_frame_toggle_full_screen_once_each()
    {
        var settings = Settings();
        bool heldSeen = false;
        var notices = new List<string>();

        GameLauncher.RunWindow(TappedBattle("alt+Return", KeyboardKey.Enter, _ => { }, settings, notices, held => heldSeen |= held));

        var flips = settings.Changes.Select(s => s.FullScreen).ToList();
        // The window's placement may be kept as it closes; the full-screen key's changes alternate.
        while (flips.Count > 2 * Calls && !flips[^1]) flips.RemoveAt(flips.Count - 1);
        Assert.Equal(Enumerable.Range(0, 2 * Calls).Select(i => i % 2 == 0), flips);
        Assert.False(heldSeen, "a tap reached raylib as a held key, so this test proved nothing about short taps");
    }

    private static int SpacePresses(BattleReplay replay)
    {
        var frames = replay.Frames();
        int presses = 0;
        bool before = false;
        while (frames.TryRead(out var frame))
        {
            bool down = frame.Input.IsKeyDown(Key.Space);
            if (down && !before) presses++;
            before = down;
        }
        return presses;
    }
}
