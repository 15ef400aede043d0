using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// What the physics step needs of one collider apart from where its object stands: its own shape
/// settings, layer, owner and id. The physics world keeps these by slot, refreshed whenever one
/// changes, so taking the step's shapes reads one array in slot order and each object's transform,
/// not the collider and its scene object, which at thousands of colliders lie all over memory.
/// </summary>
internal struct ColliderRecord
{
    public float OffsetX, OffsetY;
    // A box's width and height; a circle's radius (in both).
    public float SizeX, SizeY;
    public int Layer;
    public uint OwnerKey;
    // The collider's physics id: 0 while it is switched off or out of the world.
    public uint Id;
    public bool IsCircle;

    /// <summary>The world-space shape with the object placed as <paramref name="transform"/> places it now; the same numbers as the collider's own.</summary>
    public readonly ColliderShape ShapeAt(Transform transform)
    {
        Vector3 position = transform.Position, scale = transform.LossyScale;
        return IsCircle
            ? ColliderShape.Circle(position, scale, OffsetX, OffsetY, SizeX)
            : ColliderShape.Box(position, scale, OffsetX, OffsetY, SizeX, SizeY);
    }
}
