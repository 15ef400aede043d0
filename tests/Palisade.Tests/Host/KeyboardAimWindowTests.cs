using System.Numerics;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Palisade.Replay;
using Raylib_cs;

namespace Palisade.Tests.Host;

/// <summary>
/// A battle in the window aimed and fired with the keyboard alone (xdotool holding the aim key, then
/// the fire key), with no gamepad plugged in: the pad reads as nothing, and the replay plays it back.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class KeyboardAimWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-keyboard-aim-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private sealed record Seen(long Frame, bool Aiming, bool CrosshairShown, Vector2 Pointer, Vector2? AimStart, int Shots, ushort PadButtons, sbyte StickX, sbyte StickY, int PadInUse);

    [PointerWindowFact]
    public void Held_aim_and_fire_keys_move_the_crosshair_and_fire_and_the_replay_ends_as_the_battle_did()
    {
        string path = Path.Join(_folder, "keys.replay");
        var seen = new List<Seen>();
        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = new MemoryProgressStore(),
            Level = 0,
            Seed = 3,
            Sound = false,
            Settings = new RecordingSettings(PlayerSettings.Default with { PauseOnFocusLoss = false }),
            RecordBattles = new SingleReplayFile(path),
            BeforeFrame = (host, world, frame) =>
            {
                var input = world.Input;
                var last = host.Input.Last;
                seen.Add(new Seen(frame, input.Aiming, world.Find("Crosshair") is { ActiveInHierarchy: true }, input.PointerPosition,
                    input.AimStart, GunnerCounters.Of(world).Shots, last.PadButtons, last.StickX, last.StickY, host.Input.Pad.InUse));
                if (frame == 5)
                {
                    // The keys go to the window under the pointer.
                    var origin = Raylib.GetWindowPosition();
                    Xdotool.MoveTo((int)origin.X + Raylib.GetScreenWidth() / 2, (int)origin.Y + Raylib.GetScreenHeight() / 3);
                }
                if (frame == 30) Xdotool.KeyDown("d");
                if (frame == 60) Xdotool.KeyDown("j");
                if (frame == 100) Xdotool.KeyUp("d", "j");
                return frame < 120;
            },
        });

        var before = seen.First(s => s.Frame == 29);
        var steered = seen.First(s => s.Frame == 59);
        var fired = seen.First(s => s.Frame == 99);
        Assert.False(before.Aiming || before.CrosshairShown);
        Assert.True(steered.Aiming && steered.CrosshairShown, "the aim key moved no crosshair");
        // The crosshair began on the field's own, not where the mouse was left, and went right.
        var mark = Assert.NotNull(before.AimStart);
        Assert.NotEqual(before.Pointer, mark);
        Assert.InRange(steered.Pointer.X - mark.X, 100f, 1280f);
        Assert.Equal(mark.Y, steered.Pointer.Y);
        Assert.InRange(fired.Shots - steered.Shots, 2, 100);
        Assert.All(seen, s => Assert.Equal((0, 0, 0, -1), (s.PadButtons, s.StickX, s.StickY, s.PadInUse)));

        var replay = ReplayReader.Read(path, ReplayIdentity.Of(GameContent.Default));
        Assert.Equal(replay.RecordedResult, ReplayPlayer.PlayHeadless(replay, GameContent.Default).ToJson());
        Assert.Contains($"\"shots\":{seen[^1].Shots}", replay.RecordedResult);
    }
}
