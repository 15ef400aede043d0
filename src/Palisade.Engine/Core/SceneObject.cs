namespace Palisade.Engine;

/// <summary>
/// An object in the world: a name, a tag, a layer, an active flag, a transform and its components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }

    public string Name { get; set; }

    /// <summary>A free-form tag ("Enemy", "Barrier"); "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index 0 to 31; see <see cref="Layers"/>.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>False once the object has been removed; a reference to a removed object counts as absent.</summary>
    public bool Exists { get; private set; } = true;

    /// <summary>True for a live reference: not null and not removed.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is { Exists: true };

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors active, and not removed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (!Exists) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>True once the object has been handed to the running world (after its template or scene was built).</summary>
    internal bool IsLive { get; set; }

    /// <summary>Index in the world's object list, for constant-time removal.</summary>
    internal int WorldIndex { get; set; } = -1;

    /// <summary>The scene that owns this root object; -1 for objects kept across scene loads.</summary>
    internal int SceneGeneration { get; set; }

    internal bool RemovalRequested { get; set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Shows or hides the object; hiding stops its behaviours, sequences, colliders and drawing.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || !Exists) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        World.OnActivityChanged(this, was);
    }

    internal void OnHierarchyChanged(bool wasActiveInHierarchy)
    {
        World.Ui.OnReparented(this);
        World.OnActivityChanged(this, wasActiveInHierarchy);
    }

    /// <summary>Adds a component. On a live active object its callbacks run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component and lets <paramref name="init"/> set its fields before any callback runs.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        init(c);
        return AddComponent(c);
    }

    /// <summary>Adds an already constructed component.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (!Exists) throw new InvalidOperationException($"'{Name}' has been removed.");
        component.Attach(this);
        _components.Add(component);
        if (IsLive) World.OnComponentAdded(this, component);
        return component;
    }

    /// <summary>The first component of this class (or a subclass) on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.Exists) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component of this class on this object, appended to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.Exists) results.Add(t);
    }

    /// <summary>The first component of this class on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of this class on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Creates a child object at local position zero.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = World.CreateObjectInternal(name, live: IsLive);
        child.Transform.SetParent(Transform, keepWorldPlacement: false);
        return child;
    }

    /// <summary>The descendant with this name, depth first, or null.</summary>
    public SceneObject? FindChild(string name) => Transform.FindDescendant(name)?.SceneObject;

    internal void MarkRemoved() => Exists = false;

    internal List<Component> ComponentList => _components;

    public override string ToString() => Name;
}
