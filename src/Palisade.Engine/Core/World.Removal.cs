namespace Palisade.Engine;

/// <summary>Removing objects: at the end of the frame, after a delay, or at once.</summary>
public sealed partial class World
{
    /// <summary>Objects removed so far, children included.</summary>
    public long RemovedCount { get; private set; }

    private readonly List<SceneObject> _removeAtEnd = new();
    private readonly List<(SceneObject Obj, double DueAt)> _removeLater = new();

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
}
