using System.Numerics;
using Palisade.Engine;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>
/// The gamepad as the game reads it, from raylib, which knows the common pads by their mappings and
/// lays their buttons out as one (A at the bottom of the face buttons, B on the right). The first
/// pad raylib has is asked each frame, so a pad plugged in while the game runs is read from its
/// next frame and one pulled out leaves its buttons let go and its stick centred. The triggers are
/// buttons (raylib's: pressed past about half their travel); the left stick has its dead zone taken
/// out here, so a stick at rest reads as centred and the rest of its travel still reaches full speed.
/// </summary>
public sealed class GamepadReading
{
    /// <summary>Pads raylib keeps track of.</summary>
    public const int MaxPads = 4;

    /// <summary>How far off its centre a stick at rest may lie, as a share of its travel.</summary>
    public const float DeadZone = 0.2f;

    private static readonly (PadButton Pad, GamepadButton Raylib)[] Buttons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2),
        (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftThumb, GamepadButton.LeftThumb),
        (PadButton.RightThumb, GamepadButton.RightThumb),
    ];

    /// <summary>The pad read in the last frame (raylib's number), or -1 when none was there.</summary>
    public int InUse { get; private set; } = -1;

    /// <summary>Puts the first pad's buttons and left stick into the frame; none there, none held and the stick centred.</summary>
    public void Read(ref InputFrame frame)
    {
        frame.PadButtons = 0;
        frame.StickX = frame.StickY = 0;
        InUse = FirstPad();
        if (InUse < 0) return;
        foreach (var (pad, raylib) in Buttons)
            if (Raylib.IsGamepadButtonDown(InUse, raylib)) frame.SetPad(pad, true);
        // raylib's stick is down-positive, as the window's y; the game's is up-positive.
        var stick = WithoutDeadZone(Raylib.GetGamepadAxisMovement(InUse, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(InUse, GamepadAxis.LeftY));
        frame.SetStick(stick.X, stick.Y);
    }

    private static int FirstPad()
    {
        for (int pad = 0; pad < MaxPads; pad++)
            if (Raylib.IsGamepadAvailable(pad)) return pad;
        return -1;
    }

    /// <summary>
    /// The stick with its dead zone taken out, measured from the centre whatever the direction: inside
    /// it the centre, beyond it the rest of the travel stretched to the whole (NaN reads as the centre).
    /// </summary>
    public static Vector2 WithoutDeadZone(float x, float y)
    {
        var stick = new Vector2(float.IsFinite(x) ? x : 0, float.IsFinite(y) ? y : 0);
        float length = stick.Length();
        if (length <= DeadZone) return Vector2.Zero;
        float stretched = MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return stick * (stretched / length);
    }
}
