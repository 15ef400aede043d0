using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// The running game: every live object, the loaded scene and the engine's services, stepped one
/// frame at a time by <see cref="Step"/> in a fixed order.
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject> _objects = new();
    private readonly Dictionary<Type, List<Behaviour>> _byType = new();
    private List<Behaviour> _firstFrameQueue = new();
    private List<Behaviour> _firstFrameSpare = new();
    private readonly List<Behaviour> _everyFrame = new();
    private readonly List<Behaviour> _physicsStep = new();
    private readonly List<Behaviour> _lateFrame = new();
    private readonly List<SceneObject> _removeAtEnd = new();
    private readonly List<(SceneObject Obj, double DueAt)> _removeLater = new();
    private readonly List<SceneObject> _buildingScene = new();
    private double _physicsAccumulator;
    private bool _listsNeedCompaction;
    private int _sceneGeneration;      // of the loaded scene; runtime objects belong to it
    private int _buildingGeneration;   // of the scene being authored (the next one)
    private int _stagedGeneration = -2; // of a scene authored ahead and waiting to be switched in, or -2
    private bool _isBuildingScene;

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

    /// <summary>Number of callback exceptions reported so far.</summary>
    public int CallbackErrorCount { get; private set; }

    /// <summary>Templates cloned so far (a frame that clones nothing should allocate nothing).</summary>
    public long CloneCount { get; private set; }

    /// <summary>Objects removed so far, children included.</summary>
    public long RemovedCount { get; private set; }

    // ---- creating objects ------------------------------------------------------------------

    /// <summary>Creates an empty object at the origin. While a scene is being authored it goes live with the scene.</summary>
    public SceneObject CreateObject(string name) => CreateObjectInternal(name, live: !_isBuildingScene);

    internal SceneObject CreateObjectInternal(string name, bool live)
    {
        var obj = new SceneObject(this, name) { SceneGeneration = _isBuildingScene ? _buildingGeneration : _sceneGeneration };
        obj.WorldIndex = _objects.Count;
        _objects.Add(obj);
        if (live) obj.IsLive = true;
        else if (_isBuildingScene) _buildingScene.Add(obj);
        return obj;
    }

    /// <summary>
    /// Clones a template: builds its tree, places it, then runs the created and enabled callbacks of
    /// every behaviour in it before returning.
    /// </summary>
    public SceneObject Clone(Template template, Vector3 position, Quaternion rotation)
    {
        bool wasBuilding = _isBuildingScene;
        _isBuildingScene = false; // a clone made while a scene is authored is live at once, like any clone
        SceneObject root;
        try
        {
            root = template.Build(this);
        }
        finally
        {
            _isBuildingScene = wasBuilding;
        }
        root.Transform.SetPositionAndRotation(position, rotation);
        CloneCount++;
        GoLive(root);
        return root;
    }

    public SceneObject Clone(Template template, Vector3 position) => Clone(template, position, Quaternion.Identity);

    /// <summary>Makes an object survive later scene loads (its whole root tree).</summary>
    public void Keep(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        MarkKept(root);
    }

    private static void MarkKept(Transform t)
    {
        t.SceneObject.SceneGeneration = -1;
        foreach (var c in t.Children) MarkKept(c);
    }

    public bool IsKept(SceneObject obj) => obj.SceneGeneration == -1;

    // ---- removal ----------------------------------------------------------------------------

    /// <summary>Removes the object (and its children) at the end of the current frame.</summary>
    public void Remove(SceneObject? obj)
    {
        if (obj is null || !obj.Exists || obj.RemovalRequested) return;
        obj.RemovalRequested = true;
        _removeAtEnd.Add(obj);
    }

    /// <summary>Removes the object after <paramref name="delay"/> seconds of scaled game time.</summary>
    public void Remove(SceneObject? obj, float delay)
    {
        if (obj is null || !obj.Exists) return;
        if (delay <= 0)
        {
            Remove(obj);
            return;
        }
        _removeLater.Add((obj, Time.Now + delay));
    }

    /// <summary>Removes the object at once; its disabled callbacks run before this returns.</summary>
    public void RemoveNow(SceneObject? obj)
    {
        if (obj is null || !obj.Exists) return;
        DestroyTree(obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        if (!obj.Exists) return;
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].SceneObject);

        var components = obj.ComponentList;
        foreach (var c in components)
        {
            if (c is Behaviour b)
            {
                if (b.IsActiveAndEnabled && b.EnableCalled) SafeDisable(b);
                Sequences.ForgetOwner(b);
                Unregister(b);
            }
        }
        foreach (var c in components) c.MarkRemoved();

        obj.Transform.Parent?.DetachChildForRemoval(obj.Transform);
        obj.Transform.ClearParentForRemoval();
        RemoveFromObjectList(obj);
        obj.MarkRemoved();
        RemovedCount++;
        _listsNeedCompaction = true;
    }

    private void RemoveFromObjectList(SceneObject obj)
    {
        int i = obj.WorldIndex;
        if (i < 0 || i >= _objects.Count || _objects[i] != obj) return;
        int last = _objects.Count - 1;
        var moved = _objects[last];
        _objects[i] = moved;
        moved.WorldIndex = i;
        _objects.RemoveAt(last);
        obj.WorldIndex = -1;
    }

    // ---- search -----------------------------------------------------------------------------

    /// <summary>An active object with this name, in the loaded scene or among the kept objects.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
            if (o.IsLive && o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The behaviour of this class (or a subclass) on an active object; the first one created when there are several.</summary>
    public T? FindObjectOfType<T>() where T : Behaviour
    {
        if (!_byType.TryGetValue(typeof(T), out var list)) return null;
        foreach (var b in list)
            if (b.Exists && b.IsInWorld) return (T)b;
        return null;
    }

    /// <summary>Every behaviour of this class on active objects, appended to <paramref name="results"/>.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : Behaviour
    {
        if (!_byType.TryGetValue(typeof(T), out var list)) return;
        foreach (var b in list)
            if (b.Exists && b.IsInWorld) results.Add((T)b);
    }

    private void Register(Behaviour b)
    {
        foreach (var t in BehaviourTypeInfo.LineageOf(b.GetType()))
        {
            if (!_byType.TryGetValue(t, out var list)) _byType[t] = list = new List<Behaviour>();
            list.Add(b);
        }
    }

    private void Unregister(Behaviour b)
    {
        foreach (var t in BehaviourTypeInfo.LineageOf(b.GetType()))
            if (_byType.TryGetValue(t, out var list)) list.Remove(b);
    }

    // ---- the frame ----------------------------------------------------------------------------

    /// <summary>
    /// Runs <paramref name="unscaledDelta"/> real seconds (at most <see cref="GameTime.MaxDeltaTime"/>):
    /// one frame, or at a time scale above 1 <see cref="GameTime.FramesPerStep"/> frames sharing the
    /// real time equally, so that a faster game runs more frames of the usual length rather than
    /// longer ones.
    /// </summary>
    public void Step(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        unscaledDelta = MathF.Min(unscaledDelta, GameTime.MaxDeltaTime);
        Time.BeginStep(unscaledDelta);
        Input.BeginStep();
        int frames = Time.FramesPerStep;
        float share = unscaledDelta / frames;
        for (int i = 0; i < frames; i++) StepFrame(share);
    }

    /// <summary>One frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    private void StepFrame(float unscaledDelta)
    {
        // 1. A requested scene switch takes effect.
        Scenes.ApplyRequests();

        Time.BeginFrame(unscaledDelta);
        AdvancePlatform();

        // 2. Input is sampled; the UI sees the pointer first.
        Physics.BeginFrame();
        Input.Sample();
        Ui.ProcessPointer();

        // 3. Physics, once per 0.02 s of scaled time gathered.
        RunPhysics();

        // 4. First frames of behaviours that have not had theirs.
        RunFirstFrames();

        // 5. Every-frame callbacks.
        int n = _everyFrame.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _everyFrame[i];
            if (!b.IsActiveAndEnabled) continue;
            try { b.OnEveryFrame(); }
            catch (Exception e) { ReportCallbackError(b, nameof(Behaviour.OnEveryFrame), e); }
        }

        // 6. Timed sequences and delayed calls that are due.
        Sequences.RunDue();

        // 7. Animation controllers.
        Animation.Advance(Time.DeltaTime);

        // 8. Late-frame callbacks.
        n = _lateFrame.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _lateFrame[i];
            if (!b.IsActiveAndEnabled) continue;
            try { b.OnLateFrame(); }
            catch (Exception e) { ReportCallbackError(b, nameof(Behaviour.OnLateFrame), e); }
        }

        // 9. Removals due at the end of the frame.
        RunRemovals();
    }

    /// <summary>
    /// The platform's own clocks (a video's countdown). A video that ends here raises the game's
    /// handlers of its end; what they throw is reported like any callback's error, and the frame goes on.
    /// </summary>
    private void AdvancePlatform()
    {
        try { Platform.AdvanceFrame(Time.UnscaledDeltaTime); }
        catch (Exception e)
        {
            CallbackErrorCount++;
            Log.Error($"{e.GetType().Name} in the platform's frame (the end of a video): {e.Message}{Environment.NewLine}{e.StackTrace}");
        }
    }

    private void RunPhysics()
    {
        _physicsAccumulator += Time.DeltaTime;
        const double step = GameTime.FixedDeltaTime;
        while (_physicsAccumulator >= step - 1e-7)
        {
            _physicsAccumulator -= step;
            Time.EnterPhysicsStep();
            try
            {
                int n = _physicsStep.Count;
                for (int i = 0; i < n; i++)
                {
                    var b = _physicsStep[i];
                    if (!b.IsActiveAndEnabled) continue;
                    try { b.OnPhysicsStep(); }
                    catch (Exception e) { ReportCallbackError(b, nameof(Behaviour.OnPhysicsStep), e); }
                }
                Physics.Step(GameTime.FixedDeltaTime);
            }
            finally
            {
                Time.LeavePhysicsStep();
            }
        }
        if (_physicsAccumulator < 0) _physicsAccumulator = 0;
        Time.SetStepProgress(_physicsAccumulator);
    }

    private void RunFirstFrames()
    {
        var batch = _firstFrameQueue;
        _firstFrameQueue = _firstFrameSpare;
        foreach (var b in batch)
        {
            b.QueuedForFirstFrame = false;
            if (!b.IsActiveAndEnabled || b.FirstFrameDone) continue;
            b.FirstFrameDone = true;
            try { b.OnFirstFrame(); }
            catch (Exception e) { ReportCallbackError(b, nameof(Behaviour.OnFirstFrame), e); }
            var o = b.Overrides;
            if ((o & BehaviourCallbacks.EveryFrame) != 0) _everyFrame.Add(b);
            if ((o & BehaviourCallbacks.PhysicsStep) != 0) _physicsStep.Add(b);
            if ((o & BehaviourCallbacks.LateFrame) != 0) _lateFrame.Add(b);
        }
        batch.Clear();
        _firstFrameSpare = batch;
    }

    private void RunRemovals()
    {
        var now = Time.Now;
        for (int i = _removeLater.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _removeLater[i];
            if (!obj.Exists)
            {
                _removeLater.RemoveAt(i);
                continue;
            }
            if (now >= due - Scheduler.TimeTolerance)
            {
                _removeLater.RemoveAt(i);
                Remove(obj);
            }
        }
        if (_removeAtEnd.Count > 0)
        {
            // Removal callbacks may request further removals; those are taken in the same pass.
            for (int i = 0; i < _removeAtEnd.Count; i++) DestroyTree(_removeAtEnd[i]);
            _removeAtEnd.Clear();
        }
        if (_listsNeedCompaction)
        {
            _everyFrame.RemoveAll(static b => !b.Exists);
            _physicsStep.RemoveAll(static b => !b.Exists);
            _lateFrame.RemoveAll(static b => !b.Exists);
            _listsNeedCompaction = false;
        }
    }

    // ---- life cycle plumbing ------------------------------------------------------------------

    /// <summary>Hands a built tree to the running world: components join, behaviours get created and enabled.</summary>
    internal void GoLive(SceneObject root)
    {
        MarkLive(root.Transform);
        if (root.ActiveInHierarchy) Enter(root);
    }

    private static void MarkLive(Transform t)
    {
        t.SceneObject.IsLive = true;
        foreach (var c in t.Children) MarkLive(c);
    }

    /// <summary>
    /// The object and its active descendants join the running world: first every component joins
    /// (so searches and systems see the whole tree), then each behaviour gets created and enabled,
    /// object by object in tree order.
    /// </summary>
    private void Enter(SceneObject root)
    {
        if (!root.Exists || !root.ActiveSelf) return;
        var joined = new List<SceneObject>();
        CollectActive(root, joined);
        Enter(joined);
    }

    /// <summary>Joins a set of objects together, as a scene's objects join when the scene is loaded.</summary>
    private void Enter(List<SceneObject> joined)
    {
        foreach (var obj in joined)
            foreach (var c in obj.ComponentList)
                JoinComponent(c);
        foreach (var obj in joined)
        {
            var components = obj.ComponentList;
            for (int i = 0; i < components.Count && obj.Exists; i++)
                if (components[i] is Behaviour b) StartBehaviour(b);
        }
    }

    private static void CollectActive(SceneObject obj, List<SceneObject> into)
    {
        if (!obj.Exists || !obj.ActiveSelf) return;
        into.Add(obj);
        foreach (var child in obj.Transform.Children) CollectActive(child.SceneObject, into);
    }

    private void JoinComponent(Component c)
    {
        if (!c.Exists || c.IsInWorld) return;
        c.EnterWorld();
        if (c is Behaviour { Registered: false } b)
        {
            b.Registered = true;
            b.Overrides = BehaviourTypeInfo.OverridesOf(b);
            Register(b);
        }
    }

    private void StartBehaviour(Behaviour b)
    {
        if (!b.Exists || !b.IsInWorld) return;
        if (!b.CreatedCalled)
        {
            b.CreatedCalled = true;
            try { b.OnCreated(); }
            catch (Exception e) { ReportCallbackError(b, nameof(Behaviour.OnCreated), e); }
            if (!b.Exists || !b.IsInWorld) return;
        }
        if (b.Enabled && !b.EnableCalled) SafeEnable(b);
    }

    private void EnterComponent(Component c)
    {
        JoinComponent(c);
        if (c is Behaviour b) StartBehaviour(b);
    }

    /// <summary>The object and its descendants leave the running world.</summary>
    private void Leave(SceneObject obj)
    {
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf) Leave(children[i].SceneObject);
        foreach (var c in obj.ComponentList)
        {
            if (!c.IsInWorld) continue;
            if (c is Behaviour b)
            {
                if (b.Enabled && b.EnableCalled) SafeDisable(b);
                Sequences.StopAllOf(b);
            }
            c.LeaveWorld();
        }
    }

    internal void OnActivityChanged(SceneObject obj, bool wasActive)
    {
        if (!obj.IsLive) return;
        bool now = obj.ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Enter(obj);
        else Leave(obj);
    }

    internal void OnComponentAdded(SceneObject obj, Component c)
    {
        if (obj.ActiveInHierarchy) EnterComponent(c);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b, bool enabled)
    {
        if (enabled) SafeEnable(b);
        else if (b.EnableCalled) SafeDisable(b);
    }

    private void SafeEnable(Behaviour b)
    {
        b.EnableCalled = true;
        try { b.OnEnable(); }
        catch (Exception e) { ReportCallbackError(b, nameof(Behaviour.OnEnable), e); }
        if (!b.FirstFrameDone && !b.QueuedForFirstFrame && b.Exists)
        {
            b.QueuedForFirstFrame = true;
            _firstFrameQueue.Add(b);
        }
    }

    private void SafeDisable(Behaviour b)
    {
        b.EnableCalled = false;
        try { b.OnDisable(); }
        catch (Exception e) { ReportCallbackError(b, nameof(Behaviour.OnDisable), e); }
    }

    /// <summary>Delivers a trigger contact to the enabled behaviours of the collider's object.</summary>
    internal void DeliverTriggerContact(Collider2D self, Collider2D other)
    {
        var obj = self.SceneObject;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try { b.OnTriggerContact(other); }
            catch (Exception e) { ReportCallbackError(b, nameof(Behaviour.OnTriggerContact), e); }
        }
    }

    /// <summary>Logs an exception that ended one callback, naming the object and the behaviour; the frame goes on.</summary>
    internal void ReportCallbackError(Component where, string callback, Exception e)
    {
        CallbackErrorCount++;
        Log.Error($"{e.GetType().Name} in {where.GetType().Name}.{callback} on '{SafeName(where)}': {e.Message}{Environment.NewLine}{e.StackTrace}");
    }

    /// <summary>Reports an exception from an engine-invoked game method that is not a behaviour callback (buttons, animation events).</summary>
    public void ReportError(Component where, string operation, Exception e) => ReportCallbackError(where, operation, e);

    private static string SafeName(Component c)
    {
        try { return c.SceneObject.Name; }
        catch (InvalidOperationException) { return "?"; }
    }

    // ---- scenes ---------------------------------------------------------------------------------

    internal void UnloadSceneObjects()
    {
        // Roots of the loaded scene go, with everything under them; kept objects, and a scene
        // prepared ahead to replace this one, stay.
        var roots = new List<SceneObject>();
        foreach (var o in _objects)
            if (o.SceneGeneration != -1 && o.SceneGeneration != _stagedGeneration && o.Transform.Parent is null) roots.Add(o);
        foreach (var r in roots) DestroyTree(r);
        _removeAtEnd.Clear();
        _removeLater.RemoveAll(static r => !r.Obj.Exists);
        RunRemovalsCompaction();
    }

    private void RunRemovalsCompaction()
    {
        _everyFrame.RemoveAll(static b => !b.Exists);
        _physicsStep.RemoveAll(static b => !b.Exists);
        _lateFrame.RemoveAll(static b => !b.Exists);
        _firstFrameQueue.RemoveAll(static b => !b.Exists);
        _listsNeedCompaction = false;
    }

    /// <summary>Authors a scene and makes it live at once (after the loaded scene was unloaded).</summary>
    internal void BuildScene(SceneDefinition scene) => Activate(Author(scene));

    /// <summary>
    /// Authors a scene ahead of its switch: its objects exist but are not live, so nothing of it runs,
    /// draws or can be found, and the loaded scene goes on undisturbed until <see cref="ActivateStaged"/>.
    /// </summary>
    internal StagedScene StageScene(SceneDefinition scene)
    {
        var staged = Author(scene);
        _stagedGeneration = staged.Generation;
        return staged;
    }

    /// <summary>Replaces the loaded scene by a staged one: the old scene's objects go, the staged ones go live.</summary>
    internal void ActivateStaged(StagedScene staged)
    {
        UnloadSceneObjects();
        _stagedGeneration = -2;
        Activate(staged);
    }

    /// <summary>Drops a staged scene that will not be switched in.</summary>
    internal void DiscardStaged(StagedScene staged)
    {
        _stagedGeneration = -2;
        foreach (var o in staged.Objects)
            if (o.Exists && o.Transform.Parent is null) DestroyTree(o);
    }

    private StagedScene Author(SceneDefinition scene)
    {
        _buildingGeneration = _sceneGeneration + 1;
        _isBuildingScene = true;
        _buildingScene.Clear();
        SceneObject[] built;
        try
        {
            scene.Build(this);
        }
        catch
        {
            // Half an authored scene must not linger in the world.
            foreach (var o in _buildingScene)
                if (o.Exists && o.Transform.Parent is null) DestroyTree(o);
            throw;
        }
        finally
        {
            _isBuildingScene = false;
            built = _buildingScene.ToArray();
            _buildingScene.Clear();
        }
        return new StagedScene(scene, _buildingGeneration, built);
    }

    private void Activate(StagedScene staged)
    {
        _sceneGeneration = staged.Generation;
        // Authoring is complete: the scene's objects join in the order they were created.
        foreach (var o in staged.Objects) o.IsLive = true;
        var joined = new List<SceneObject>();
        foreach (var o in staged.Objects)
            if (o.Exists && o.Transform.Parent is null && o.ActiveInHierarchy) CollectActive(o, joined);
        Enter(joined);
    }
}

/// <summary>A scene whose objects are authored and wait, not yet live, to be switched in.</summary>
internal sealed record StagedScene(SceneDefinition Scene, int Generation, SceneObject[] Objects);

/// <summary>Size of the screen in pixels.</summary>
public sealed class Screen
{
    internal Screen(int width, int height) => Resize(width, height);

    public int Width { get; private set; }

    public int Height { get; private set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
