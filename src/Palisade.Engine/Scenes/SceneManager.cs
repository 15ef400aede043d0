namespace Palisade.Engine;

/// <summary>A scene registered by name: a build index and the code that authors its objects.</summary>
public sealed class SceneDefinition
{
    internal SceneDefinition(string name, int buildIndex, Action<World> build)
    {
        Name = name;
        BuildIndex = buildIndex;
        Build = build;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    internal Action<World> Build { get; }
}

/// <summary>
/// An asynchronous scene load: the scene is prepared in the background and switched in at a frame
/// boundary once it is loaded and its activation gate is open.
/// </summary>
public sealed class AsyncSceneLoad
{
    internal AsyncSceneLoad(SceneDefinition scene) => Scene = scene;

    public SceneDefinition Scene { get; }

    /// <summary>0 when started; 0.9 once loaded and waiting for activation; 1 when switched in.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene has been switched in.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The activation gate: while false, the loaded scene waits and is not switched in.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The authored scene waiting for the gate, once prepared.</summary>
    internal StagedScene? Staged { get; set; }
}

/// <summary>Registers scenes and switches between them at frame boundaries.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneDefinition> _scenes = new();
    private SceneDefinition? _requested;
    private AsyncSceneLoad? _pendingAsync;

    internal SceneManager(World world) => _world = world;

    public IReadOnlyList<SceneDefinition> Registered => _scenes;

    /// <summary>The loaded scene, or null before the first load.</summary>
    public SceneDefinition? Current { get; private set; }

    /// <summary>
    /// The scene the next frame boundary switches in: a requested load, or an asynchronous load
    /// already authored whose gate is open. Null when the next frame keeps the loaded scene.
    /// </summary>
    public SceneDefinition? PendingSwitch =>
        _requested ?? (_pendingAsync is { Staged: not null, AllowSceneActivation: true } load ? load.Scene : null);

    /// <summary>
    /// True between a <see cref="Load(string)"/> (or a reload) and the frame boundary where it takes
    /// effect: the scene still running is being left.
    /// </summary>
    public bool SwitchRequested => _requested is not null;

    /// <summary>Counts scene switches; increases by one at every load.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Registers a scene; build indices follow the order of registration.</summary>
    public SceneDefinition Register(string name, Action<World> build)
    {
        if (_scenes.Any(s => s.Name == name)) throw new InvalidOperationException($"Scene '{name}' is already registered.");
        var def = new SceneDefinition(name, _scenes.Count, build);
        _scenes.Add(def);
        return def;
    }

    public SceneDefinition Get(string name) =>
        _scenes.FirstOrDefault(s => s.Name == name) ?? throw new ArgumentException($"No scene is registered as '{name}'.", nameof(name));

    public SceneDefinition Get(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _scenes.Count ? _scenes[buildIndex] : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene has that build index.");

    /// <summary>Requests the scene; it replaces the current one at the start of the next frame.</summary>
    public void Load(string name) => _requested = Get(name);

    /// <summary>Requests the scene with this build index.</summary>
    public void Load(int buildIndex) => _requested = Get(buildIndex);

    /// <summary>Requests the current scene again, by its build index.</summary>
    public void ReloadCurrent()
    {
        if (Current is null) throw new InvalidOperationException("No scene is loaded.");
        Load(Current.BuildIndex);
    }

    /// <summary>
    /// Begins loading a scene in the background: at the next frame boundary the scene is authored
    /// (its objects exist but nothing of it runs, draws or can be found) and the load reports 0.9;
    /// at the first frame boundary after that with the gate open it replaces the loaded scene.
    /// A second call replaces a load still pending.
    /// </summary>
    public AsyncSceneLoad LoadAsync(string name)
    {
        var load = new AsyncSceneLoad(Get(name));
        DropPendingAsync();
        _pendingAsync = load;
        return load;
    }

    /// <summary>Switches to a scene right now, outside the frame loop: for start-up and tests.</summary>
    public void LoadImmediately(string name) => Switch(Get(name));

    /// <summary>The frame-boundary step: a requested switch takes effect here.</summary>
    internal void ApplyRequests()
    {
        if (_requested is not null)
        {
            var next = _requested;
            _requested = null;
            DropPendingAsync(); // a load started by the scene being left goes with it
            Switch(next);
            return;
        }

        var load = _pendingAsync;
        if (load is null) return;
        if (load.Staged is null)
        {
            load.Staged = _world.StageScene(load.Scene);
            load.Progress = 0.9f;
            return;
        }
        if (load.AllowSceneActivation)
        {
            _pendingAsync = null;
            _world.ActivateStaged(load.Staged);
            load.Staged = null;
            Current = load.Scene;
            LoadCount++;
            load.Progress = 1f;
            load.IsDone = true;
        }
    }

    private void DropPendingAsync()
    {
        if (_pendingAsync?.Staged is { } staged) _world.DiscardStaged(staged);
        _pendingAsync = null;
    }

    private void Switch(SceneDefinition scene)
    {
        _world.UnloadSceneObjects();
        // Aiming is a scene's to turn on each frame; a new scene starts without it, whatever the last one left.
        _world.Input.AimEnabled = false;
        _world.Input.AimStart = null;
        Current = scene;
        LoadCount++;
        _world.BuildScene(scene);
    }
}
