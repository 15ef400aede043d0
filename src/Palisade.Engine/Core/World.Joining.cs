namespace Palisade.Engine;

/// <summary>Objects and components joining the running world and leaving it, with their enable and disable callbacks.</summary>
public sealed partial class World
{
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
}
