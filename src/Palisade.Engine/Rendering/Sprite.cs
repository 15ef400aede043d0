using System.Numerics;

namespace Palisade.Engine;

/// <summary>An RGBA colour, 8 bits a channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Yellow = new(255, 235, 59);

    public Color WithAlpha(byte a) => this with { A = a };
}

/// <summary>
/// A named picture. The game names its sprites; the host paints each name into its texture atlas.
/// Size is in world units (or reference-canvas pixels when drawn by an image widget).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Vector2 size, Vector2? pivot = null)
    {
        Name = name;
        Size = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }

    public Vector2 Size { get; }

    /// <summary>The point of the sprite that sits at the object's position, 0..1 from the bottom-left.</summary>
    public Vector2 Pivot { get; }

    public override string ToString() => Name;
}

/// <summary>Draws a sprite at its object's transform, in sorting order (higher draws in front).</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Draw order; higher in front.</summary>
    public int SortingOrder { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>Drawn this frame: enabled, with a sprite, on an active object.</summary>
    public bool IsVisible => Enabled && IsInWorld && Sprite is not null;

    /// <summary>
    /// Where the host draws the sprite: its object's world position, carried along with the nearest
    /// body on the object or above it (<see cref="Body2D.DrawOffset"/>), so that a sprite on a child
    /// of a flying object moves with it. Game code reads <see cref="Transform.Position"/> instead.
    /// </summary>
    public Vector3 DrawPosition
    {
        get
        {
            var t = Transform;
            var position = t.Position;
            for (var at = t; at is not null; at = at.Parent)
            {
                var body = at.SceneObject.GetComponent<Body2D>();
                if (body is not null) return position + body.DrawOffset;
            }
            return position;
        }
    }

    protected internal override void OnEnterWorld() => World.Rendering.Add(this);

    protected internal override void OnLeaveWorld() => World.Rendering.Remove(this);
}

/// <summary>The sprite renderers of active objects, for the host to draw.</summary>
public sealed partial class RenderRegistry
{
    private readonly List<SpriteRenderer> _renderers = new();

    public IReadOnlyList<SpriteRenderer> Renderers => _renderers;

    internal void Add(SpriteRenderer r) => _renderers.Add(r);

    internal void Remove(SpriteRenderer r)
    {
        int i = _renderers.IndexOf(r);
        if (i < 0) return;
        int last = _renderers.Count - 1;
        _renderers[i] = _renderers[last];
        _renderers.RemoveAt(last);
    }
}
