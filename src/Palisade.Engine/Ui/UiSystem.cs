using System.Numerics;

namespace Palisade.Engine;

/// <summary>One widget under a point, as listed by the hit test.</summary>
/// <param name="Widget">The widget whose rectangle holds the point.</param>
/// <param name="HasImage">Its object carries a shown image that is a ray-cast target.</param>
public readonly record struct UiHit(Widget Widget, bool HasImage);

/// <summary>
/// The user interface on a 1280x720 reference canvas, scaled uniformly to fit the screen and centred
/// (letterbox): the widgets in draw order, their hit test, and button clicks and slider drags from the pointer.
/// </summary>
public sealed class UiSystem
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    private readonly World _world;
    private readonly List<Widget> _widgets = new();
    private readonly List<Widget> _drawList = new();
    private bool _drawListStale;
    private long _nextSerial;
    private Button? _pressed;
    private Slider? _held;

    // Scratch for rebuilding the draw list; kept so that a rebuild allocates nothing once warm.
    private readonly Dictionary<Transform, long> _rootSerials = new();
    private readonly List<Node> _nodes = new();

    internal UiSystem(World world)
    {
        _world = world;
        Focus = new UiFocus(world, this);
    }

    /// <summary>The keyboard's and gamepad's focus on the controls of the panel on top.</summary>
    public UiFocus Focus { get; }

    /// <summary>Widgets on active objects, in the order they (last) joined; the host draws <see cref="DrawList"/> instead.</summary>
    public IReadOnlyList<Widget> Widgets => _widgets;

    /// <summary>
    /// Widgets on active objects in the order the host draws them, back to front: each object's widgets
    /// (in the order they were added), then its children's subtrees. Siblings — and root objects — are
    /// sorted by <see cref="Widget.Order"/> of their first widget (0 for objects without one), ties kept
    /// in hierarchy order (children in the order they were attached, roots in the order their first widget
    /// joined). The host skips entries whose <see cref="Widget.IsShown"/> is false (a disabled text or image).
    /// Rebuilt only when widgets join or leave, objects are re-parented or an order changes.
    /// </summary>
    public IReadOnlyList<Widget> DrawList
    {
        get
        {
            if (_drawListStale) RebuildDrawList();
            return _drawList;
        }
    }

    /// <summary>Number of times the draw list has been rebuilt (for tests and diagnostics).</summary>
    public int DrawListBuilds { get; private set; }

    /// <summary>Screen pixels per canvas pixel, uniform, fitted so the whole canvas shows.</summary>
    public float Scale => MathF.Min(_world.Screen.Width / ReferenceSize.X, _world.Screen.Height / ReferenceSize.Y);

    /// <summary>Screen position (pixels, bottom-left origin) of the canvas's bottom-left corner: half the bars' size.</summary>
    public Vector2 CanvasOrigin => (ScreenSize - ReferenceSize * Scale) * 0.5f;

    /// <summary>Screen pixels to canvas pixels (both with the origin at the bottom-left, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - CanvasOrigin) / Scale;

    /// <summary>Canvas pixels to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => CanvasOrigin + canvas * Scale;

    /// <summary>A widget's rectangle in screen pixels (bottom-left origin, y up).</summary>
    public (Vector2 Min, Vector2 Max) ScreenRectOf(Widget widget)
    {
        var (min, max) = widget.CanvasRect;
        return (CanvasToScreen(min), CanvasToScreen(max));
    }

    /// <summary>The screen point at the centre of a widget: where a scripted finger taps it.</summary>
    public Vector2 ScreenCentreOf(Widget widget) => CanvasToScreen(widget.CanvasCentre);

    /// <summary>The button a press began on, while the primary button is held; null otherwise.</summary>
    public Button? PressedButton => _pressed;

    private Vector2 ScreenSize => new(_world.Screen.Width, _world.Screen.Height);

    /// <summary>
    /// Lists every shown widget whose rectangle holds the screen point — all of them, not only the
    /// top-most — top-most first, replacing the contents of <paramref name="results"/>. Widgets of inactive
    /// objects, disabled texts and disabled images are not listed.
    /// </summary>
    public void HitTest(Vector2 screenPoint, List<UiHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var p = ScreenToCanvas(screenPoint);
        var list = DrawList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var w = list[i];
            if (!w.IsShown || !w.ContainsCanvasPoint(p)) continue;
            results.Add(new UiHit(w, CarriesTargetImage(w.SceneObject)));
        }
    }

    /// <summary>True when at least one widget under the point carries a ray-cast image (see <see cref="HitTest"/>).</summary>
    public bool IsOverImage(Vector2 screenPoint)
    {
        var p = ScreenToCanvas(screenPoint);
        var list = DrawList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var w = list[i];
            if (w.IsShown && w.ContainsCanvasPoint(p) && CarriesTargetImage(w.SceneObject)) return true;
        }
        return false;
    }

    /// <summary>
    /// The button a press at this point goes to: the top-most ray-cast image, button or bound slider
    /// under the point takes the press, and passes it to the first button (or bound slider) on its own
    /// object or its ancestors. Null when nothing takes it, or what takes it belongs to no button (a
    /// panel's background shields what lies beneath; a slider keeps its press).
    /// </summary>
    public Button? ButtonAt(Vector2 screenPoint) => PressTargetAt(screenPoint) as Button;

    /// <summary>The button or bound slider a press at this point goes to, by the rule of <see cref="ButtonAt"/>.</summary>
    private Widget? PressTargetAt(Vector2 screenPoint)
    {
        var p = ScreenToCanvas(screenPoint);
        var list = DrawList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var w = list[i];
            bool takes = w is Button || w is Image { RaycastTarget: true } || w is Slider { TakesPresses: true };
            if (!takes || !w.IsShown || !w.ContainsCanvasPoint(p)) continue;
            for (var t = w.Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Button>() is { IsShown: true } b) return b;
                if (t.SceneObject.GetComponent<Slider>() is { TakesPresses: true } s) return s;
            }
            return null;
        }
        return null;
    }

    /// <summary>
    /// Delivers clicks from the primary pointer; the world calls it right after sampling input. A press
    /// remembers the button it went to; a release clicks that button when it goes to the same button.
    /// A press that goes to a bound slider holds it: the slider follows the pointer until the release.
    /// </summary>
    internal void ProcessPointer()
    {
        var input = _world.Input;
        if (input.PrimaryPressed)
        {
            var target = PressTargetAt(input.PointerPosition);
            _pressed = target as Button;
            _held = target as Slider;
            _held?.PointerHolds(ScreenToCanvas(input.PointerPosition));
        }
        else if (input.PrimaryReleased)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null && ButtonAt(input.PointerPosition) == pressed) pressed.Click();
            var held = _held;
            _held = null;
            held?.PointerLetGo(ScreenToCanvas(input.PointerPosition));
        }
        else if (input.PrimaryHeld)
        {
            _held?.PointerHolds(ScreenToCanvas(input.PointerPosition));
        }
        else
        {
            _pressed = null;
            _held?.PointerLost();
            _held = null;
        }
    }

    /// <summary>The keys' and the gamepad's turn, right after the pointer's: see <see cref="UiFocus"/>.</summary>
    internal void ProcessFocus() => Focus.Process();

    internal void BeginStep() => Focus.BeginStep();

    private static bool CarriesTargetImage(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Image { RaycastTarget: true, IsShown: true }) return true;
        return false;
    }

    internal void Add(Widget w)
    {
        if (w.IsRegistered) return;
        if (w.JoinSerial == 0) w.JoinSerial = ++_nextSerial;
        w.IsRegistered = true;
        _widgets.Add(w);
        _drawListStale = true;
    }

    internal void Remove(Widget w)
    {
        if (!w.IsRegistered) return;
        w.IsRegistered = false;
        _widgets.Remove(w);
        if (_pressed == w) _pressed = null;
        if (_held == w)
        {
            _held.PointerLost();
            _held = null;
        }
        _drawListStale = true;
    }

    internal void MarkOrderDirty() => _drawListStale = true;

    /// <summary>An object moved to another parent: the draw order changes if widgets are in its subtree.</summary>
    internal void OnReparented(SceneObject obj)
    {
        if (_widgets.Count == 0 || _drawListStale) return;
        if (HasRegisteredWidget(obj.Transform)) _drawListStale = true;
    }

    private static bool HasRegisteredWidget(Transform t)
    {
        var components = t.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Widget { IsRegistered: true }) return true;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (HasRegisteredWidget(children[i])) return true;
        return false;
    }

    // ---- draw order ---------------------------------------------------------------------------

    private void RebuildDrawList()
    {
        _drawListStale = false;
        DrawListBuilds++;
        _drawList.Clear();
        _rootSerials.Clear();
        _nodes.Clear();

        foreach (var w in _widgets)
        {
            var root = w.Transform;
            while (root.Parent is not null) root = root.Parent;
            if (!_rootSerials.TryGetValue(root, out var serial) || w.JoinSerial < serial) _rootSerials[root] = w.JoinSerial;
        }
        foreach (var (root, serial) in _rootSerials) _nodes.Add(new Node(root, OrderOf(root), serial));
        _nodes.Sort(0, _nodes.Count, NodeComparer.Instance);
        int count = _nodes.Count;
        for (int i = 0; i < count; i++) Visit(_nodes[i].Transform);
        _nodes.Clear();
        _rootSerials.Clear();
    }

    private void Visit(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Widget { IsRegistered: true } w) _drawList.Add(w);

        var children = t.Children;
        if (children.Count == 0) return;
        // Children go to the end of the shared scratch list, sorted there; deeper visits append beyond them.
        int start = _nodes.Count;
        for (int i = 0; i < children.Count; i++) _nodes.Add(new Node(children[i], OrderOf(children[i]), i));
        _nodes.Sort(start, children.Count, NodeComparer.Instance);
        int end = _nodes.Count;
        for (int i = start; i < end; i++) Visit(_nodes[i].Transform);
        _nodes.RemoveRange(start, _nodes.Count - start);
    }

    private static int OrderOf(Transform t)
    {
        var components = t.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Widget w && w.Exists) return w.Order;
        return 0;
    }

    private readonly record struct Node(Transform Transform, int Order, long Tie);

    private sealed class NodeComparer : IComparer<Node>
    {
        public static readonly NodeComparer Instance = new();

        public int Compare(Node a, Node b)
        {
            int c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Tie.CompareTo(b.Tie);
        }
    }
}
