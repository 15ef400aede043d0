using System.Globalization;
using System.Numerics;

namespace Palisade.Engine;

/// <summary>Horizontal and vertical placement of text inside its rectangle.</summary>
public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>How an image's fill amount cuts it.</summary>
public enum FillMethod
{
    /// <summary>The whole image is drawn whatever the fill amount.</summary>
    None,

    /// <summary>
    /// Filled from the left edge: the host draws the left <see cref="Image.FillAmount"/> share of the
    /// rectangle (and of the sprite's source rectangle), see <see cref="Image.FilledCanvasRect"/>.
    /// </summary>
    Horizontal,

    /// <summary>
    /// Filled clockwise from the top, as a pie: the host draws the sector that starts at the rectangle's
    /// top (12 o'clock) and sweeps clockwise by <see cref="Image.RadialSweepDegrees"/>.
    /// </summary>
    Radial360,
}

/// <summary>
/// A rectangle on the reference canvas (1280x720 pixels, origin bottom-left, y up), anchored to the
/// rectangle of the nearest ancestor object that carries a widget, or to the canvas. Anchors are
/// fractions of that parent rectangle; offsets are pixels added to the anchored corners.
/// Each widget has its own rectangle, also when several widgets share one object.
/// The object's transform does not move a widget: anchors and offsets alone place it.
/// </summary>
public abstract class Widget : Component
{
    private int _order;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pixels added to the lower-left anchored corner.</summary>
    public Vector2 OffsetMin { get; set; } = new(-50, -50);

    /// <summary>Pixels added to the upper-right anchored corner.</summary>
    public Vector2 OffsetMax { get; set; } = new(50, 50);

    /// <summary>
    /// Sorts an object among its siblings (and root objects among roots) for drawing: lower first,
    /// equal orders keep their hierarchy order. An object's order is the order of its first widget;
    /// its whole subtree draws with it. See <see cref="UiSystem.DrawList"/>.
    /// </summary>
    public int Order
    {
        get => _order;
        set
        {
            if (_order == value) return;
            _order = value;
            if (IsInWorld) World.Ui.MarkOrderDirty();
        }
    }

    /// <summary>Serial of the widget's first joining, fixing the order of root objects; 0 before that.</summary>
    internal long JoinSerial { get; set; }

    /// <summary>Listed by the UI system: on a live, active object.</summary>
    internal bool IsRegistered { get; set; }

    /// <summary>Places the widget with a fixed size centred on a point relative to an anchor of its parent.</summary>
    public void Place(Vector2 anchor, Vector2 centreOffset, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        OffsetMin = centreOffset - size * 0.5f;
        OffsetMax = centreOffset + size * 0.5f;
    }

    /// <summary>Stretches the widget over its parent with a margin in pixels.</summary>
    public void Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(margin);
        OffsetMax = new Vector2(-margin);
    }

    /// <summary>The rectangle on the reference canvas: (min corner, max corner).</summary>
    public (Vector2 Min, Vector2 Max) CanvasRect
    {
        get
        {
            var (pmin, pmax) = ParentRect();
            var size = pmax - pmin;
            var min = pmin + size * AnchorMin + OffsetMin;
            var max = pmin + size * AnchorMax + OffsetMax;
            return (min, max);
        }
    }

    /// <summary>Centre of <see cref="CanvasRect"/>.</summary>
    public Vector2 CanvasCentre
    {
        get
        {
            var (min, max) = CanvasRect;
            return (min + max) * 0.5f;
        }
    }

    /// <summary>Drawn and hit-tested: on an active object (and, for texts and images, enabled).</summary>
    public virtual bool IsShown => IsInWorld;

    /// <summary>True when the canvas point lies inside the rectangle, edges included.</summary>
    public bool ContainsCanvasPoint(Vector2 p)
    {
        var (min, max) = CanvasRect;
        return p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y;
    }

    /// <summary>A widget binds an operation of its target behaviour itself, not a lambda, so that its name can be told.</summary>
    /// <exception cref="ArgumentException">The operation is not a method of <paramref name="target"/>.</exception>
    private protected static void CheckBinding(string kind, Behaviour target, Delegate operation)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(operation);
        if (!ReferenceEquals(operation.Target, target))
            throw new ArgumentException(
                $"A {kind} binds an operation of its target behaviour ({target.GetType().Name}); '{operation.Method.Name}' is not one (pass the method itself, not a lambda).",
                nameof(operation));
    }

    private (Vector2, Vector2) ParentRect()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var w = t.SceneObject.GetComponent<Widget>();
            if (w is not null) return w.CanvasRect;
        }
        return (Vector2.Zero, UiSystem.ReferenceSize);
    }

    protected internal override void OnEnterWorld() => World.Ui.Add(this);

    protected internal override void OnLeaveWorld() => World.Ui.Remove(this);
}

/// <summary>
/// A block of text. Its content can carry the mark-up of <see cref="TextMarkup"/> (size, colour,
/// bold, italic), parsed into <see cref="Runs"/> once per change of content; the host lays out
/// from those runs.
/// </summary>
public sealed class Text : Widget
{
    private string _content = "";
    private long _shownNumber;
    private bool _showsNumber;
    private int _fontSize = 24;
    private readonly List<TextRun> _runs = new();
    private bool _runsStale;

    /// <summary>The raw content, mark-up included. Null reads back as empty.</summary>
    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            _showsNumber = false;
            if (string.Equals(value, _content, StringComparison.Ordinal)) return;
            _content = value;
            _runsStale = true;
        }
    }

    /// <summary>Font size in canvas pixels for runs without a size tag.</summary>
    public int FontSize
    {
        get => _fontSize;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, $"Font size of {this} must be at least 1.");
            _fontSize = value;
        }
    }

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Whether the host wraps lines at word boundaries to the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>The text component alone can be switched off; the object stays active.</summary>
    public bool Enabled { get; set; } = true;

    public override bool IsShown => Enabled && IsInWorld;

    /// <summary>
    /// The content split into runs of one style each, mark-up removed. A run's null size means
    /// <see cref="FontSize"/>, its null colour <see cref="Color"/>. Recomputed only when the content
    /// changes; the list is reused.
    /// </summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_runsStale)
            {
                TextMarkup.Parse(_content, _runs);
                _runsStale = false;
            }
            return _runs;
        }
    }

    /// <summary>The font size a run is drawn at, in canvas pixels.</summary>
    public int SizeOf(in TextRun run) => run.Size ?? _fontSize;

    /// <summary>Shows a number in plain decimal (invariant, "-" for negatives). Builds a new string only when the number changes.</summary>
    public void SetNumber(long value)
    {
        if (_showsNumber && value == _shownNumber) return;
        var s = value.ToString(CultureInfo.InvariantCulture);
        Content = s;
        _shownNumber = value;
        _showsNumber = true;
    }
}

/// <summary>
/// A sprite, or a plain colour rectangle when <see cref="Sprite"/> is null (the colour tints a
/// sprite), optionally cut by a fill amount.
/// </summary>
public sealed class Image : Widget
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0 to 1; values outside are clamped and NaN reads as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether this image counts as an image under the pointer in hit tests and blocks clicks to what lies beneath.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The image component alone can be switched off; the object stays active.</summary>
    public bool Enabled { get; set; } = true;

    public override bool IsShown => Enabled && IsInWorld;

    /// <summary>
    /// The part of the canvas rectangle to draw for <see cref="FillMethod.Horizontal"/>: the left
    /// <see cref="FillAmount"/> share. For the other methods, the whole rectangle.
    /// </summary>
    public (Vector2 Min, Vector2 Max) FilledCanvasRect
    {
        get
        {
            var (min, max) = CanvasRect;
            if (FillMethod != FillMethod.Horizontal) return (min, max);
            return (min, new Vector2(min.X + (max.X - min.X) * _fillAmount, max.Y));
        }
    }

    /// <summary>Clockwise sweep from the top for <see cref="FillMethod.Radial360"/>, 0 to 360 degrees.</summary>
    public float RadialSweepDegrees => 360f * _fillAmount;
}

/// <summary>
/// A horizontal bar whose value is clamped to [MinValue, MaxValue]. The host draws the back colour
/// over the rectangle and the fill colour over its left <see cref="NormalizedValue"/> share.
/// <para>
/// Bound to an operation (<see cref="Bind"/>), it takes presses as a button does (the top-most
/// ray-cast image, button or bound slider under the pointer takes a press): a press on it sets the
/// value where it lands, a drag follows the pointer (past its ends it stays at the end), and the
/// operation hears each new value; once more when the pointer lets go, with <see cref="IsHeld"/>
/// false, so that its owner can do once what a whole drag deserves. Unbound (a loading bar), it
/// lets presses through and the pointer does not move it.
/// </para>
/// </summary>
public sealed class Slider : Widget
{
    private float _value;
    private float _min;
    private float _max = 1f;
    private Action<float>? _onChange;

    /// <summary>A bound slider may be switched off: it then lets presses through as an unbound one.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Name of the bound operation as authored ("SetVolume"); null while unbound.</summary>
    public string? BoundOperation { get; private set; }

    /// <summary>The behaviour that owns the bound operation.</summary>
    public Behaviour? BoundTarget { get; private set; }

    /// <summary>The pointer holds the slider: from the press on it to the release.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>A press on the slider reaches it: bound, interactable, shown, its target still there.</summary>
    public bool TakesPresses => _onChange is not null && Interactable && IsShown && BoundTarget is not { Exists: false };

    /// <summary>Binds a public operation taking the new value, replacing any earlier binding.</summary>
    /// <exception cref="ArgumentException">The operation is not a method of <paramref name="target"/>.</exception>
    public void Bind(Behaviour target, Action<float> operation)
    {
        CheckBinding("slider", target, operation);
        BoundTarget = target;
        BoundOperation = operation.Method.Name;
        _onChange = operation;
    }

    /// <summary>The value the pointer sets at a canvas x: its share of the way along the bar, within the range.</summary>
    public float ValueAt(float canvasX)
    {
        var (min, max) = CanvasRect;
        float share = max.X > min.X ? Math.Clamp((canvasX - min.X) / (max.X - min.X), 0f, 1f) : 0f;
        return _min + share * (_max - _min);
    }

    /// <summary>The pointer pressed the slider, or moved while holding it: the value follows, and the operation hears a change.</summary>
    internal void PointerHolds(Vector2 canvasPoint)
    {
        IsHeld = true;
        float before = _value;
        Value = ValueAt(canvasPoint.X);
        if (_value != before) Report();
    }

    /// <summary>The pointer let go: the value is set where it did, and the operation hears it whether it changed or not.</summary>
    internal void PointerLetGo(Vector2 canvasPoint)
    {
        Value = ValueAt(canvasPoint.X);
        IsHeld = false;
        Report();
    }

    /// <summary>Left without a release (the slider hid while held): it is no longer held, and nothing is called.</summary>
    internal void PointerLost() => IsHeld = false;

    private void Report()
    {
        if (!TakesPresses) return;
        try
        {
            _onChange!(_value);
        }
        catch (Exception e)
        {
            World.ReportError(BoundTarget ?? (Component)this, BoundOperation ?? "slide", e);
        }
    }

    /// <summary>Lower end of the range. Raising it above <see cref="MaxValue"/> raises that too.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            CheckBound(value, nameof(MinValue));
            _min = value;
            if (_max < _min) _max = _min;
            _value = Math.Clamp(_value, _min, _max);
        }
    }

    /// <summary>Upper end of the range. Lowering it below <see cref="MinValue"/> lowers that too.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            CheckBound(value, nameof(MaxValue));
            _max = value;
            if (_min > _max) _min = _max;
            _value = Math.Clamp(_value, _min, _max);
        }
    }

    /// <summary>Clamped to the range; NaN reads as <see cref="MinValue"/>.</summary>
    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? _min : Math.Clamp(value, _min, _max);
    }

    /// <summary>0..1 share of the range (0 for an empty range).</summary>
    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    public Color BackColor { get; set; } = new(40, 40, 40);

    public Color FillColor { get; set; } = new(90, 200, 90);

    /// <summary>The filled part of the canvas rectangle: its left <see cref="NormalizedValue"/> share.</summary>
    public (Vector2 Min, Vector2 Max) FilledCanvasRect
    {
        get
        {
            var (min, max) = CanvasRect;
            return (min, new Vector2(min.X + (max.X - min.X) * NormalizedValue, max.Y));
        }
    }

    private static void CheckBound(float value, string name)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, "A slider's range must be finite.");
    }
}

/// <summary>
/// A control that calls its bound operation when a press that began on it is released on it.
/// It draws nothing itself: its look comes from images and texts on its object and children.
/// Its clickable area is its own rectangle and the ray-cast images on its object and descendants,
/// wherever no other ray-cast image or button lies on top.
/// </summary>
public sealed class Button : Widget
{
    private Action? _onClick;

    public bool Interactable { get; set; } = true;

    /// <summary>Name of the bound operation as authored ("PauseGame", "LoadLevelItem").</summary>
    public string? BoundOperation { get; private set; }

    /// <summary>The behaviour that owns the bound operation.</summary>
    public Behaviour? BoundTarget { get; private set; }

    /// <summary>The integer argument passed on every click, for operations that take one (a row number).</summary>
    public int? BoundArgument { get; private set; }

    /// <summary>Number of times the bound operation has been called (exceptions included).</summary>
    public int ClickCount { get; private set; }

    /// <summary>Binds a public operation of a behaviour, replacing any earlier binding.</summary>
    /// <exception cref="ArgumentException">The operation is not a method of <paramref name="target"/>.</exception>
    public void Bind(Behaviour target, Action operation)
    {
        CheckBinding("button", target, operation);
        BoundTarget = target;
        BoundOperation = operation.Method.Name;
        BoundArgument = null;
        _onClick = operation;
    }

    /// <summary>Binds a public operation that takes one integer argument (a row number), replacing any earlier binding.</summary>
    /// <exception cref="ArgumentException">The operation is not a method of <paramref name="target"/>.</exception>
    public void Bind(Behaviour target, Action<int> operation, int argument)
    {
        CheckBinding("button", target, operation);
        BoundTarget = target;
        BoundOperation = operation.Method.Name;
        BoundArgument = argument;
        _onClick = () => operation(argument);
    }

    /// <summary>
    /// Clicks the button as the pointer would: calls the bound operation when the button is shown and
    /// interactable and its target still exists. An exception from the operation is logged with the
    /// target's and the operation's names; the frame goes on. True when the operation was called.
    /// </summary>
    public bool Click()
    {
        if (!Interactable || !IsShown || _onClick is null) return false;
        if (BoundTarget is { Exists: false }) return false; // a binding to a removed object is inert
        ClickCount++;
        try
        {
            _onClick();
        }
        catch (Exception e)
        {
            World.ReportError(BoundTarget ?? (Component)this, BoundOperation ?? "click", e);
        }
        return true;
    }

    public override string ToString() =>
        BoundOperation is null ? base.ToString() : $"{base.ToString()} -> {BoundOperation}{(BoundArgument is int a ? $"({a})" : "")}";

}
