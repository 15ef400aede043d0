using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// The actions the aim reads from a run's key bindings (<see cref="InputControls.Bindings"/>) by
/// these names: a program that binds them gets keys that move the pointer and hold it down.
/// </summary>
public static class AimActions
{
    public const string Up = "AimUp";
    public const string Down = "AimDown";
    public const string Left = "AimLeft";
    public const string Right = "AimRight";
    public const string Fire = "Fire";
}

/// <summary>
/// Where the aim stood after a frame, for a world that carries on from another (<see cref="FrameOrigin"/>):
/// whether it was on (<see cref="InputSystem.AimEnabled"/>), whether the keys or the stick held the
/// pointer and where, the device's own pointer and button as last sampled, which tell the next
/// frame whether the mouse has moved, and where a crosshair would begin (<see cref="InputSystem.AimStart"/>).
/// </summary>
public readonly record struct AimState(bool Enabled, bool Steering, Vector2 Position, Vector2 DevicePointer, bool DeviceDown, Vector2? Start = null)
{
    public bool IsReachable =>
        float.IsFinite(Position.X) && float.IsFinite(Position.Y) && float.IsFinite(DevicePointer.X) && float.IsFinite(DevicePointer.Y)
        && (Start is not { } start || (float.IsFinite(start.X) && float.IsFinite(start.Y)));
}

/// <summary>
/// The aim a player without a mouse plays with. Applied to every sample while aiming is on: held aim
/// keys (their bindings and the arrows) and the gamepad's stick move the pointer as a crosshair at
/// the run's aim speed in real seconds (a faster battle does not speed the crosshair), and the fire
/// key, the pad's A or its right trigger held hold the pointer down there, as a finger would. The
/// crosshair starts at the game's own aim mark when it gives one, else where the pointer is; the
/// mouse moving or pressing takes the pointer back.
/// Without aim keys, stick or fire the frame is left exactly as the device reported it, so a battle
/// played with the mouse, a finger or the autoplay bot is not touched. Works on the sample alone, so
/// a recording of the raw samples replays it.
/// </summary>
internal sealed class AimCursor
{
    private bool _steering;
    private Vector2 _position;
    private Vector2 _devicePointer;
    private bool _deviceDown;

    /// <summary>The keys or the stick hold the pointer this frame: the game may show a crosshair there.</summary>
    public bool HoldsPointer { get; private set; }

    /// <summary>The frame as the game reads it: <paramref name="sample"/> with the aim applied when <paramref name="enabled"/>.</summary>
    /// <param name="seen">An earlier sample was taken: without one, nothing tells a moving mouse.</param>
    /// <param name="seconds">Real seconds of the frame.</param>
    /// <param name="scale">Screen pixels to a canvas pixel: the aim speed is in canvas pixels.</param>
    /// <param name="start">Where the crosshair begins when the keys or the stick take the pointer; null: where the pointer is.</param>
    public InputFrame Apply(in InputFrame sample, bool seen, bool enabled, InputControls controls, float seconds, Vector2 screen, float scale, Vector2? start)
    {
        bool mouseActed = seen && (sample.PointerPosition != _devicePointer || (sample.PrimaryDown && !_deviceDown));
        _devicePointer = sample.PointerPosition;
        _deviceDown = sample.PrimaryDown;
        if (mouseActed) _steering = false;
        HoldsPointer = false;
        if (!enabled) return sample;

        var bindings = controls.Bindings;
        var direction = KeyAxes(sample, bindings) + sample.Stick;
        if (direction.LengthSquared() > 1f) direction = Vector2.Normalize(direction);
        bool fire = IsDown(sample, bindings.KeyOf(AimActions.Fire)) || sample.IsPadDown(PadButton.A) || sample.IsPadDown(PadButton.RightTrigger);
        if (!_steering)
        {
            if (direction == Vector2.Zero && !fire) return sample;
            _steering = true;
            _position = start ?? sample.PointerPosition;
        }
        _position = Vector2.Clamp(_position + direction * (SpeedOf(controls) * scale * seconds), Vector2.Zero, screen);
        HoldsPointer = true;
        return sample with { PointerPosition = _position, PrimaryDown = sample.PrimaryDown || fire };
    }

    public AimState State(bool enabled, Vector2? start) => new(enabled, _steering, _position, _devicePointer, _deviceDown, start);

    public void Restore(in AimState state)
    {
        _steering = state.Steering;
        _position = state.Position;
        _devicePointer = state.DevicePointer;
        _deviceDown = state.DeviceDown;
        HoldsPointer = false;
    }

    /// <summary>The held aim keys as a direction, each axis -1, 0 or 1, up positive: the bound keys and the arrows.</summary>
    private static Vector2 KeyAxes(in InputFrame sample, KeyBindings bindings)
    {
        float x = Axis(sample, bindings.KeyOf(AimActions.Right), Key.Right) - Axis(sample, bindings.KeyOf(AimActions.Left), Key.Left);
        float y = Axis(sample, bindings.KeyOf(AimActions.Up), Key.Up) - Axis(sample, bindings.KeyOf(AimActions.Down), Key.Down);
        return new Vector2(x, y);
    }

    private static float Axis(in InputFrame sample, Key bound, Key arrow) => IsDown(sample, bound) || sample.IsKeyDown(arrow) ? 1f : 0f;

    private static bool IsDown(in InputFrame sample, Key key) => key != Key.None && sample.IsKeyDown(key);

    /// <summary>The run's aim speed, or the default for a value outside what a player can choose.</summary>
    private static float SpeedOf(InputControls controls) =>
        controls.AimSpeed is >= InputControls.MinAimSpeed and <= InputControls.MaxAimSpeed ? controls.AimSpeed : InputControls.DefaultAimSpeed;
}
