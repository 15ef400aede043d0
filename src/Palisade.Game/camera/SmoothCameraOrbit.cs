using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// Orbits the camera it sits on around a target under the mouse: a primary-button drag turns the
/// view, the wheel (or a vertical middle-button drag with left Alt and left Control held) zooms, and
/// after a while without dragging the camera circles the target by itself, slowly gathering speed.
/// Rotation and distance ease toward where the player sent them. Runs in the late per-frame pass,
/// after everything that may have moved the target this frame.
/// </summary>
/// <remarks>
/// Every rate is taken per frame at a fixed 0.02, not scaled by the frame's real length: the feel
/// was tuned that way, so a faster machine orbits and eases faster.
/// </remarks>
public class SmoothCameraOrbit : GameBehaviour
{
    public Transform? target;
    public Vector3 targetOffset;
    public float distance = 5f;
    public float maxDistance = 20f;
    public float minDistance = 0.6f;
    public float xSpeed = 200f;
    public float ySpeed = 200f;
    public int yMinLimit = -80;
    public int yMaxLimit = 80;
    public int zoomRate = 40;

    /// <summary>Carried with the other settings; nothing reads it.</summary>
    public float panSpeed = 0.3f;

    public float zoomDampening = 5f;

    /// <summary>Seconds of the fixed step without a drag before circling starts; 0 or less never circles.</summary>
    public float autoRotate = 1f;

    private const float FrameStep = 0.02f;
    private const float DegreesToRadians = MathF.PI / 180f;

    private float xDeg;
    private float yDeg;
    private float currentDistance;
    private float desiredDistance;
    private Quaternion currentRotation;
    private Quaternion desiredRotation;
    private Quaternion rotation;
    private Vector3 position;
    private float idleTimer;
    private float idleSmooth;

    /// <summary>Yaw in degrees, never wrapped.</summary>
    internal float Yaw => xDeg;

    /// <summary>Pitch in degrees, kept within the limits.</summary>
    internal float Pitch => yDeg;

    internal float DesiredDistance => desiredDistance;

    internal float CurrentDistance => currentDistance;

    internal Quaternion DesiredRotation => desiredRotation;

    internal float IdleTimer => idleTimer;

    internal float IdleSmooth => idleSmooth;

    protected override void OnEnable() => Init();

    protected override void OnFirstFrame() => Init();

    /// <summary>Rebuilds the orbit from where the camera stands now; the camera itself is not moved.</summary>
    public void Init()
    {
        var camera = SceneObject.Transform;
        if (target is null || !target.SceneObject.Exists)
        {
            var go = World.CreateObject("Cam Target");
            go.Transform.Position = camera.Position + camera.Forward * distance;
            target = go.Transform;
        }

        currentDistance = distance;
        desiredDistance = distance;

        position = camera.Position;
        rotation = camera.Rotation;
        currentRotation = camera.Rotation;
        desiredRotation = camera.Rotation;

        xDeg = Angle(Vector3.UnitX, camera.Right);
        yDeg = Angle(Vector3.UnitY, camera.Up);

        position = target.Position - (Vector3.Transform(Vector3.UnitZ, rotation) * currentDistance + targetOffset);
    }

    protected override void OnLateFrame()
    {
        var camera = SceneObject.Transform;

        if (Input.MiddleHeld && Input.IsKeyHeld(Key.LeftAlt) && Input.IsKeyHeld(Key.LeftControl))
        {
            // Zoom drag: proportional to the distance, so it feels the same near and far.
            desiredDistance += Input.GetAxis(InputSystem.MouseYAxis) * -FrameStep * zoomRate * 0.125f * MathF.Abs(desiredDistance);
        }
        else if (Input.PrimaryHeld)
        {
            xDeg += Input.GetAxis(InputSystem.MouseXAxis) * xSpeed * FrameStep;
            yDeg -= Input.GetAxis(InputSystem.MouseYAxis) * ySpeed * FrameStep;
            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);

            desiredRotation = Euler(yDeg, xDeg);
            currentRotation = camera.Rotation;
            rotation = RotationLerp(currentRotation, desiredRotation, FrameStep * zoomDampening);
            camera.Rotation = rotation;

            idleTimer = 0f;
            idleSmooth = 0f;
        }
        else
        {
            idleTimer += FrameStep;
            if (idleTimer > autoRotate && autoRotate > 0f)
            {
                idleSmooth = Clamp(idleSmooth + (idleSmooth + FrameStep) * 0.005f, 0f, 1f);
                xDeg += idleSmooth * xSpeed * 0.001f;
            }

            yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
            desiredRotation = Euler(yDeg, xDeg);
            currentRotation = camera.Rotation;
            // Idle, the view settles twice as fast as under the player's hand.
            rotation = RotationLerp(currentRotation, desiredRotation, FrameStep * zoomDampening * 2f);
            camera.Rotation = rotation;
        }

        desiredDistance -= Input.GetAxis(InputSystem.ScrollWheelAxis) * FrameStep * zoomRate * MathF.Abs(desiredDistance);
        desiredDistance = Clamp(desiredDistance, minDistance, maxDistance);
        currentDistance = Lerp(currentDistance, desiredDistance, FrameStep * zoomDampening);

        position = target!.Position - (Vector3.Transform(Vector3.UnitZ, rotation) * currentDistance + targetOffset);
        camera.Position = position;
    }

    /// <summary>Brings an angle that has gone once round back within ±360 degrees, then into the limits.</summary>
    private static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Clamp(angle, min, max);
    }

    /// <summary>Pitch about the x axis, then yaw about the y axis.</summary>
    private static Quaternion Euler(float pitch, float yaw) =>
        Quaternion.CreateFromYawPitchRoll(yaw * DegreesToRadians, pitch * DegreesToRadians, 0f);

    private static Quaternion RotationLerp(Quaternion from, Quaternion to, float t) =>
        Quaternion.Lerp(from, to, Clamp(t, 0f, 1f));

    private static float Lerp(float a, float b, float t) => a + (b - a) * Clamp(t, 0f, 1f);

    /// <summary>
    /// Clamps without checking the bounds' order: limits authored the wrong way round give a
    /// steady (if odd) camera rather than an exception every frame.
    /// </summary>
    private static float Clamp(float value, float min, float max)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }

    /// <summary>The unsigned angle between two directions, in degrees from 0 to 180.</summary>
    private static float Angle(Vector3 from, Vector3 to)
    {
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        float cos = Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f);
        return MathF.Acos(cos) / DegreesToRadians;
    }
}
