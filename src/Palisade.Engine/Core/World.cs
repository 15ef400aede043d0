namespace Palisade.Engine;

/// <summary>
/// The running game: every live object, the loaded scene and the engine's services, stepped one
/// frame at a time by <see cref="Step"/> in a fixed order. Its jobs have a file each: the objects
/// (World.Objects.cs), finding them (World.Registry.cs), removing them (World.Removal.cs), the frame
/// (World.Step.cs), joining and leaving the running world (World.Joining.cs), callback errors
/// (World.Errors.cs) and scenes (World.Scenes.cs).
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject> _objects = new();

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Time = new GameTime();
        Random = new GameRandom(options.Seed);
        Log = new GameLog();
        foreach (var sink in options.LogSinks) Log.AddSink(sink);
        Store = options.Store ?? new MemoryProgressStore();
        Sequences = new Scheduler(this);
        Scenes = new SceneManager(this);
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Rendering = new RenderRegistry();
        Physics = new PhysicsWorld2D(this);
        Animation = new AnimationSystem(this);
        Input = new InputSystem(this, options.InputSource);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this, options.AudioBackend);
        Platform = options.Platform ?? PlatformServices.CreateDoubles();
    }

    public WorldOptions Options { get; }

    public GameTime Time { get; }

    public GameRandom Random { get; }

    public GameLog Log { get; }

    public ProgressStore Store { get; }

    public Scheduler Sequences { get; }

    public SceneManager Scenes { get; }

    public Screen Screen { get; }

    public RenderRegistry Rendering { get; }

    public PhysicsWorld2D Physics { get; }

    public AnimationSystem Animation { get; }

    public InputSystem Input { get; }

    public UiSystem Ui { get; }

    public AudioSystem Audio { get; }

    public PlatformServices Platform { get; }

    private readonly List<Camera> _cameras = new();

    /// <summary>Cameras on active objects.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The first active camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera => Camera.Main(this);

    internal void AddCamera(Camera c) => _cameras.Add(c);

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    /// <summary>Every object in the world, live or being built, kept or in the loaded scene.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;
}
