namespace Palisade.Engine;

/// <summary>
/// The solid shapes a <see cref="MeshRenderer"/> draws. Each fills the unit cube centred on its
/// object's origin (side 1), so the object's scale is the shape's size in each direction.
/// </summary>
public enum PrimitiveShape
{
    /// <summary>A cube of side 1.</summary>
    Box,

    /// <summary>A capped cylinder along y: diameter 1, from y = -0.5 to +0.5.</summary>
    Cylinder,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A cone along y: its base of diameter 1 at y = -0.5, its tip at y = +0.5.</summary>
    Cone,

    /// <summary>A ring around y, lying in the xz plane: outer diameter 1, tube of <see cref="MeshRenderer.TubeRadius"/>.</summary>
    Torus,
}

/// <summary>
/// Draws one solid primitive at its object's transform, in one flat colour that the host lights.
/// Models are trees of objects carrying these. Drawn by a perspective main camera only; the colour's
/// alpha is ignored (every primitive is opaque).
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The thickest tube a torus can have: its hole closes at half the outer radius.</summary>
    public const float MaxTubeRadius = 0.25f;

    private float _tubeRadius = 0.1f;

    public PrimitiveShape Shape { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// A torus's tube radius before scaling, with the outer radius 0.5: above 0 and at most
    /// <see cref="MaxTubeRadius"/>. Other shapes ignore it.
    /// </summary>
    public float TubeRadius
    {
        get => _tubeRadius;
        set
        {
            if (!(value > 0f && value <= MaxTubeRadius))
                throw new ArgumentOutOfRangeException(nameof(TubeRadius), value, $"A torus's tube radius must be above 0 and at most {MaxTubeRadius} (its outer radius is 0.5).");
            _tubeRadius = value;
        }
    }

    /// <summary>Drawn this frame: enabled, on an active object.</summary>
    public bool IsVisible => Enabled && IsInWorld;

    protected internal override void OnEnterWorld() => World.Rendering.Add(this);

    protected internal override void OnLeaveWorld() => World.Rendering.Remove(this);
}

/// <summary>
/// A light shining along its object's forward (+z of its transform) on every mesh, as the sun
/// would: one per scene is enough; the host uses the first enabled one. Put it under the camera
/// and it turns with the view.
/// </summary>
public sealed class DirectionalLight : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>The way the light travels, in world space; length 1.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnEnterWorld() => World.Rendering.Add(this);

    protected internal override void OnLeaveWorld() => World.Rendering.Remove(this);
}

public sealed partial class RenderRegistry
{
    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<DirectionalLight> _lights = new();

    /// <summary>The mesh renderers of active objects, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Meshes => _meshes;

    /// <summary>The directional lights of active objects, in the order they joined.</summary>
    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>The first enabled light, or null.</summary>
    public DirectionalLight? MainLight
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++)
                if (_lights[i].Enabled) return _lights[i];
            return null;
        }
    }

    internal void Add(MeshRenderer m) => _meshes.Add(m);

    internal void Remove(MeshRenderer m) => SwapRemove(_meshes, m);

    internal void Add(DirectionalLight l) => _lights.Add(l);

    internal void Remove(DirectionalLight l) => _lights.Remove(l);

    private static void SwapRemove<T>(List<T> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }
}
