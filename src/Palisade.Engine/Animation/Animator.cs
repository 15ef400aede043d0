namespace Palisade.Engine;

/// <summary>
/// The animation state machine of an object: parameters, the current state and its clip.
/// Advanced by the world after the every-frame callbacks, on scaled time.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    /// <summary>The authored graph (shared by every clone of a template; running state lives here).</summary>
    public AnimatorController? Controller { get; set; }

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of the current state, or null before the controller starts.</summary>
    public string? CurrentStateName { get; internal set; }

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime { get; internal set; }

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Sets a trigger; it stays set until a transition consumes it.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public bool IsInState(string name) => CurrentStateName == name;

    protected internal override void OnEnterWorld() => World.Animation.Add(this);

    protected internal override void OnLeaveWorld() => World.Animation.Remove(this);

    internal void Advance(float dt) { }
}

/// <summary>An authored animation graph: parameters, states with clips, transitions and state hooks.</summary>
public sealed class AnimatorController
{
    public AnimatorController(string name) => Name = name;

    public string Name { get; }
}

/// <summary>Something attached to a state that is told when the state is left.</summary>
public abstract class StateHook
{
    /// <summary>The state that carries this hook was left.</summary>
    public virtual void OnStateExit(Animator animator, string stateName) { }
}

/// <summary>Advances every active animator once per frame.</summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    private readonly List<Animator> _animators = new();

    internal AnimationSystem(World world) => _world = world;

    public IReadOnlyList<Animator> Animators => _animators;

    internal void Add(Animator a) => _animators.Add(a);

    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Advance(float dt)
    {
        int n = _animators.Count;
        for (int i = 0; i < n && i < _animators.Count; i++) _animators[i].Advance(dt);
    }
}
