using Palisade.Engine;

namespace Palisade.Scripting;

/// <summary>
/// How a script names scene objects. A name is an object's own name ("PauseButton"), or a path of
/// names joined by '/' that ends at the object ("Resume/Caption", "pausePanel/Box/Resume/Caption"),
/// for objects whose names are shared. Where several objects answer to a name, the first in the
/// scene's order is meant.
/// </summary>
public static class UiNames
{
    public static bool Matches(SceneObject obj, string name)
    {
        if (!name.Contains('/')) return obj.Name == name;
        var t = obj.Transform;
        var parts = name.Split('/');
        for (int i = parts.Length - 1; i >= 0; i--, t = t.Parent!)
        {
            if (t is null || t.SceneObject.Name != parts[i]) return false;
            if (i > 0 && t.Parent is null) return false;
        }
        return true;
    }

    /// <summary>
    /// The object's path from below its root ("pausePanel/Box/Resume/Caption" under "Canvas"); a root
    /// object's own name. The root of a UI tree is the canvas, which every path would share.
    /// </summary>
    public static string PathBelowRoot(SceneObject obj)
    {
        if (obj.Transform.Parent is null) return obj.Name;
        var names = new List<string>();
        for (var t = obj.Transform; t.Parent is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
