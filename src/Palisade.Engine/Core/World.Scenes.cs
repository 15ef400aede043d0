namespace Palisade.Engine;

/// <summary>Scenes: authored into objects that wait, switched in, and unloaded.</summary>
public sealed partial class World
{
    private readonly List<SceneObject> _buildingScene = new();
    private int _sceneGeneration;      // of the loaded scene; runtime objects belong to it
    private int _buildingGeneration;   // of the scene being authored (the next one)
    private int _stagedGeneration = -2; // of a scene authored ahead and waiting to be switched in, or -2
    private bool _isBuildingScene;

    internal void UnloadSceneObjects()
    {
        // Roots of the loaded scene go, with everything under them; kept objects, and a scene
        // prepared ahead to replace this one, stay.
        var roots = new List<SceneObject>();
        foreach (var o in _objects)
            if (o.SceneGeneration != -1 && o.SceneGeneration != _stagedGeneration && o.Transform.Parent is null) roots.Add(o);
        foreach (var r in roots) DestroyTree(r);
        _removeAtEnd.Clear();
        _removeLater.RemoveAll(static r => !r.Obj.Exists);
        RunRemovalsCompaction();
    }

    private void RunRemovalsCompaction()
    {
        _everyFrame.RemoveAll(static b => !b.Exists);
        _physicsStep.RemoveAll(static b => !b.Exists);
        _lateFrame.RemoveAll(static b => !b.Exists);
        _firstFrameQueue.RemoveAll(static b => !b.Exists);
        _listsNeedCompaction = false;
    }

    /// <summary>Authors a scene and makes it live at once (after the loaded scene was unloaded).</summary>
    internal void BuildScene(SceneDefinition scene) => Activate(Author(scene));

    /// <summary>
    /// Authors a scene ahead of its switch: its objects exist but are not live, so nothing of it runs,
    /// draws or can be found, and the loaded scene goes on undisturbed until <see cref="ActivateStaged"/>.
    /// </summary>
    internal StagedScene StageScene(SceneDefinition scene)
    {
        var staged = Author(scene);
        _stagedGeneration = staged.Generation;
        return staged;
    }

    /// <summary>Replaces the loaded scene by a staged one: the old scene's objects go, the staged ones go live.</summary>
    internal void ActivateStaged(StagedScene staged)
    {
        UnloadSceneObjects();
        _stagedGeneration = -2;
        Activate(staged);
    }

    /// <summary>Drops a staged scene that will not be switched in.</summary>
    internal void DiscardStaged(StagedScene staged)
    {
        _stagedGeneration = -2;
        foreach (var o in staged.Objects)
            if (o.Exists && o.Transform.Parent is null) DestroyTree(o);
    }

    private StagedScene Author(SceneDefinition scene)
    {
        _buildingGeneration = _sceneGeneration + 1;
        _isBuildingScene = true;
        _buildingScene.Clear();
        SceneObject[] built;
        try
        {
            scene.Build(this);
        }
        catch
        {
            // Half an authored scene must not linger in the world.
            foreach (var o in _buildingScene)
                if (o.Exists && o.Transform.Parent is null) DestroyTree(o);
            throw;
        }
        finally
        {
            _isBuildingScene = false;
            built = _buildingScene.ToArray();
            _buildingScene.Clear();
        }
        return new StagedScene(scene, _buildingGeneration, built);
    }

    private void Activate(StagedScene staged)
    {
        _sceneGeneration = staged.Generation;
        // Authoring is complete: the scene's objects join in the order they were created.
        foreach (var o in staged.Objects) o.IsLive = true;
        var joined = new List<SceneObject>();
        foreach (var o in staged.Objects)
            if (o.Exists && o.Transform.Parent is null && o.ActiveInHierarchy) CollectActive(o, joined);
        Enter(joined);
    }
}

/// <summary>A scene whose objects are authored and wait, not yet live, to be switched in.</summary>
internal sealed record StagedScene(SceneDefinition Scene, int Generation, SceneObject[] Objects);
