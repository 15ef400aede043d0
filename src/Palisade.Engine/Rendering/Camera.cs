using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// A camera at its object's transform. An orthographic camera looks along +z at the x-y plane and
/// shows <see cref="OrthographicSize"/> world units from the centre to the top edge.
/// Perspective cameras exist for 3D views; the game's battle uses the orthographic main camera.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color Background { get; set; } = new(30, 30, 40);

    /// <summary>The main camera is the first active camera on an object tagged "MainCamera".</summary>
    public const string MainCameraTag = "MainCamera";

    public static Camera? Main(World world)
    {
        foreach (var c in world.Cameras)
            if (c.SceneObject.CompareTag(MainCameraTag)) return c;
        return null;
    }

    private float Aspect => (float)World.Screen.Width / World.Screen.Height;

    /// <summary>A screen point (pixels, origin bottom-left) to the world point on the camera's x-y plane (z of the camera).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var p = Transform.Position;
        float halfH = OrthographicSize;
        float halfW = halfH * Aspect;
        float nx = screen.X / World.Screen.Width * 2f - 1f;
        float ny = screen.Y / World.Screen.Height * 2f - 1f;
        return new Vector3(p.X + nx * halfW, p.Y + ny * halfH, p.Z);
    }

    /// <summary>A world point to screen pixels (origin bottom-left), for an orthographic camera.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        float halfH = OrthographicSize;
        float halfW = halfH * Aspect;
        float nx = (world.X - p.X) / halfW;
        float ny = (world.Y - p.Y) / halfH;
        return new Vector2((nx + 1f) * 0.5f * World.Screen.Width, (ny + 1f) * 0.5f * World.Screen.Height);
    }

    protected internal override void OnEnterWorld() => World.AddCamera(this);

    protected internal override void OnLeaveWorld() => World.RemoveCamera(this);
}
