using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// A camera's world-to-screen mapping taken once, for mapping many points in one frame: the same
/// numbers as <see cref="Camera.WorldToScreenPoint(Vector3)"/>, worked out in the same order, without
/// turning the camera's rotation round for every point.
/// </summary>
internal readonly struct ScreenProjection
{
    private readonly Camera? _perspective;
    private readonly Vector3 _origin;
    private readonly Quaternion _inverse;
    private readonly bool _unturned;
    private readonly float _halfWidth, _halfHeight;
    private readonly int _width, _height;

    public ScreenProjection(Camera camera)
    {
        var screen = camera.World.Screen;
        _width = screen.Width;
        _height = screen.Height;
        _origin = camera.Transform.Position;
        _inverse = Quaternion.Inverse(camera.Transform.Rotation);
        // Turning by no rotation gives the point back as it was, wherever it lies on the screen.
        _unturned = _inverse == Quaternion.Identity;
        // A perspective camera's extent depends on each point's depth: that one is asked point by point.
        _perspective = camera.Orthographic ? null : camera;
        _halfHeight = camera.OrthographicSize;
        _halfWidth = _halfHeight * camera.Aspect;
    }

    /// <summary>A world point to screen pixels (origin bottom-left).</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        if (_perspective is not null) return _perspective.WorldToScreenPoint(world);
        var local = _unturned ? world - _origin : Vector3.Transform(world - _origin, _inverse);
        var n = new Vector2(local.X / _halfWidth, local.Y / _halfHeight);
        return new Vector2((n.X + 1f) * 0.5f * _width, (n.Y + 1f) * 0.5f * _height);
    }
}
