using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Palisade.Replay;

namespace Palisade.Tests.Replay;

/// <summary>
/// Steps a world headless as the window does, with a recorder told of every frame: before the
/// step, the step, Escape handed to the battle's pause, after the step.
/// </summary>
public sealed class RecordingHost
{
    public RecordingHost(World world, IReplayDestination destination)
    {
        World = world;
        Recorder = new BattleRecorder(world, destination, ReplayIdentity.Of(GameContent.Default));
        Recorder.Written += Written.Add;
    }

    public World World { get; }

    public BattleRecorder Recorder { get; }

    public List<RecordedBattle> Written { get; } = new();

    /// <summary>A world as "play --level" opens it: the home menu's stock, the level written, "GamePlay" loaded, the bot playing.</summary>
    public static World Battle(int level, ulong seed, bool autoplay = true, ProgressStore? store = null, IInputSource? input = null, ILogSink? log = null)
    {
        store ??= new MemoryProgressStore();
        HomeMenuStock.Apply(store);
        var world = GameLauncher.CreateWorld(new WorldOptions
        {
            Seed = seed,
            Store = store,
            InputSource = input,
            LogSinks = log is null ? Array.Empty<ILogSink>() : new[] { log },
        }, GameContent.Default);
        store.Write(ProgressKeys.CurrentLevel, level);
        if (autoplay) AutoplayBot.Attach(world);
        world.Scenes.LoadImmediately(GameScenes.GamePlay);
        return world;
    }

    public void Frame(float delta)
    {
        Recorder.BeforeStep();
        World.Step(delta);
        if (World.Input.IsKeyPressed(Key.Escape)) BattlePause.Apply(World);
        Recorder.AfterStep();
    }

    /// <summary>Frames until the recorder has written <paramref name="battles"/> replays (or the frames allowed run out).</summary>
    public void RunUntilWritten(float delta, int battles = 1, long maxFrames = 200_000)
    {
        for (long i = 0; i < maxFrames && Written.Count < battles; i++) Frame(delta);
    }
}
