using System.Numerics;

namespace Palisade.Engine;

/// <summary>A half-line in world space; <see cref="Direction"/> has length 1.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A camera at its object's transform, looking along the transform's forward (+z when unrotated)
/// with its up (+y) at the top of the screen and its right (+x) at the screen's right.
/// An orthographic camera shows <see cref="OrthographicSize"/> world units from the centre to the top
/// edge, and the screen's aspect across; a perspective camera has a vertical <see cref="FieldOfView"/>.
/// Screen points are pixels with the origin at the bottom-left corner, y up; the camera covers the
/// whole screen. The game's battle uses the orthographic main camera; perspective cameras serve 3D views.
/// </summary>
public sealed class Camera : Component
{
    private float _orthographicSize = 5f;
    private float _fieldOfView = 60f;
    private float _nearClip = 0.3f;
    private float _farClip = 1000f;

    /// <summary>The main camera is the first enabled camera on an active object tagged "MainCamera".</summary>
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; } = true;

    /// <summary>Half the visible height in world units (orthographic); positive.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = Positive(value, nameof(OrthographicSize));
    }

    /// <summary>Vertical field of view in degrees (perspective), between 0 and 180 exclusive.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f)) throw new ArgumentOutOfRangeException(nameof(FieldOfView), value, "The field of view must lie between 0 and 180 degrees.");
            _fieldOfView = value;
        }
    }

    /// <summary>Distance from the camera to the near clipping plane; positive.</summary>
    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = Positive(value, nameof(NearClip));
    }

    public float FarClip
    {
        get => _farClip;
        set => _farClip = Positive(value, nameof(FarClip));
    }

    public Color Background { get; set; } = new(30, 30, 40);

    /// <summary>A disabled camera neither draws nor counts as the main camera.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public static Camera? Main(World world)
    {
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.Enabled && c.SceneObject.CompareTag(MainCameraTag)) return c;
        }
        return null;
    }

    /// <summary>Screen width over height.</summary>
    public float Aspect => (float)World.Screen.Width / World.Screen.Height;

    /// <summary>Half the visible width and height in world units, at a depth in front of the camera (perspective) or anywhere (orthographic).</summary>
    private Vector2 HalfExtent(float depth)
    {
        float halfH = Orthographic ? _orthographicSize : MathF.Tan(_fieldOfView * (MathF.PI / 360f)) * depth;
        return new Vector2(halfH * Aspect, halfH);
    }

    /// <summary>
    /// A screen point to the world point on the plane through the camera facing its view (orthographic:
    /// the point under the pixel at the camera's own depth; perspective: the camera's position).
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0f));

    /// <summary>A screen point whose z is a distance in world units in front of the camera, along its view, to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var n = ToNormalised(new Vector2(screen.X, screen.Y));
        var half = HalfExtent(screen.Z);
        var local = new Vector3(n.X * half.X, n.Y * half.Y, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>A world point to screen pixels (origin bottom-left).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, out _);

    /// <summary>
    /// A world point to screen pixels (origin bottom-left), with its <paramref name="depth"/>: the distance in
    /// front of the camera along its view; negative behind it, where a perspective result is not on screen.
    /// </summary>
    public Vector2 WorldToScreenPoint(Vector3 world, out float depth)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        depth = local.Z;
        Vector2 half;
        if (Orthographic)
        {
            half = HalfExtent(0);
        }
        else
        {
            // Points on the camera's own plane have no projection; keep the result finite.
            const float minDepth = 1e-6f;
            float d = MathF.Abs(depth) < minDepth ? (depth < 0 ? -minDepth : minDepth) : depth;
            half = HalfExtent(d);
        }
        return FromNormalised(new Vector2(local.X / half.X, local.Y / half.Y));
    }

    /// <summary>The ray from the near clipping plane through a screen point, along the view.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var onNear = ScreenToWorldPoint(new Vector3(screen, _nearClip));
        var direction = Orthographic ? Transform.Forward : Vector3.Normalize(onNear - Transform.Position);
        return new Ray(onNear, direction);
    }

    /// <summary>Screen pixels to -1..1 across the screen (0 at the centre).</summary>
    private Vector2 ToNormalised(Vector2 screen) =>
        new(screen.X / World.Screen.Width * 2f - 1f, screen.Y / World.Screen.Height * 2f - 1f);

    private Vector2 FromNormalised(Vector2 n) =>
        new((n.X + 1f) * 0.5f * World.Screen.Width, (n.Y + 1f) * 0.5f * World.Screen.Height);

    private static float Positive(float value, string name)
    {
        if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number.");
        return value;
    }

    protected internal override void OnEnterWorld() => World.AddCamera(this);

    protected internal override void OnLeaveWorld() => World.RemoveCamera(this);
}
