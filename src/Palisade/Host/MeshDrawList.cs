using System.Numerics;
using Palisade.Engine;

namespace Palisade.Host;

/// <summary>One primitive to draw: its shape, its model matrix as raylib takes it, and its colour.</summary>
public struct MeshDraw
{
    public PrimitiveShape Shape;

    /// <summary>Only for a torus: its tube radius in the unit shape.</summary>
    public float TubeRadius;

    /// <summary>Unit primitive to raylib's world, in raylib's matrix layout (already transposed).</summary>
    public Matrix4x4 Model;

    public Color Color;

    /// <summary>
    /// The triangles reach raylib wound clockwise seen from outside: the mirror between the two
    /// handednesses turns every shape over, and an odd number of negative scales turns it back.
    /// </summary>
    public bool WoundClockwise;
}

/// <summary>
/// What one 3D frame draws, gathered from a world without touching raylib: the camera, the light
/// and the visible primitives, all turned into raylib's space. The world is left-handed (+z ahead of
/// an unturned camera, +x to its right), raylib right-handed, so z changes sign on the way. The
/// list's arrays are kept between frames: a steady scene gathers without allocating.
/// </summary>
public sealed class MeshDrawList
{
    /// <summary>The way the light travels when the scene has none, in the camera's own axes: right, down and ahead, from the viewer's upper left as the flat art is lit.</summary>
    public static readonly Vector3 DefaultLightInView = Vector3.Normalize(new Vector3(0.55f, -0.75f, 0.4f));

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private MeshDraw[] _draws = new MeshDraw[128];

    public int Count { get; private set; }

    public ReadOnlySpan<MeshDraw> Draws => _draws.AsSpan(0, Count);

    /// <summary>Camera position, the point it looks at (one unit ahead) and its up, in raylib's space.</summary>
    public Vector3 CameraPosition { get; private set; }

    public Vector3 CameraTarget { get; private set; }

    public Vector3 CameraUp { get; private set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; private set; }

    public float NearClip { get; private set; }

    public float FarClip { get; private set; }

    /// <summary>The way the light travels, raylib's space, length 1.</summary>
    public Vector3 LightDirection { get; private set; }

    /// <summary>Fills the list for one frame seen through <paramref name="camera"/>.</summary>
    public void Gather(World world, Camera camera)
    {
        var view = camera.Transform;
        var position = view.Position;
        CameraPosition = ToRaylib(position);
        CameraTarget = ToRaylib(position + view.Forward);
        CameraUp = ToRaylib(view.Up);
        FieldOfView = camera.FieldOfView;
        NearClip = camera.NearClip;
        FarClip = camera.FarClip;
        var light = world.Rendering.MainLight;
        var travel = light is not null ? light.Direction : Vector3.Transform(DefaultLightInView, view.Rotation);
        LightDirection = Vector3.Normalize(ToRaylib(travel));

        var meshes = world.Rendering.Meshes;
        if (_draws.Length < meshes.Count) Array.Resize(ref _draws, Math.Max(meshes.Count, _draws.Length * 2));
        int n = 0;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (!m.IsVisible) continue;
            ref var d = ref _draws[n++];
            d.Shape = m.Shape;
            d.TubeRadius = m.TubeRadius;
            var model = m.Transform.LocalToWorldMatrix * MirrorZ;
            d.Model = Matrix4x4.Transpose(model);
            d.Color = m.Color;
            d.WoundClockwise = model.GetDeterminant() < 0f;
        }
        Count = n;
    }

    /// <summary>A point or direction of the world in raylib's space.</summary>
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);
}
