using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>Authors the first-time hints: a line of text on a dark strip that lets every press through to what lies under it.</summary>
public static class HintAuthoring
{
    private static readonly Color Strip = new(14, 16, 28, 200);
    private const float Height = 44f;

    /// <summary>
    /// The hint <paramref name="name"/> under <paramref name="parent"/>, hidden until its moment, and its
    /// <see cref="FirstTimeHint"/> on <paramref name="host"/>, whose object is alive while the hint may show;
    /// <paramref name="order"/> above 0 draws it over widgets that join later (pages opened after it);
    /// <paramref name="keys"/> words it again whenever the keys are bound anew.
    /// </summary>
    public static FirstTimeHint Add(SceneObject host, SceneObject parent, string name, string text, string record, int fontSize,
        Vector2 anchor, Vector2 centre, float width, Func<bool>? showWhen = null, Func<bool>? doneWhen = null, int order = 0,
        Func<KeyBindings, string>? keys = null)
    {
        var hint = parent.CreateChild(name);
        var strip = hint.AddComponent<Image>(i => { i.Color = Strip; i.RaycastTarget = false; });
        strip.Place(anchor, centre, new Vector2(width, Height + 12f));
        var line = SceneAuthoring.AddText(hint, name + "Text", text, fontSize, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - 20f, Height));
        strip.Order = line.Order = order;
        if (keys is not null) line.SceneObject.AddComponent<KeysHelp>(k => { k.keysText = line; k.wording = keys; });
        hint.SetActive(false);
        return host.AddComponent<FirstTimeHint>(h =>
        {
            h.hint = hint;
            h.record = record;
            h.showWhen = showWhen;
            h.doneWhen = doneWhen;
        });
    }
}
