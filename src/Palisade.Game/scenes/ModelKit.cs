using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// Builds 3D models out of primitives: a model is a tree of objects, each part a child carrying one
/// <see cref="MeshRenderer"/>. Parts are placed by their centre and size in the model's own units
/// (y up; rods and spikes by their two ends), so a model reads like the drawing it was taken from.
/// </summary>
internal static class ModelKit
{
    private const float Degrees = MathF.PI / 180f;

    /// <summary>An empty object grouping parts, placed on its parent and turned about y.</summary>
    public static SceneObject Group(SceneObject parent, string name, Vector3 at, float yawDegrees = 0f, float scale = 1f)
    {
        var group = parent.CreateChild(name);
        group.Transform.LocalPosition = at;
        group.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Degrees);
        group.Transform.LocalScale = new Vector3(scale);
        return group;
    }

    /// <summary>One primitive of the given size, centred at <paramref name="centre"/>, turned by Euler angles in degrees (z, then x, then y).</summary>
    public static MeshRenderer Part(SceneObject parent, string name, PrimitiveShape shape, Color colour, Vector3 centre, Vector3 size, Vector3 degrees = default)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = centre;
        obj.Transform.LocalRotation = Turn(degrees);
        obj.Transform.LocalScale = size;
        return obj.AddComponent<MeshRenderer>(m =>
        {
            m.Shape = shape;
            m.Color = colour;
        });
    }

    public static MeshRenderer Box(SceneObject parent, string name, Color colour, Vector3 centre, Vector3 size, Vector3 degrees = default) =>
        Part(parent, name, PrimitiveShape.Box, colour, centre, size, degrees);

    /// <summary>A sphere, or an egg when the size differs between axes.</summary>
    public static MeshRenderer Ball(SceneObject parent, string name, Color colour, Vector3 centre, Vector3 size, Vector3 degrees = default) =>
        Part(parent, name, PrimitiveShape.Sphere, colour, centre, size, degrees);

    /// <summary>An upright cylinder (along y) of a diameter and height.</summary>
    public static MeshRenderer Drum(SceneObject parent, string name, Color colour, Vector3 centre, float diameter, float height) =>
        Part(parent, name, PrimitiveShape.Cylinder, colour, centre, new Vector3(diameter, height, diameter));

    /// <summary>A cylinder of a diameter from one point to another: barrels, posts, fuses, logs.</summary>
    public static MeshRenderer Rod(SceneObject parent, string name, Color colour, Vector3 from, Vector3 to, float diameter) =>
        Between(parent, name, PrimitiveShape.Cylinder, colour, from, to, diameter);

    /// <summary>A cone from its base's centre to its tip.</summary>
    public static MeshRenderer Spike(SceneObject parent, string name, Color colour, Vector3 baseCentre, Vector3 tip, float diameter) =>
        Between(parent, name, PrimitiveShape.Cone, colour, baseCentre, tip, diameter);

    /// <summary>
    /// A ring of an outer width and depth (across x and z before turning) and a tube thickness,
    /// lying flat unless turned: x 90 stands it up facing z, z 90 threads it onto the x axis.
    /// </summary>
    public static MeshRenderer Ring(SceneObject parent, string name, Color colour, Vector3 centre, Vector2 outer, float tube, Vector3 degrees = default)
    {
        float across = MathF.Max(outer.X, outer.Y);
        var ring = Part(parent, name, PrimitiveShape.Torus, colour, centre, new Vector3(outer.X, across, outer.Y), degrees);
        // The tube is given in model units; the primitive's is relative to the unit ring.
        ring.TubeRadius = Math.Clamp(tube * 0.5f / across, 0.001f, MeshRenderer.MaxTubeRadius);
        return ring;
    }

    /// <summary>A round ring of one outer diameter.</summary>
    public static MeshRenderer Ring(SceneObject parent, string name, Color colour, Vector3 centre, float outer, float tube, Vector3 degrees = default) =>
        Ring(parent, name, colour, centre, new Vector2(outer, outer), tube, degrees);

    private static MeshRenderer Between(SceneObject parent, string name, PrimitiveShape shape, Color colour, Vector3 from, Vector3 to, float diameter)
    {
        var along = to - from;
        float length = along.Length();
        var part = Part(parent, name, shape, colour, (from + to) * 0.5f, new Vector3(diameter, length, diameter));
        part.Transform.LocalRotation = UpTo(along);
        return part;
    }

    /// <summary>The rotation that takes +y onto a direction (the shortest one).</summary>
    private static Quaternion UpTo(Vector3 direction)
    {
        float length = direction.Length();
        if (length < 1e-6f) return Quaternion.Identity;
        var d = direction / length;
        var axis = Vector3.Cross(Vector3.UnitY, d);
        float sin = axis.Length();
        float cos = Vector3.Dot(Vector3.UnitY, d);
        if (sin < 1e-6f) return cos > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, cos));
    }

    private static Quaternion Turn(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Degrees, degrees.X * Degrees, degrees.Z * Degrees);
}
