using System.Numerics;

namespace Palisade.Game;

/// <summary>
/// Evenly spaced places on a straight line of the canvas, for authoring a row or a column of widgets
/// as what it is rather than by offsets worked out by hand. Place i is
/// <see cref="Origin"/> + <see cref="Step"/> × (i − <see cref="Middle"/>), in pixels from the anchor
/// the widgets are placed against.
/// </summary>
public readonly record struct UiLine(Vector2 Origin, Vector2 Step, float Middle = 0f)
{
    /// <summary>A row from <paramref name="first"/> to the right, <paramref name="spacing"/> apart.</summary>
    public static UiLine Row(Vector2 first, float spacing) => new(first, new Vector2(spacing, 0f));

    /// <summary>A column from <paramref name="first"/> downwards, <paramref name="spacing"/> apart.</summary>
    public static UiLine Column(Vector2 first, float spacing) => new(first, new Vector2(0f, -spacing));

    /// <summary><paramref name="count"/> places in a row at height <paramref name="y"/>, centred on the anchor, <paramref name="spacing"/> apart.</summary>
    public static UiLine CentredRow(int count, float spacing, float y) => new(new Vector2(0f, y), new Vector2(spacing, 0f), (count - 1) * 0.5f);

    /// <summary>Place <paramref name="i"/>.</summary>
    public Vector2 this[int i]
    {
        get
        {
            float t = i - Middle;
            return new Vector2(Origin.X + Step.X * t, Origin.Y + Step.Y * t);
        }
    }
}
