using Palisade.Engine;

namespace Palisade.Scripting;

/// <summary>
/// The user interface as a script sees it: which UI objects show, what their texts say, and which
/// widget a click on a name presses.
/// <para>
/// A UI object is an object carrying a widget (text, image, slider, button) or a panel: an object
/// below a root (the canvas) that holds widgets further down, such as "HUD". It counts as active when
/// it is active in the hierarchy, even if its own text or image is switched off.
/// </para>
/// </summary>
public static class UiView
{
    /// <summary>Names of the active UI objects, each once, in ordinal order.</summary>
    public static SortedSet<string> ActiveNames(World world)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var widget in world.Ui.DrawList)
        {
            var t = widget.Transform;
            names.Add(t.SceneObject.Name);
            for (t = t.Parent; t is not null && t.Parent is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        }
        return names;
    }

    /// <summary>
    /// Every active, enabled text by its object: keyed by the object's name where no other object in
    /// the world carries a text of that name (shown or not, so a key does not change as panels open
    /// and close), otherwise by its path below the canvas ("pausePanel/Box/Resume/Caption").
    /// Contents are raw, mark-up included. Keys in ordinal order.
    /// </summary>
    public static SortedDictionary<string, string> Texts(World world)
    {
        var textNames = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var obj in world.Objects)
            if (obj.Exists && obj.GetComponent<Text>() is not null) textNames[obj.Name] = textNames.GetValueOrDefault(obj.Name) + 1;

        var texts = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var widget in world.Ui.DrawList)
        {
            if (widget is not Text { IsShown: true } text) continue;
            var obj = text.SceneObject;
            string key = textNames.GetValueOrDefault(obj.Name) > 1 ? UiNames.PathBelowRoot(obj) : obj.Name;
            // Two texts on one path (same-named siblings, or two texts on one object) stay apart.
            string unique = key;
            for (int n = 2; texts.ContainsKey(unique); n++) unique = $"{key}#{n}";
            texts[unique] = text.Content;
        }
        return texts;
    }

    /// <summary>
    /// The widget a click on <paramref name="name"/> presses: on the first object in the UI's order
    /// (the order it draws, back to front) that answers to the name and shows a widget, its button if
    /// it has one, else its first shown widget.
    /// </summary>
    /// <exception cref="InvalidOperationException">No object answers to the name with a shown widget; the message says why.</exception>
    public static Widget ClickTarget(World world, string name)
    {
        foreach (var widget in world.Ui.DrawList)
        {
            if (!widget.IsShown || !UiNames.Matches(widget.SceneObject, name)) continue;
            return widget.SceneObject.GetComponent<Button>() is { IsShown: true } button ? button : widget;
        }
        throw new InvalidOperationException(WhyNotClickable(world, name));
    }

    private static string WhyNotClickable(World world, string name)
    {
        var named = world.Objects.Where(o => o.Exists && UiNames.Matches(o, name)).ToList();
        if (named.Count == 0) return $"no object is named '{name}'";
        var active = named.Where(o => o.ActiveInHierarchy).ToList();
        if (active.Count == 0) return $"'{name}' is not active (it or a panel above it is hidden)";
        if (!active.Any(o => o.GetComponent<Widget>() is not null)) return $"'{name}' carries no UI widget to click";
        return $"'{name}' shows no widget (its text or image is switched off)";
    }
}
