using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Palisade.Replay;
using Palisade.Session;

namespace Palisade.Tests.Replay;

/// <summary>
/// Steps a world headless as the window does, with a recorder told of every frame: before the
/// step, the window's focus (with pause on focus loss on, a pause told to the recorder), the step,
/// the game's keys (Escape or Space to the battle's pause, 1, 2, 3 to its speed), after the step.
/// </summary>
public sealed class RecordingHost
{
    public RecordingHost(World world, IReplayDestination destination, GameContent? content = null)
    {
        World = world;
        Recorder = new BattleRecorder(world, destination, ReplayIdentity.Of(content ?? GameContent.Default));
        Recorder.Written += Written.Add;
    }

    public World World { get; }

    public BattleRecorder Recorder { get; }

    public List<RecordedBattle> Written { get; } = new();

    /// <summary>A world as "play --level" opens it: the home menu's stock, the level written, "GamePlay" loaded, the bot playing.</summary>
    public static World Battle(int level, ulong seed, bool autoplay = true, ProgressStore? store = null, IInputSource? input = null, ILogSink? log = null,
        GameContent? content = null)
    {
        store ??= new MemoryProgressStore();
        HomeMenuStock.Apply(store);
        var world = GameWorld.Create(new WorldOptions
        {
            Seed = seed,
            Store = store,
            InputSource = input,
            LogSinks = log is null ? Array.Empty<ILogSink>() : new[] { log },
        }, content ?? GameContent.Default);
        store.Write(ProgressKeys.CurrentLevel, level);
        if (autoplay) AutoplayBot.Attach(world);
        world.Scenes.LoadImmediately(GameScenes.GamePlay);
        return world;
    }

    private readonly FocusPause _focus = new();

    /// <summary>A frame with the window's focus as <paramref name="focused"/> says (it has the focus unless told).</summary>
    public void Frame(float delta, bool focused = true)
    {
        Recorder.BeforeStep();
        if (_focus.Update(World, focused, pauseOnFocusLoss: true) == FocusPause.Outcome.Paused) Recorder.WindowPaused();
        World.Step(delta);
        GameKeys.Apply(World);
        Recorder.AfterStep();
    }

    /// <summary>Presses the shown button of that object's name and lets go in the next frame, as a finger does; <paramref name="finger"/> must be the world's input.</summary>
    public void Tap(ScriptedInput finger, string name)
    {
        var button = World.Ui.Widgets.OfType<Button>().First(b => b.IsShown && b.SceneObject.Name == name);
        finger.Tap(World.Ui.ScreenCentreOf(button));
        Frame(1f / 60);
        Frame(1f / 60);
    }

    /// <summary>Frames until the recorder has written <paramref name="battles"/> replays (or the frames allowed run out).</summary>
    public void RunUntilWritten(float delta, int battles = 1, long maxFrames = 200_000)
    {
        for (long i = 0; i < maxFrames && Written.Count < battles; i++) Frame(delta);
    }
}
