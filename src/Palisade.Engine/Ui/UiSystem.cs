using System.Numerics;

namespace Palisade.Engine;

/// <summary>One widget under a point, as listed by the hit test.</summary>
public readonly record struct UiHit(Widget Widget, bool HasImage);

/// <summary>
/// The user interface on a 1280x720 reference canvas scaled to the screen: widgets, their hit test,
/// and button clicks from the pointer.
/// </summary>
public sealed class UiSystem
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    private readonly World _world;
    private readonly List<Widget> _widgets = new();

    internal UiSystem(World world) => _world = world;

    public IReadOnlyList<Widget> Widgets => _widgets;

    /// <summary>Canvas pixels per screen pixel, uniform, fitted so the canvas fills the screen's shorter side.</summary>
    public float Scale => MathF.Min(_world.Screen.Width / ReferenceSize.X, _world.Screen.Height / ReferenceSize.Y);

    /// <summary>Screen pixels to canvas pixels.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = Scale;
        var offset = (new Vector2(_world.Screen.Width, _world.Screen.Height) - ReferenceSize * s) * 0.5f;
        return (screen - offset) / s;
    }

    /// <summary>Lists every shown widget under a screen point, all of them, top-most first.</summary>
    public void HitTest(Vector2 screenPoint, List<UiHit> results)
    {
        var p = ScreenToCanvas(screenPoint);
        for (int i = _widgets.Count - 1; i >= 0; i--)
        {
            var w = _widgets[i];
            if (!w.IsShown) continue;
            if (w is Image { RaycastTarget: false }) continue;
            var (min, max) = w.CanvasRect;
            if (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y) continue;
            results.Add(new UiHit(w, w.SceneObject.GetComponent<Image>() is { RaycastTarget: true }));
        }
    }

    /// <summary>True when at least one widget under the point carries an image.</summary>
    public bool IsOverImage(Vector2 screenPoint)
    {
        var p = ScreenToCanvas(screenPoint);
        for (int i = _widgets.Count - 1; i >= 0; i--)
        {
            if (_widgets[i] is not Image { RaycastTarget: true } img || !img.IsShown) continue;
            var (min, max) = img.CanvasRect;
            if (p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y) return true;
        }
        return false;
    }

    internal void Add(Widget w) => _widgets.Add(w);

    internal void Remove(Widget w) => _widgets.Remove(w);

    internal void ProcessPointer() { }
}
