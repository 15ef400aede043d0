namespace Palisade.Engine;

/// <summary>
/// Something attached to a scene object: a renderer, a collider, a body, a widget, a behaviour.
/// A component joins the running world when its object is live and active in the hierarchy,
/// and leaves it when the object is deactivated or removed.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    /// <summary>False once the component or its object has been removed.</summary>
    public bool Exists { get; private set; } = true;

    /// <summary>True between joining and leaving the running world.</summary>
    internal bool IsInWorld { get; private set; }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal void EnterWorld()
    {
        if (IsInWorld || !Exists) return;
        IsInWorld = true;
        OnEnterWorld();
    }

    internal void LeaveWorld()
    {
        if (!IsInWorld) return;
        IsInWorld = false;
        OnLeaveWorld();
    }

    internal void MarkRemoved()
    {
        LeaveWorld();
        Exists = false;
        OnRemoved();
    }

    /// <summary>The object became live and active: register with engine systems here.</summary>
    protected internal virtual void OnEnterWorld() { }

    /// <summary>The object was deactivated or is being removed: unregister here.</summary>
    protected internal virtual void OnLeaveWorld() { }

    /// <summary>The component is gone for good.</summary>
    protected internal virtual void OnRemoved() { }

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
