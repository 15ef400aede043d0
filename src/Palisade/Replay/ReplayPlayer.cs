using Palisade.Engine;
using Palisade.Game;
using Palisade.Session;

namespace Palisade.Replay;

/// <summary>
/// Plays a replay's battle in a world of its own: the world is made with the recorded seed, a copy
/// of the recorded store in memory (the player's saved progress is never touched), the recorded
/// screen and frame origin, and "GamePlay" open; then each frame is stepped by its recorded length
/// with its recorded input, Escape does what the window did with it, and the battle pauses before
/// the frames the window paused it before when it lost the focus. It stops where the
/// recorded battle stopped: at its last frame, or where this one ends or is left.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly BattleReplay _replay;
    private readonly FramePlayback _frames;
    private readonly BattleTally _tally;
    private int _nextWindowPause;

    private ReplayPlayer(BattleReplay replay, World world, FramePlayback frames)
    {
        _replay = replay;
        World = world;
        _frames = frames;
        _tally = new BattleTally(world);
    }

    /// <summary>The input the world reads: the recorded samples, frame by frame.</summary>
    public IInputSource Input => _frames;

    public World World { get; }

    /// <summary>Frames played so far.</summary>
    public long FramesPlayed => _tally.Frames;

    /// <summary>True once every recorded frame has been played or the battle has ended or been left.</summary>
    public bool Done { get; private set; }

    /// <summary>
    /// A world ready for the replay's first frame. A window hands in its own input (which must read
    /// <see cref="Input"/> for the game, as a window's override does), sound and log.
    /// </summary>
    public static ReplayPlayer Create(BattleReplay replay, GameContent content, Func<IInputSource, IInputSource>? input = null,
        IAudioBackend? audio = null, IReadOnlyList<ILogSink>? logSinks = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(content);
        var frames = new FramePlayback(replay.Frames());
        var start = replay.Start;
        var world = GameWorld.Create(new WorldOptions
        {
            Seed = start.Seed,
            Store = new MemoryProgressStore(start.Store),
            InputSource = input?.Invoke(frames) ?? frames,
            AudioBackend = audio,
            LogSinks = logSinks ?? Array.Empty<ILogSink>(),
            ScreenWidth = start.ScreenWidth,
            ScreenHeight = start.ScreenHeight,
        }, content);
        world.ResumeFrom(start.Origin);
        // The keys as they were bound when the battle was played, whatever the player has chosen since;
        // the replay's own settings hold them too, so that a rebinding made in the battle's settings
        // panel plays back on top of them, as it was made.
        var settings = world.Platform.Settings;
        int aimSpeed = (int)Math.Clamp(MathF.Round(start.Controls.AimSpeed), PlayerSettings.MinAimSpeed, PlayerSettings.MaxAimSpeed);
        settings.Change(settings.Current with { Bindings = GameControls.MovesOf(start.Controls.Bindings), AimSpeed = aimSpeed });
        world.Input.Controls = start.Controls;
        var player = new ReplayPlayer(replay, world, frames);
        world.Scenes.LoadImmediately(GameScenes.GamePlay);
        return player;
    }

    /// <summary>
    /// The next step's length, or null when the replay is done (nothing more to step). The step takes
    /// as many recorded frames as the world will run in it at its time scale, one at 1x, four at 4x.
    /// </summary>
    public float? NextLength()
    {
        if (Done) return null;
        // Before the step and before its frames are counted out, as the window paused: the pause stops time, so the step is one frame.
        PauseAsTheWindowDid();
        if (_frames.TryNextStep(World.Time.FramesPerStep, out float delta)) return delta;
        Done = true;
        return null;
    }

    /// <summary>The window's pauses due before the next frame, through the path the window's took.</summary>
    private void PauseAsTheWindowDid()
    {
        var pauses = _replay.WindowPauses;
        while (_nextWindowPause < pauses.Count && pauses[_nextWindowPause] <= _frames.Position)
        {
            Battle.Pause(World, PauseReason.FocusLost);
            _nextWindowPause++;
        }
    }

    /// <summary>Call after the world has stepped by <see cref="NextLength"/>'s length: the game's keys as the window takes them, the frame counted.</summary>
    public void AfterStep()
    {
        GameKeys.Apply(World);
        _tally.CountFrame();
        if (_tally.HasEnded || World.Scenes.PendingSwitch is not null) Done = true;
    }

    /// <summary>How the replayed battle stands (once <see cref="Done"/>, how it went).</summary>
    public BattleResult Result() => _tally.Result(_replay.Start.Level, _replay.Start.Seed);

    /// <summary>Plays the whole replay headless, as fast as it goes, and says how the battle went.</summary>
    public static BattleResult PlayHeadless(BattleReplay replay, GameContent content, IReadOnlyList<ILogSink>? logSinks = null)
    {
        var player = Create(replay, content, logSinks: logSinks);
        while (player.NextLength() is { } delta)
        {
            player.World.Step(delta);
            player.AfterStep();
        }
        return player.Result();
    }
}
