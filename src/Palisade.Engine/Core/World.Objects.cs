using System.Numerics;

namespace Palisade.Engine;

/// <summary>The world's objects: made empty or cloned from a template, and kept across scene loads.</summary>
public sealed partial class World
{
    /// <summary>Templates cloned so far (a frame that clones nothing should allocate nothing).</summary>
    public long CloneCount { get; private set; }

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
}
