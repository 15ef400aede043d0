using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Palisade.Engine;

/// <summary>
/// The running animation state machine of an object: parameter values, the current state and its
/// time. The graph itself (<see cref="Controller"/>) is shared authoring data.
/// <para>
/// Each frame, after the every-frame callbacks and sequences and on scaled time, the world advances
/// the animator once: first at most one transition is taken (transitions from any state, then the
/// current state's own, in the order authored); then the state's time moves on by the frame delta
/// times <see cref="Speed"/>, the clip's keyframes are applied and the events whose time was passed
/// are raised. So a trigger set during a frame's callbacks leaves the playing clip before any later
/// event of that clip can fire.
/// </para>
/// <para>
/// The default state is entered when the animator joins the running world (so the state is readable
/// right after cloning); its events at time 0 fire on its first advance. Deactivating the object
/// pauses the animator where it is; it resumes in the same state and with the same parameters.
/// </para>
/// <para>
/// Setting, getting or resetting a parameter that the graph does not declare (or one of the other
/// kind) does nothing and is logged once per world, controller and name as an error. Without a
/// controller the parameter calls do nothing, silently (<see cref="Validate"/> reports it).
/// </para>
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Slack in time comparisons, against float round-off of summed frame deltas.</summary>
    private const double TimeTolerance = 1e-5;

    /// <summary>Most clip loops whose events one advance raises; a longer stall drops the oldest ones.</summary>
    private const int MaxLoopsPerAdvance = 16;

    private AnimatorController? _controller;
    private AnimatorGraph? _graph;
    private bool[] _values = [];
    private int _state = -1;
    private double _time;
    private bool _fresh;
    private EventCall[][] _calls = [];
    private SceneObject?[] _targets = [];
    private SpriteRenderer?[] _renderers = [];
    private int _boundComponents = -1;
    private int _boundChildren = -1;

    /// <summary>The authored graph (shared by every clone of a template). Setting another one starts it afresh.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _graph = null;
            _values = [];
            _state = -1;
            _time = 0;
            _boundComponents = -1;
            if (IsInWorld) EnterDefault();
        }
    }

    /// <summary>Playback speed multiplier; 0 or less holds the state's time.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A disabled animator holds its state and time and applies nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Name of the current state, or null before the graph has started (no controller or no default state).</summary>
    public string? CurrentStateName => _graph is { } g && _state >= 0 && _state < g.States.Length ? g.States[_state].Name : null;

    /// <summary>Seconds spent in the current state (keeps counting past the end of a clip that does not loop).</summary>
    public float StateTime => (float)_time;

    /// <summary>State time over clip length (1 = one full clip, 2.5 = halfway through a looping clip's third run); 1 for a state without a clip.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_graph is not { } g || _state < 0) return 0f;
            var clip = g.States[_state].Clip;
            return clip is { HasLength: true } ? (float)(_time / clip.Length) : 1f;
        }
    }

    public bool IsInState(string name) => CurrentStateName == name;

    public void SetBool(string name, bool value)
    {
        int id = Lookup(name, AnimatorParameterType.Bool);
        if (id >= 0) _values[id] = value;
    }

    public bool GetBool(string name)
    {
        int id = Lookup(name, AnimatorParameterType.Bool);
        return id >= 0 && _values[id];
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        int id = Lookup(name, AnimatorParameterType.Trigger);
        if (id >= 0) _values[id] = true;
    }

    public void ResetTrigger(string name)
    {
        int id = Lookup(name, AnimatorParameterType.Trigger);
        if (id >= 0) _values[id] = false;
    }

    public bool IsTriggerSet(string name)
    {
        int id = Lookup(name, AnimatorParameterType.Trigger);
        return id >= 0 && _values[id];
    }

    /// <summary>Authoring errors of this animator's graph against its object; see <see cref="AnimatorController.Validate"/>.</summary>
    public IReadOnlyList<string> Validate() =>
        _controller is null
            ? [$"Animator on '{SceneObject.Name}' has no controller."]
            : _controller.Validate(SceneObject);

    protected internal override void OnEnterWorld()
    {
        World.Animation.Add(this);
        if (_state < 0) EnterDefault();
        // Bind now, in the frame the object is cloned (which allocates anyway), rather than at the
        // first advance, which may fall in a later frame that would otherwise allocate nothing.
        var g = Graph();
        if (g is not null) BindObjects(g);
    }

    protected internal override void OnLeaveWorld() => World.Animation.Remove(this);

    // ---- the advance ----------------------------------------------------------------------------

    internal void Advance(float dt)
    {
        if (!Enabled) return;
        var g = Graph();
        if (g is null) return;
        var obj = SceneObject;
        if (obj.ComponentList.Count != _boundComponents || obj.Transform.ChildCount != _boundChildren) BindObjects(g);
        if (_state < 0)
        {
            if (g.DefaultState < 0) return;
            Enter(g.DefaultState);
        }

        var transition = FindTransition(g);
        if (transition is not null && !Take(g, transition)) return;

        float step = dt * Speed;
        if (!(step > 0f)) step = 0f; // also turns NaN into a held frame
        double previous = _time;
        double now = previous + step;
        _time = now;
        bool fresh = _fresh;
        _fresh = false;

        var clip = g.States[_state].Clip;
        if (clip is null) return;
        ApplyKeys(clip, now);
        if (clip.EventTimes.Length > 0) RaiseEvents(g, clip, previous, now, fresh);
    }

    private GraphTransition? FindTransition(AnimatorGraph g)
    {
        var state = g.States[_state];
        var any = g.AnyState;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.Target == _state && !t.CanReenter) continue;
            if (Passes(t, state.Clip)) return t;
        }
        var own = state.Transitions;
        for (int i = 0; i < own.Length; i++)
            if (Passes(own[i], state.Clip)) return own[i];
        return null;
    }

    private bool Passes(GraphTransition t, GraphClip? clip)
    {
        if (!t.Usable) return false;
        float exit = t.ExitTime;
        if (!float.IsNaN(exit))
        {
            bool reached = clip is { HasLength: true }
                ? _time + TimeTolerance >= (double)exit * clip.Length
                : exit <= 1f;
            if (!reached) return false;
        }
        var ids = t.Parameters;
        var modes = t.Modes;
        for (int c = 0; c < ids.Length; c++)
        {
            bool v = _values[ids[c]];
            if (modes[c] == AnimatorConditionMode.IsFalse ? v : !v) return false;
        }
        return true;
    }

    /// <summary>Takes a transition; false when a hook took the animator out of play.</summary>
    private bool Take(AnimatorGraph g, GraphTransition t)
    {
        var left = g.States[_state];
        var triggers = t.Triggers;
        for (int i = 0; i < triggers.Length; i++) _values[triggers[i]] = false;
        // The new state is current before the hooks run, so a hook that sets a trigger or reads the
        // state sees the graph as it now is.
        Enter(t.Target);
        var hooks = left.Hooks;
        if (hooks.Length == 0) return true;
        var controller = _controller;
        for (int i = 0; i < hooks.Length; i++)
        {
            var hook = hooks[i];
            if (hook is null) continue;
            try
            {
                hook.OnStateExit(this, left.Name);
            }
            catch (Exception e)
            {
                World.ReportError(this, $"{hook.GetType().Name}.{nameof(StateHook.OnStateExit)}", e);
            }
            if (!IsInWorld || !ReferenceEquals(_controller, controller) || !ReferenceEquals(_graph, g)) return false;
        }
        return true;
    }

    private void Enter(int state)
    {
        _state = state;
        _time = 0;
        _fresh = true;
    }

    private void EnterDefault()
    {
        var g = Graph();
        if (g is not null && g.DefaultState >= 0) Enter(g.DefaultState);
    }

    private void ApplyKeys(GraphClip clip, double now)
    {
        var tracks = clip.Tracks;
        if (tracks.Length == 0) return;
        float t;
        if (!clip.HasLength) t = 0f;
        else if (clip.Loop) t = (float)(now % clip.Length);
        else t = (float)Math.Min(now, clip.Length);

        var paths = clip.TrackPaths;
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            if (track.KeyCount == 0) continue;
            var target = _targets[paths[i]];
            if (target is null || !target.Exists) continue;
            switch (track.Property)
            {
                case AnimationProperty.Sprite:
                    var renderer = _renderers[paths[i]];
                    if (renderer is not null) renderer.Sprite = track.SampleSprite(t);
                    break;
                case AnimationProperty.LocalPosition:
                    target.Transform.LocalPosition = track.SampleVector(t);
                    break;
                case AnimationProperty.LocalRotation:
                    target.Transform.LocalZAngle = track.SampleFloat(t);
                    break;
                case AnimationProperty.LocalScale:
                    target.Transform.LocalScale = track.SampleVector(t);
                    break;
            }
        }
    }

    /// <summary>Raises the events whose time lies in (previous, now]; on a state's first advance, in [0, now].</summary>
    private void RaiseEvents(AnimatorGraph g, GraphClip clip, double previous, double now, bool fresh)
    {
        var times = clip.EventTimes;
        var methods = clip.EventMethods;
        double lo = fresh ? -TimeTolerance : previous + TimeTolerance;
        double hi = now + TimeTolerance;
        if (!clip.Loop || !clip.HasLength)
        {
            double end = clip.HasLength ? clip.Length + TimeTolerance : TimeTolerance;
            for (int i = 0; i < times.Length; i++)
            {
                double e = times[i];
                if (e > lo && e <= hi && e <= end && !Raise(g, methods[i])) return;
            }
            return;
        }

        double length = clip.Length;
        long first = fresh ? 0 : (long)Math.Floor(lo / length);
        long last = (long)Math.Floor(hi / length);
        if (last - first > MaxLoopsPerAdvance) first = last - MaxLoopsPerAdvance;
        for (long k = first; k <= last; k++)
        {
            double start = k * length;
            for (int i = 0; i < times.Length; i++)
            {
                double e = start + times[i];
                if (e > lo && e <= hi && !Raise(g, methods[i])) return;
            }
        }
    }

    /// <summary>Calls an event's method on the enabled behaviours that have it; false when a call took the animator out of play.</summary>
    private bool Raise(AnimatorGraph g, int method)
    {
        var calls = _calls[method];
        var controller = _controller;
        for (int i = 0; i < calls.Length; i++)
        {
            var call = calls[i];
            if (!call.Target.IsActiveAndEnabled) continue;
            try
            {
                call.Action();
            }
            catch (Exception e)
            {
                World.ReportError(call.Target, g.MethodNames[method], e);
            }
            if (!IsInWorld || !ReferenceEquals(_controller, controller) || !ReferenceEquals(_graph, g)) return false;
        }
        return true;
    }

    // ---- binding the graph to this object --------------------------------------------------------

    /// <summary>The graph in playing form, re-bound when the controller's authoring changed.</summary>
    private AnimatorGraph? Graph()
    {
        var c = _controller;
        if (c is null) return null;
        var g = _graph;
        if (g is not null && g.Version == c.Version) return g;
        g = c.Compiled();
        // Parameters and states are only ever appended, so the running values keep their indices.
        var values = new bool[g.ParameterTypes.Length];
        int kept = Math.Min(_values.Length, values.Length);
        Array.Copy(_values, values, kept);
        for (int i = kept; i < values.Length; i++) values[i] = g.ParameterDefaults[i];
        _values = values;
        if (_state >= g.States.Length) _state = -1;
        _graph = g;
        _boundComponents = -1;
        return g;
    }

    private void BindObjects(AnimatorGraph g)
    {
        var obj = SceneObject;
        var components = obj.ComponentList;
        var calls = new EventCall[g.MethodNames.Length][];
        var found = new List<EventCall>();
        for (int m = 0; m < calls.Length; m++)
        {
            found.Clear();
            foreach (var c in components)
            {
                if (c is not Behaviour b || !b.Exists) continue;
                var method = AnimationEvents.FindMethod(b, g.MethodNames[m]);
                if (method is not null) found.Add(new EventCall(b, (Action)Delegate.CreateDelegate(typeof(Action), b, method)));
            }
            calls[m] = found.ToArray();
        }
        _calls = calls;

        _targets = new SceneObject?[g.Paths.Length];
        _renderers = new SpriteRenderer?[g.Paths.Length];
        for (int p = 0; p < g.Paths.Length; p++)
        {
            var target = AnimationPaths.Resolve(obj, g.Paths[p]);
            _targets[p] = target;
            _renderers[p] = target?.GetComponent<SpriteRenderer>();
        }
        _boundComponents = components.Count;
        _boundChildren = obj.Transform.ChildCount;
    }

    private int Lookup(string name, AnimatorParameterType type)
    {
        var g = Graph();
        // Without a graph there is nothing to misuse yet; Validate reports the missing controller.
        if (g is null) return -1;
        if (!g.ParameterIndex.TryGetValue(name, out int id))
        {
            if (FirstReport(name)) World.Log.Error($"Animator controller '{_controller!.Name}' on '{SceneObject.Name}' has no parameter '{name}'; it is ignored.");
            return -1;
        }
        if (g.ParameterTypes[id] != type)
        {
            if (FirstReport(name))
                World.Log.Error($"Animator controller '{_controller!.Name}' on '{SceneObject.Name}': '{name}' is a {Kind(g.ParameterTypes[id])} parameter, not a {Kind(type)}; the call is ignored.");
            return -1;
        }
        return id;
    }

    private bool FirstReport(string name) => World.Animation.FirstReport(_controller, name);

    private static string Kind(AnimatorParameterType type) => type == AnimatorParameterType.Bool ? "bool" : "trigger";

    private readonly record struct EventCall(Behaviour Target, Action Action);
}

/// <summary>Finds the methods animation events call.</summary>
internal static class AnimationEvents
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    /// <summary>The behaviour's public instance method of that name taking no arguments and returning nothing, or null.</summary>
    public static MethodInfo? FindMethod(Behaviour behaviour, string name) => FindMethod(behaviour.GetType(), name);

    private static MethodInfo? FindMethod([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, string name)
    {
        if (Cache.TryGetValue((type, name), out var known)) return known;
        MethodInfo? found = null;
        // Walk down from the class itself, so a method hidden with "new" resolves to the most derived one.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is null) continue;
            if (m.ReturnType == typeof(void) && !m.ContainsGenericParameters) found = m;
            break;
        }
        return Cache.GetOrAdd((type, name), found);
    }
}

/// <summary>Resolves the object a keyframe track names.</summary>
internal static class AnimationPaths
{
    /// <summary>"" is the object itself; "a/b" walks direct children by name; a single name is the first descendant of that name, depth first.</summary>
    public static SceneObject? Resolve(SceneObject owner, string? path)
    {
        if (string.IsNullOrEmpty(path)) return owner;
        if (!path.Contains('/')) return owner.Transform.FindDescendant(path)?.SceneObject;
        var t = owner.Transform;
        foreach (var part in path.Split('/'))
        {
            var next = t.FindChild(part);
            if (next is null) return null;
            t = next;
        }
        return t.SceneObject;
    }
}

/// <summary>Advances every animator on an active object once per frame, in the order they joined.</summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    private readonly List<Animator> _animators = new();
    private readonly HashSet<(AnimatorController?, string)> _reported = new();
    private bool _advancing;
    private int _cursor;
    private int _end;

    internal AnimationSystem(World world) => _world = world;

    public IReadOnlyList<Animator> Animators => _animators;

    /// <summary>Authoring errors of the graph of every animator in play, checked against its object.</summary>
    public IReadOnlyList<string> ValidateAll()
    {
        var errors = new List<string>();
        foreach (var a in _animators)
            foreach (var e in a.Validate())
                if (!errors.Contains(e)) errors.Add(e); // clones of one template report the same faults once
        return errors;
    }

    internal void Add(Animator a) => _animators.Add(a);

    internal void Remove(Animator a)
    {
        int i = _animators.IndexOf(a);
        if (i < 0) return;
        _animators.RemoveAt(i);
        if (!_advancing) return;
        // Keep the running pass on track when an event or hook removes an animator mid-frame.
        if (i <= _cursor) _cursor--;
        if (i < _end) _end--;
    }

    internal void Advance(float dt)
    {
        _advancing = true;
        try
        {
            // Animators that join during the pass (clones made by events) start next frame.
            _end = _animators.Count;
            for (_cursor = 0; _cursor < _end; _cursor++)
            {
                var a = _animators[_cursor];
                try
                {
                    a.Advance(dt);
                }
                catch (Exception e)
                {
                    _world.ReportError(a, "animation", e);
                }
            }
        }
        finally
        {
            _advancing = false;
        }
    }

    /// <summary>True the first time a misuse of this parameter name with this controller is seen in this world.</summary>
    internal bool FirstReport(AnimatorController? controller, string name) => _reported.Add((controller, name));
}
