namespace Palisade.Engine;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>Holds true or false until set again.</summary>
    Bool,

    /// <summary>Set by <see cref="Animator.SetTrigger(string)"/>; stays set until a transition that tests it fires.</summary>
    Trigger,
}

/// <summary>A parameter of a graph, with the value every animator starts with.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, bool DefaultValue);

/// <summary>What a transition condition asks of its parameter.</summary>
public enum AnimatorConditionMode
{
    IsTrue,
    IsFalse,
    TriggerSet,
}

/// <summary>One condition of a transition; all conditions of a transition must hold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode);

/// <summary>
/// Something attached to a state that is told when the state is left. One hook instance serves every
/// animator that plays the graph, so it keeps no per-object state of its own.
/// </summary>
public abstract class StateHook
{
    /// <summary>The state that carries this hook was left (by a transition).</summary>
    public virtual void OnStateExit(Animator animator, string stateName) { }
}

/// <summary>
/// An authored animation graph: parameters, states with clips, transitions and state hooks. One
/// controller is shared by every clone of a template; the running state lives in each <see cref="Animator"/>.
/// Authoring is meant to finish before the graph plays; changes made later are picked up by every
/// animator on its next advance (parameters and states may only be added, so running values are kept).
/// </summary>
public sealed partial class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly object _compileLock = new();
    private AnimatorState? _defaultState;
    private volatile int _version;
    private AnimatorGraph? _compiled;

    public AnimatorController(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions that may leave whatever state is playing; tried before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator enters first.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            _defaultState = value;
            MarkChanged();
        }
    }

    /// <summary>Adds a bool parameter.</summary>
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue);

    /// <summary>Adds a trigger parameter.</summary>
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, false);

    /// <summary>Adds a state playing <paramref name="clip"/> (none: the state shows nothing new and counts as finished).</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, params StateHook[] hooks)
    {
        ArgumentNullException.ThrowIfNull(name);
        var state = new AnimatorState(this, name, _states.Count, clip);
        foreach (var h in hooks ?? Array.Empty<StateHook>()) state.HooksList.Add(h);
        _states.Add(state);
        clip?.AddUser(this);
        MarkChanged();
        return state;
    }

    /// <summary>Adds and returns a transition from any state to <paramref name="target"/>.</summary>
    public AnimatorTransition FromAnyState(AnimatorState target)
    {
        var t = new AnimatorTransition(this, null, target);
        _anyState.Add(t);
        MarkChanged();
        return t;
    }

    /// <summary>The first state of this name, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>The parameter of this name, or null.</summary>
    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in _parameters)
            if (p.Name == name) return p;
        return null;
    }

    public override string ToString() => Name;

    internal int Version => _version;

    internal void MarkChanged() => Interlocked.Increment(ref _version);

    /// <summary>The graph in its playing form, rebuilt when authoring changed it.</summary>
    internal AnimatorGraph Compiled()
    {
        var g = _compiled;
        if (g is not null && g.Version == _version) return g;
        lock (_compileLock)
        {
            g = _compiled;
            int version = _version;
            if (g is null || g.Version != version)
            {
                g = AnimatorGraph.Build(this, version);
                _compiled = g;
            }
            return g;
        }
    }

    internal List<AnimatorParameter> ParameterList => _parameters;

    internal List<AnimatorState> StateList => _states;

    internal List<AnimatorTransition> AnyStateList => _anyState;

    private AnimatorController AddParameter(string name, AnimatorParameterType type, bool defaultValue)
    {
        ArgumentNullException.ThrowIfNull(name);
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        MarkChanged();
        return this;
    }
}

/// <summary>A state of a graph: a clip, hooks told when the state is left, and transitions out of it.</summary>
public sealed class AnimatorState
{
    private AnimationClip? _clip;

    internal AnimatorState(AnimatorController controller, string name, int index, AnimationClip? clip)
    {
        Controller = controller;
        Name = name;
        Index = index;
        _clip = clip;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            value?.AddUser(Controller);
            Controller.MarkChanged();
        }
    }

    public IReadOnlyList<StateHook> Hooks => HooksList;

    /// <summary>This state's own transitions, in the order they are tried.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    /// <summary>Attaches a hook that is told when this state is left.</summary>
    public AnimatorState AddHook(StateHook hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        HooksList.Add(hook);
        Controller.MarkChanged();
        return this;
    }

    /// <summary>Adds and returns a transition from this state to <paramref name="target"/>.</summary>
    public AnimatorTransition To(AnimatorState target)
    {
        var t = new AnimatorTransition(Controller, this, target);
        TransitionList.Add(t);
        Controller.MarkChanged();
        return t;
    }

    public override string ToString() => Name;

    internal int Index { get; }

    internal List<StateHook> HooksList { get; } = new();

    internal List<AnimatorTransition> TransitionList { get; } = new();
}

/// <summary>
/// A transition between states. It fires when all its conditions hold and, if it has an exit time,
/// once the normalized time of the playing state has reached that exit time.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = new();
    private float? _exitTime;
    private bool _canReenter;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _controller = controller;
        Source = source;
        Target = target;
    }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Target { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Normalized time of the playing state (1 = one full clip) at or after which the transition may fire; null for none.</summary>
    public float? ExitTime
    {
        get => _exitTime;
        set
        {
            _exitTime = value;
            _controller.MarkChanged();
        }
    }

    /// <summary>For a transition from any state: whether it may fire while its target is the playing state (restarting it). Off by default.</summary>
    public bool CanReenter
    {
        get => _canReenter;
        set
        {
            _canReenter = value;
            _controller.MarkChanged();
        }
    }

    /// <summary>Requires the bool parameter <paramref name="parameter"/> to equal <paramref name="value"/>.</summary>
    public AnimatorTransition When(string parameter, bool value = true) =>
        AddCondition(parameter, value ? AnimatorConditionMode.IsTrue : AnimatorConditionMode.IsFalse);

    /// <summary>Requires the trigger <paramref name="trigger"/> to be set; firing the transition consumes it.</summary>
    public AnimatorTransition WhenTrigger(string trigger) => AddCondition(trigger, AnimatorConditionMode.TriggerSet);

    /// <summary>Lets the transition fire only once the playing state's normalized time has reached <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Lets a transition from any state restart its target while the target is playing.</summary>
    public AnimatorTransition AllowReenter()
    {
        CanReenter = true;
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? "Any State"} -> {Target.Name}";

    private AnimatorTransition AddCondition(string parameter, AnimatorConditionMode mode)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        _conditions.Add(new AnimatorCondition(parameter, mode));
        _controller.MarkChanged();
        return this;
    }
}
