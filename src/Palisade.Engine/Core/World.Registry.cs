namespace Palisade.Engine;

/// <summary>Finding objects by name and behaviours by class.</summary>
public sealed partial class World
{
    private readonly Dictionary<Type, List<Behaviour>> _byType = new();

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
}
