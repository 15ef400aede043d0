using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// Turns its object slowly about its own up axis on game time, as a display stand does, so that a
/// still view still shows every side of what stands on it. It holds still while the primary
/// button is down: the player is dragging the view round, and a stand turning under the hand at
/// the same time makes the drag hard to aim.
/// </summary>
public class Turntable : GameBehaviour
{
    /// <summary>Turning speed, degrees per second of game time; negative turns the other way.</summary>
    public float degreesPerSecond = 12f;

    /// <summary>Hold still while the primary button is down.</summary>
    public bool pauseWhileHeld = true;

    private float _angle;

    /// <summary>How far the stand has turned from where it was authored, degrees in [0, 360).</summary>
    public float Angle => _angle;

    private Quaternion _authored = Quaternion.Identity;

    protected override void OnCreated() => _authored = Transform.LocalRotation;

    protected override void OnEveryFrame()
    {
        if (pauseWhileHeld && Input.PrimaryHeld) return;
        // Kept as one angle and wrapped, so hours of turning add no drift to the rotation.
        _angle = (_angle + degreesPerSecond * Time.DeltaTime) % 360f;
        if (_angle < 0f) _angle += 360f;
        Transform.LocalRotation = _authored * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * (MathF.PI / 180f));
    }
}
