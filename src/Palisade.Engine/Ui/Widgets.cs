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

    /// <summary>Filled from the left edge.</summary>
    Horizontal,

    /// <summary>Filled clockwise from the top, as a pie.</summary>
    Radial360,
}

/// <summary>
/// A rectangle on the reference canvas (1280x720 pixels, origin bottom-left, y up), anchored to its
/// parent widget's rectangle or to the canvas. Anchors are fractions of the parent; offsets are pixels
/// added to the anchored corners.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pixels added to the lower-left anchored corner.</summary>
    public Vector2 OffsetMin { get; set; } = new(-50, -50);

    /// <summary>Pixels added to the upper-right anchored corner.</summary>
    public Vector2 OffsetMax { get; set; } = new(50, 50);

    /// <summary>Draw order among widgets: later siblings and higher orders draw on top.</summary>
    public int Order { get; set; }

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

    /// <summary>Drawn and hit-tested: on an active object.</summary>
    public virtual bool IsShown => IsInWorld;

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

/// <summary>A line of text. Its content can carry the mark-up &lt;size=N&gt;…&lt;/size&gt;.</summary>
public sealed class Text : Widget
{
    private string _content = "";
    private long _shownNumber = long.MinValue;

    public string Content
    {
        get => _content;
        set
        {
            _content = value ?? "";
            _shownNumber = long.MinValue;
        }
    }

    public int FontSize { get; set; } = 24;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>The text component alone can be switched off; the object stays active.</summary>
    public bool Enabled { get; set; } = true;

    public override bool IsShown => Enabled && IsInWorld;

    /// <summary>Shows a number in plain decimal (invariant, "-" for negatives). Builds a new string only when the number changes.</summary>
    public void SetNumber(long value)
    {
        if (value == _shownNumber) return;
        _content = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _shownNumber = value;
    }
}

/// <summary>A sprite or a plain colour, optionally cut by a fill amount.</summary>
public sealed class Image : Widget
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the UI hit test reports this image.</summary>
    public bool RaycastTarget { get; set; } = true;

    public bool Enabled { get; set; } = true;

    public override bool IsShown => Enabled && IsInWorld;
}

/// <summary>A bar whose value is clamped to [MinValue, MaxValue].</summary>
public sealed class Slider : Widget
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, MaxValue);
    }

    /// <summary>0..1 share of the range.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public Color BackColor { get; set; } = new(40, 40, 40);

    public Color FillColor { get; set; } = new(90, 200, 90);
}

/// <summary>A control that calls its bound operation when a press is released inside it.</summary>
public sealed class Button : Widget
{
    private Action? _onClick;

    public bool Interactable { get; set; } = true;

    /// <summary>Name of the bound operation, for diagnostics and tests.</summary>
    public string? BoundOperation { get; private set; }

    /// <summary>The behaviour that owns the bound operation.</summary>
    public Behaviour? BoundTarget { get; private set; }

    /// <summary>Binds a public operation of a behaviour.</summary>
    public void Bind(Behaviour target, Action operation)
    {
        BoundTarget = target;
        BoundOperation = operation.Method.Name;
        _onClick = operation;
    }

    /// <summary>Binds a public operation that takes one integer argument (a row number).</summary>
    public void Bind(Behaviour target, Action<int> operation, int argument)
    {
        BoundTarget = target;
        BoundOperation = $"{operation.Method.Name}({argument})";
        _onClick = () => operation(argument);
    }

    /// <summary>Presses the button as a click would.</summary>
    public void Click()
    {
        if (!Interactable || !IsShown || _onClick is null) return;
        try
        {
            _onClick();
        }
        catch (Exception e)
        {
            World.ReportError(BoundTarget ?? (Component)this, BoundOperation ?? "click", e);
        }
    }
}
