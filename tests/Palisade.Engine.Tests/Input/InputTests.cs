/*
 * Checks how raw input samples become pressed, held and released states, pointer axes and key
 * bits. ScriptedInput supplies one sample per frame, from state set directly or from a queue of
 * steps, and the world's input compares each sample with the one before to find the edges. Tests
 * therefore set up the script first, step the world, and then read either the world's input or the
 * log kept by InputProbe. The last tests use InputFrame and ScriptedInput without a world.
 */
using System.Numerics;

namespace Palisade.Engine.Tests.Input;

/// <summary>Writes down what the game would read from the input in each frame.</summary>
public sealed class InputProbe : Behaviour
{
    public readonly List<string> Frames = new();

    protected internal override void OnEveryFrame()
    {
        var i = Input;
        // Each frame becomes three characters: "PH-" is the frame the button goes down, "-H-" a
        // later frame with it still down, and "--R" the frame it comes up.
        Frames.Add(string.Concat(
            i.PrimaryPressed ? "P" : "-",
            i.PrimaryHeld ? "H" : "-",
            i.PrimaryReleased ? "R" : "-"));
    }
}

public class InputTests
{
    private static (HeadlessWorld World, InputProbe Probe) Probe()
    {
        var hw = HeadlessWorld.Create();
        var probe = hw.World.CreateObject("Probe").AddComponent<InputProbe>();
        return (hw, probe);
    }

    [Fact]
    public void Primary_button_is_pressed_held_and_released_across_frames()
    {
        var (hw, probe) = Probe();
        hw.Step(); // the probe's first frame
        var at = new Vector2(400, 300);
        // The script takes 11 frames: 1 waiting, 1 press, 2 held, 1 release, 1 waiting, 2 for the
        // tap and 3 for the hold. With the probe's first frame that makes 12 entries, and the
        // queue ends empty.
        hw.Input.Wait(1).Then(s => s.Press(at)).Wait(2).Then(s => s.Release()).Wait(1).Tap(at).Hold(at, 1);

        hw.Step(11);

        Assert.Equal(new[] { "---", "---", "PH-", "-H-", "-H-", "--R", "---", "PH-", "--R", "PH-", "-H-", "--R" }, probe.Frames);
        Assert.Equal(0, hw.Input.PendingSteps);
    }

    [Fact]
    public void A_source_swapped_mid_hold_continues_the_hold_and_hands_back_the_release()
    {
        var (hw, probe) = Probe();
        hw.Step();
        // This source is down from the start. Edges come from comparing samples, whichever source
        // gave them, so the swap shows as a continued hold and not as a new press.
        var other = new ScriptedInput().Press(5, 5);
        hw.Input.Press(400, 300);
        hw.Step(); // pressed through the first source
        hw.World.Input.Source = other;
        hw.Step(); // still down: held, not pressed again
        hw.Input.Release();
        hw.World.Input.Source = hw.Input;
        hw.Step(); // back to the first source, which has lifted

        Assert.Equal(new[] { "---", "PH-", "-H-", "--R" }, probe.Frames);
        Assert.Throws<ArgumentNullException>(() => hw.World.Input.Source = null!);
    }

    [Fact]
    public void A_button_already_down_in_the_first_frame_counts_as_pressed()
    {
        var hw = HeadlessWorld.Create();
        hw.Input.Press(10, 10).KeyDown(Key.Space);
        hw.Step();
        Assert.True(hw.World.Input.PrimaryPressed);
        Assert.True(hw.World.Input.IsKeyPressed(Key.Space));
        // With no earlier frame to compare with, the movement is zero and not a jump from the
        // origin to (10, 10).
        Assert.Equal(Vector2.Zero, hw.World.Input.PointerDelta);
    }

    [Fact]
    public void Keys_and_middle_button_are_pressed_held_and_released()
    {
        var hw = HeadlessWorld.Create();
        var input = hw.World.Input;
        hw.Input.KeyDown(Key.LeftAlt).KeyDown(Key.LeftControl).PressMiddle();
        hw.Step();
        Assert.True(input.IsKeyPressed(Key.LeftAlt) && input.IsKeyHeld(Key.LeftControl) && input.MiddleHeld && input.MiddlePressed);

        hw.Step();
        Assert.False(input.IsKeyPressed(Key.LeftAlt));
        Assert.True(input.IsKeyHeld(Key.LeftAlt) && input.MiddleHeld && !input.MiddlePressed);

        hw.Input.KeyUp(Key.LeftAlt).ReleaseMiddle();
        hw.Step();
        Assert.True(input.IsKeyReleased(Key.LeftAlt) && input.MiddleReleased);
        Assert.False(input.IsKeyHeld(Key.LeftAlt) || input.MiddleHeld);
        Assert.True(input.IsKeyHeld(Key.LeftControl));
        Assert.False(input.IsKeyHeld(Key.Z));

        // A tap takes two frames, down in the first and up in the second, which is why each half
        // is checked after its own step.
        hw.Input.TapKey(Key.Escape);
        hw.Step();
        Assert.True(input.IsKeyPressed(Key.Escape));
        hw.Step();
        Assert.True(input.IsKeyReleased(Key.Escape));
    }

    [Fact]
    public void Pointer_axes_are_the_movement_since_the_last_frame_in_pixels()
    {
        var hw = HeadlessWorld.Create();
        var input = hw.World.Input;
        var seen = new List<(float X, float Y, float Wheel)>();
        hw.Input.MoveTo(100, 100);
        // The drag covers (30, -30) in three frames, so each moves by (10, -10), after a first
        // frame that only presses. The two scrolls of -0.5 sit in one queued step and add up to
        // -1.
        hw.Input.Drag(new Vector2(100, 100), new Vector2(130, 70), frames: 3).ScrollLater(2).Then(s => s.Scroll(-0.5f).Scroll(-0.5f));

        for (int i = 0; i < 8; i++)
        {
            hw.Step();
            seen.Add((input.GetAxis("Mouse X"), input.GetAxis("Mouse Y"), input.GetAxis("Mouse ScrollWheel")));
        }

        Assert.Equal(
            new[] { (0f, 0f, 0f), (10f, -10f, 0f), (10f, -10f, 0f), (10f, -10f, 0f), (0f, 0f, 0f), (0f, 0f, 2f), (0f, 0f, -1f), (0f, 0f, 0f) },
            seen);
        Assert.Equal(new Vector2(130, 70), input.PointerPosition);
    }

    /// <summary>
    /// Names must match exactly: a different case or a trailing space is enough to be refused. The
    /// message has to name a valid axis to help the caller.
    /// </summary>
    [Theory]
    [InlineData("mouse x")]
    [InlineData("Horizontal")]
    [InlineData("")]
    [InlineData("Mouse ScrollWheel ")]
    public void Unknown_axis_names_are_refused(string name)
    {
        var hw = HeadlessWorld.Create();
        hw.Step();
        var e = Assert.Throws<ArgumentException>(() => hw.World.Input.GetAxis(name));
        Assert.Contains("Mouse ScrollWheel", e.Message);
    }

    [Fact]
    public void Every_key_fits_in_a_frame()
    {
        var frame = new InputFrame();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            frame.SetKey(key, true);
            Assert.True(frame.IsKeyDown(key));
        }
        // IsKeyDown would hold even if two keys shared a bit, so the set bits are counted as well:
        // one for each key except None. A new key that collides with another or falls outside the
        // mask fails here.
        Assert.Equal(Enum.GetValues<Key>().Length - 1, System.Numerics.BitOperations.PopCount(frame.KeysDown));
    }

    [Fact]
    public void Direct_state_stays_until_changed_and_queued_steps_run_one_per_frame()
    {
        var input = new ScriptedInput();
        input.Press(5, 5);
        input.Then(s => s.MoveTo(6, 6)).Then(s => s.Release());

        // The first queued step is applied before the sample is taken, so the read gives (6, 6)
        // and the directly set (5, 5) is never seen.
        Assert.Equal(new Vector2(6, 6), input.Read().PointerPosition);
        var second = input.Read();
        Assert.False(second.PrimaryDown);
        // The queue is empty by now, so the state left by the last step simply repeats.
        var third = input.Read();
        Assert.Equal((false, new Vector2(6, 6)), (third.PrimaryDown, third.PointerPosition));
        Assert.Equal(3, input.FramesRead);

        input.KeyDown(Key.A).PressMiddle().Press(1, 1).ReleaseAll();
        // ReleaseAll lifts keys and buttons but leaves the pointer where it was.
        Assert.Equal(new InputFrame { PointerPosition = new Vector2(1, 1) }, input.Read());
    }
}
