using Palisade.Engine;
using Palisade.Game;
using Palisade.Replay;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>How a replay is shown in the window.</summary>
public sealed class ReplayWindowOptions
{
    public required BattleReplay Replay { get; init; }

    /// <summary>The data the battle ran on; the shipped data when null.</summary>
    public GameContent? Content { get; init; }

    public IReadOnlyList<ILogSink> LogSinks { get; init; } = Array.Empty<ILogSink>();

    /// <summary>Notices for the person at the terminal (no sound device, no font).</summary>
    public Action<string>? Notice { get; init; }

    public Action<string>? Warn { get; init; }

    /// <summary>Open the sound device (tests may leave it closed).</summary>
    public bool Sound { get; init; } = true;

    /// <summary>Asked after every frame; true closes the window as the close button does (Ctrl+C at the terminal).</summary>
    public Func<bool>? StopRequested { get; init; }

    /// <summary>Called before each frame; return false to close the window.</summary>
    public Func<GameHost, World, long, bool>? BeforeFrame { get; init; }
}

/// <summary>What the window showed of a replay.</summary>
public sealed record ReplayWindowResult(long FramesPlayed, bool Finished, BattleResult Result);

/// <summary>
/// A replay in the window: its battle plays frame by frame at the recorded frame lengths (the frame
/// cap follows them, so the battle passes at the pace it was played; a machine that cannot keep up
/// shows it slower, never different), the recorded input reaches the game, and the recorded Escape
/// pauses and resumes as it did. The player's own mouse and keys do not reach the game: their Escape
/// or the close button leaves. Once the battle is over the last frame stays until then.
/// </summary>
public static class ReplayWindow
{
    /// <summary>Opens the window and plays the replay until the player leaves. Throws <see cref="HostUnavailableException"/> without a display.</summary>
    public static ReplayWindowResult Run(ReplayWindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var host = GameHost.Open(new HostSettings
        {
            Title = "Palisade replay",
            Sound = options.Sound,
            Notice = options.Notice,
            Warn = options.Warn,
        });
        var player = ReplayPlayer.Create(options.Replay, options.Content ?? GameContent.Default,
            input: frames =>
            {
                // Through the window's input, so the HUD's buttons look pressed where the recorded finger is.
                host.Input.Override = frames;
                return host.Input;
            },
            audio: host.Audio, logSinks: options.LogSinks);
        var world = player.World;
        host.Attach(world, Palisade.Game.Art.All, cameraSize: GamePlayScene.CameraSize);
        world.Log.Info($"Replaying the battle of level {options.Replay.Start.Level}: {options.Replay.FrameCount} frames");
        host.Notice.Show($"Replay of level {options.Replay.Start.Level}: Escape leaves");

        bool announced = false;
        host.FrameLength = () =>
        {
            var length = player.NextLength();
            if (length is null && !announced)
            {
                announced = true;
                host.Notice.Show("The replay is over: Escape or the close button leaves", 24 * 3600f);
            }
            return length;
        };
        // The player takes the recorded Escape to the battle's pause itself, as the recording window did.
        host.AfterStep = _ => player.AfterStep();
        var stop = options.StopRequested;
        host.QuitRequested = () => stop?.Invoke() ?? false;
        var before = options.BeforeFrame;
        host.BeforeFrame = (w, frame) =>
        {
            // The player's own Escape; the recorded one reaches the battle through the world's input.
            if (host.Input.WentDown(Key.Escape, KeyboardKey.Escape)) return false;
            return before is null || before(host, w, frame);
        };
        host.Run(world);
        return new ReplayWindowResult(player.FramesPlayed, player.Done, player.Result());
    }
}
