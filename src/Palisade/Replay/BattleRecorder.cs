using System.Globalization;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Replay;

/// <summary>A battle's replay, written.</summary>
/// <param name="Frames">The steps (drawn frames) the battle took, as its result counts them; at 2x or 4x the file holds more of the game's frames.</param>
public sealed record RecordedBattle(string Path, int Level, long Frames, long Bytes, string Outcome);

/// <summary>
/// Records the battles of a world into replays, told by whoever steps the world: <see cref="BeforeStep"/>
/// before every frame and <see cref="AfterStep"/> after it (once the host has handed Escape to the
/// game), <see cref="Close"/> when the run ends.
/// <para>
/// A battle opens in the frame "GamePlay" is switched in (or in the first frame of one loaded before
/// the loop); the store, seed and frame origin are taken before that frame, so a fresh world given
/// them and the same scene runs its first frame as this one did. Every frame's length and the input
/// the game saw (<see cref="RecordedFrame"/>) follow, and each pause the window made on losing the
/// focus (<see cref="WindowPaused"/>), which no input carries. The battle ends with the frame in which an end
/// panel shows with time stopped, or the frame after which another scene is asked for (the battle
/// is left), or when the run ends; the replay then ends with the battle's result. A battle that
/// outlasts what a replay may hold (a day of frames) is recorded up to there, with its result then.
/// </para>
/// A replay that cannot be written is reported once as a warning and dropped; the game goes on.
/// </summary>
public sealed class BattleRecorder
{
    private readonly World _world;
    private readonly IReplayDestination _destination;
    private readonly ReplayIdentity _identity;
    private readonly RecordedFrame[] _stepFrames = new RecordedFrame[GameTime.MaxFramesPerStep];
    private int _steppedLoad = -1;
    private Battle? _battle;

    public BattleRecorder(World world, IReplayDestination destination, ReplayIdentity identity)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentNullException.ThrowIfNull(identity);
        _world = world;
        _destination = destination;
        _identity = identity;
    }

    /// <summary>How much one replay may hold; a battle that outlasts it is recorded up to there.</summary>
    internal ReplayLimits Limits { get; set; } = ReplayLimits.Default;

    /// <summary>Raised for each replay written in full.</summary>
    public event Action<RecordedBattle>? Written;

    /// <summary>A battle is being recorded.</summary>
    public bool Recording => _battle is not null;

    /// <summary>Call before each frame: a battle left since the last frame ends here, one opening in this frame starts its replay.</summary>
    public void BeforeStep()
    {
        var scenes = _world.Scenes;
        if (_battle is { } battle)
        {
            // Left between frames (an operation called from outside the game's frame, as a script does).
            if (scenes.PendingSwitch is null) return;
            Finish(battle);
        }
        bool switching = scenes.PendingSwitch?.Name == GameScenes.GamePlay;
        // A battle loaded outside the frame loop (straight into a level): its first frame is the next one.
        bool loadedAhead = scenes.PendingSwitch is null && scenes.Current?.Name == GameScenes.GamePlay && scenes.LoadCount != _steppedLoad;
        if (switching || loadedAhead) Open();
    }

    /// <summary>Call after each frame: the frame is added to the battle's replay, which ends here if the battle did.</summary>
    public void AfterStep()
    {
        _steppedLoad = _world.Scenes.LoadCount;
        if (_battle is not { } battle) return;
        try
        {
            // A step at 2x or 4x runs several frames, each of which read the input: all of them are kept.
            int frames = RecordedFrame.OfStep(_world, _stepFrames);
            for (int i = 0; i < frames; i++) battle.Writer.Append(_stepFrames[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Drop(battle, e);
            return;
        }
        battle.Tally.CountFrame();
        if (battle.Tally.HasEnded || _world.Scenes.PendingSwitch is not null)
        {
            Finish(battle);
        }
        else if (!battle.Writer.HasRoomForAStep)
        {
            // A replay is bounded, so that any file plays to its end in a time its size allows.
            _world.Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"The replay of the battle of level {battle.Start.Level} ends after {battle.Writer.Frames} frames ({battle.Writer.Seconds:0} s), as much as a replay holds; the rest of the battle is not recorded."));
            Finish(battle);
        }
    }

    /// <summary>
    /// Call when the window has paused the battle from outside its input (the focus went away),
    /// after <see cref="BeforeStep"/> and before the step: the replay pauses there too.
    /// </summary>
    public void WindowPaused()
    {
        if (_battle is not { } battle) return;
        try
        {
            battle.Writer.WindowPaused();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Drop(battle, e);
        }
    }

    /// <summary>The run ends (the window closes): a battle under way ends with the frames it had.</summary>
    public void Close()
    {
        if (_battle is { } battle) Finish(battle);
    }

    private void Open()
    {
        // Asked before the store is copied, so a battle that is not recorded costs nothing.
        string? path = _destination.NextFile(_world.Store.Read(ProgressKeys.CurrentLevel));
        if (path is null) return;
        var start = ReplayStart.Of(_world);
        FileStream? file = null;
        try
        {
            file = ReplayFile.OpenPartial(path);
            var writer = new ReplayWriter(file, _identity, start, Limits);
            _battle = new Battle(path, file, writer, new BattleTally(_world), start);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            ReplayFile.Abandon(path);
            _world.Log.Warning($"The battle of level {start.Level} is not recorded: {path} cannot be written ({e.Message.ReplaceLineEndings(" ").TrimEnd('.')}).");
        }
    }

    private void Finish(Battle battle)
    {
        _battle = null;
        var result = battle.Tally.Result(battle.Start.Level, battle.Start.Seed);
        try
        {
            battle.Writer.Finish(result.ToJson());
            battle.File.Dispose();
            ReplayFile.Commit(battle.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Drop(battle, e);
            return;
        }
        try
        {
            _destination.Written(battle.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning($"Older replays beside {battle.Path} could not be cleared away: {e.Message.ReplaceLineEndings(" ").TrimEnd('.')}.");
        }
        var written = new RecordedBattle(battle.Path, battle.Start.Level, battle.Tally.Frames, battle.Writer.BytesWritten, result.Outcome);
        _world.Log.Info($"Replay of level {written.Level} written to {written.Path}: {written.Frames} frames ({battle.Writer.Frames} of the game's at its speeds), {written.Bytes} bytes, outcome {written.Outcome}");
        Written?.Invoke(written);
    }

    private void Drop(Battle battle, Exception e)
    {
        _battle = null;
        battle.File.Dispose();
        ReplayFile.Abandon(battle.Path);
        _world.Log.Warning($"Recording of the battle of level {battle.Start.Level} stopped: {battle.Path} cannot be written ({e.Message.ReplaceLineEndings(" ").TrimEnd('.')}).");
    }

    private sealed record Battle(string Path, FileStream File, ReplayWriter Writer, BattleTally Tally, ReplayStart Start);
}
