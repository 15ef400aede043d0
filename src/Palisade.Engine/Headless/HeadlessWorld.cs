namespace Palisade.Engine;

/// <summary>
/// Steps a world frame by frame at a fixed delta: the same seed and input give the same run,
/// to the frame. Tests, the command line, the benchmarks and the autoplay bot use it.
/// </summary>
public sealed class HeadlessRunner
{
    public const float DefaultFrameDelta = 1f / 60f;

    public HeadlessRunner(World world, float frameDelta = DefaultFrameDelta)
    {
        if (!(frameDelta > 0)) throw new ArgumentOutOfRangeException(nameof(frameDelta), frameDelta, "The frame delta must be positive.");
        World = world;
        FrameDelta = frameDelta;
    }

    public World World { get; }

    public float FrameDelta { get; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameDelta);
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of real (unscaled) time, rounded up to whole frames.</summary>
    public void RunFor(float seconds) => Step(FramesFor(seconds));

    /// <summary>Runs until <paramref name="done"/> holds after a frame, or <paramref name="maxFrames"/> frames have run; true when it held.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            World.Step(FrameDelta);
            if (done()) return true;
        }
        return false;
    }

    public int FramesFor(float seconds) => (int)Math.Ceiling(seconds / FrameDelta - 1e-4);
}

/// <summary>
/// A complete world with every platform piece replaced by a double that records what the game did:
/// scripted input, recorded sound, captured log lines, an in-memory store and platform doubles.
/// </summary>
public sealed class HeadlessWorld
{
    private HeadlessWorld(World world, ScriptedInput input, RecordingAudioBackend audio, MemoryLogSink log, float frameDelta)
    {
        World = world;
        Input = input;
        Audio = audio;
        Log = log;
        Runner = new HeadlessRunner(world, frameDelta);
    }

    public World World { get; }

    public ScriptedInput Input { get; }

    public RecordingAudioBackend Audio { get; }

    /// <summary>Every log line, all levels.</summary>
    public MemoryLogSink Log { get; }

    public HeadlessRunner Runner { get; }

    public ProgressStore Store => World.Store;

    public PlatformServices Platform => World.Platform;

    public static HeadlessWorld Create(ulong seed = 1, ProgressStore? store = null, float frameDelta = HeadlessRunner.DefaultFrameDelta, bool captureLog = true,
        PlatformServices? platform = null)
    {
        var input = new ScriptedInput();
        var audio = new RecordingAudioBackend();
        var log = new MemoryLogSink();
        var world = new World(new WorldOptions
        {
            Seed = seed,
            Store = store ?? new MemoryProgressStore(),
            InputSource = input,
            AudioBackend = audio,
            LogSinks = captureLog ? new ILogSink[] { log } : Array.Empty<ILogSink>(),
            Platform = platform,
        });
        return new HeadlessWorld(world, input, audio, log, frameDelta);
    }

    public void Step(int frames = 1) => Runner.Step(frames);

    public void RunFor(float seconds) => Runner.RunFor(seconds);

    /// <summary>Error lines logged so far (callback exceptions among them).</summary>
    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);
}
