namespace Palisade.Engine;

/// <summary>
/// A named blueprint of an object tree. Cloning runs the blueprint to build a fresh tree, so clones
/// never share running state with each other or with the template.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    /// <param name="name">Name of the root object of every clone.</param>
    /// <param name="build">Adds components, children and authored field values to a new root object.</param>
    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds the tree outside the running world; the world makes it live.</summary>
    internal SceneObject Build(World world)
    {
        var root = world.CreateObjectInternal(Name, live: false);
        _build(root);
        return root;
    }

    public override string ToString() => Name;
}
