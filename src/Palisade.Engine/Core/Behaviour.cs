using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// Base of the game's classes. The world calls the callbacks at fixed moments of the object's life,
/// in the frame order of <see cref="World.Step"/>. Override only what you need: a behaviour that does
/// not override a per-frame callback costs nothing in that pass.
/// <para>
/// Delayed calls, sequences and animation events name a behaviour's methods, and the world finds
/// which callbacks a class overrides, by reflection. The annotation keeps every method of every
/// class derived from this one (and of its base classes) in a trimmed, ahead-of-time compiled build.
/// </para>
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.AllMethods)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether the behaviour receives its callbacks. Switching it runs <see cref="OnEnable"/> or <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsInWorld) World.OnBehaviourEnabledChanged(this, value);
        }
    }

    /// <summary>Enabled, on an object that is live and active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsInWorld;

    internal bool CreatedCalled { get; set; }
    internal bool Registered { get; set; }
    internal bool FirstFrameDone { get; set; }
    internal bool QueuedForFirstFrame { get; set; }
    internal bool EnableCalled { get; set; }
    internal BehaviourCallbacks Overrides { get; set; }

    // ---- callbacks -------------------------------------------------------------------------

    /// <summary>Once, when the object first joins the running world, before any first frame.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Each time the behaviour becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Once, in the frame after the behaviour was first enabled, before its first every-frame call.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnEveryFrame() { }

    /// <summary>Every fixed physics step (0.02 s of scaled game time).</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Every frame, after every behaviour's every-frame call, sequences and animation.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Another collider began to overlap a collider of this object.</summary>
    protected internal virtual void OnTriggerContact(Collider2D other) { }

    /// <summary>Each time the behaviour stops receiving callbacks (disabled, deactivated or removed).</summary>
    protected internal virtual void OnDisable() { }

    // ---- conveniences: the world's services as the game reaches them --------------------------

    public GameTime Time => World.Time;

    public GameRandom Random => World.Random;

    public GameLog Log => World.Log;

    public ProgressStore Store => World.Store;

    public InputSystem Input => World.Input;

    public SceneManager Scenes => World.Scenes;

    public string Name => SceneObject.Name;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Clones a template at a world position and rotation; its created and enabled callbacks have run on return.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        World.Clone(template, position, rotation);

    /// <summary>Removes an object at the end of this frame.</summary>
    public void Destroy(SceneObject obj) => World.Remove(obj);

    /// <summary>Removes an object after <paramref name="delay"/> seconds of scaled game time.</summary>
    public void Destroy(SceneObject obj, float delay) => World.Remove(obj, delay);

    /// <summary>Removes an object at once.</summary>
    public void DestroyImmediate(SceneObject obj) => World.RemoveNow(obj);

    public T? FindObjectOfType<T>() where T : Behaviour => World.FindObjectOfType<T>();

    /// <summary>Begins a timed sequence; its first step runs before this returns.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => World.Sequences.Start(this, routine);

    /// <summary>Begins the timed sequence returned by this behaviour's public or private method of that name.</summary>
    public Sequence StartSequence(string methodName) => World.Sequences.Start(this, methodName);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    /// <summary>Calls this behaviour's method <paramref name="methodName"/> after <paramref name="delay"/> seconds of scaled game time.</summary>
    public void Invoke(string methodName, float delay) => World.Sequences.Invoke(this, methodName, delay);
}
