/*
 * Drives a headless world with scripted keys, stick, pad and mouse, and checks where the pointer
 * ends up and whether it is pressed. Most tests start from Aiming(), change the scripted input,
 * step, and compare the pointer with a start point plus PerFrame for each frame steered. The
 * source's own frame stays readable in StepSamples, while the world's Input shows the frame after
 * the aim has been applied, and several tests rest on that difference.
 */
using System.Numerics;

namespace Palisade.Engine.Tests.Input;

/// <summary>The aim: keys and the stick move the pointer and hold it down while aiming is on, and leave the mouse's frames alone.</summary>
public class AimTests
{
    /// <summary>
    /// The second argument is the aim speed in pixels per second, the 600 that PerFrame divides by
    /// 60 to get 10 pixels a frame.
    /// </summary>
    private static readonly InputControls Controls = new(
        KeyBindings.Of((AimActions.Up, Key.W), (AimActions.Down, Key.S), (AimActions.Left, Key.A), (AimActions.Right, Key.D), (AimActions.Fire, Key.J)),
        600f);

    /// <summary>Pixels a held key moves the crosshair in one frame of 1/60 s.</summary>
    private const float PerFrame = 600f / 60;

    private static readonly Vector2 Start = new(400, 300);

    /// <summary>
    /// Gives a world whose pointer already rests at Start. The step at the end uses up the mouse
    /// move, because a mouse move takes the pointer from the keys and would otherwise fall in the
    /// same frame as the first key a test holds.
    /// </summary>
    private static HeadlessWorld Aiming(bool enabled = true)
    {
        var hw = HeadlessWorld.Create();
        hw.World.Input.Controls = Controls;
        hw.World.Input.AimEnabled = enabled;
        hw.Input.MoveTo(Start);
        hw.Step();
        return hw;
    }

    /// <summary>
    /// Each case gives a label, the input to hold, and the expected motion as a share of full
    /// speed, with y growing upward. The arrow keys steer although Controls does not bind them.
    /// Opposite keys cancel, so W, S and Right leave only the move to the right, and stick plus key
    /// is cut from 2 back to 1.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, Vector2> Steering => new()
    {
        { "W", s => s.KeyDown(Key.W), new(0, 1) },
        { "S", s => s.KeyDown(Key.S), new(0, -1) },
        { "A", s => s.KeyDown(Key.A), new(-1, 0) },
        { "D", s => s.KeyDown(Key.D), new(1, 0) },
        { "Up", s => s.KeyDown(Key.Up), new(0, 1) },
        { "Left", s => s.KeyDown(Key.Left), new(-1, 0) },
        { "W and D, no faster together", s => s.KeyDown(Key.W).KeyDown(Key.D), Vector2.Normalize(new(1, 1)) },
        { "W and S, cancelling", s => s.KeyDown(Key.W).KeyDown(Key.S).KeyDown(Key.Right), new(1, 0) },
        { "stick full right", s => s.SetStick(1, 0), new(1, 0) },
        { "stick half down, in whole steps", s => s.SetStick(0, -0.5f), new(0, -64f / InputFrame.StickSteps) },
        { "stick and key, held to full speed", s => s.SetStick(1, 0).KeyDown(Key.D), new(1, 0) },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void Held_aim_keys_and_the_stick_move_the_pointer_at_the_aim_speed_without_pressing(string what, Action<ScriptedInput> hold, Vector2 direction)
    {
        var hw = Aiming();
        hold(hw.Input);
        // Thirty frames of 10 pixels make 300, which takes S from y 300 to exactly 0, the edge of
        // the screen. A longer run would be stopped there and fall short of the expected distance.
        hw.Step(30);

        var input = hw.World.Input;
        var moved = input.PointerPosition - Start;
        Assert.True(Vector2.Distance(direction * PerFrame * 30, moved) < 0.5f, $"{what}: moved {moved}");
        Assert.True(input.Aiming, what);
        Assert.False(input.PrimaryHeld, what);
    }

    [Theory]
    [InlineData("key", Key.J, null)]
    [InlineData("pad A", Key.None, PadButton.A)]
    [InlineData("right trigger", Key.None, PadButton.RightTrigger)]
    public void The_fire_key_or_the_pads_A_or_right_trigger_holds_the_pointer_down_where_the_crosshair_is(string what, Key key, PadButton? button)
    {
        var hw = Aiming();
        // D stays held through the whole test, so the press has to work while the crosshair is
        // moving.
        hw.Input.KeyDown(Key.D);
        hw.Step(10);
        // Sets whichever of the two inputs the case names; Key.None and a null button mean that
        // one is not used.
        void Fire(bool down)
        {
            if (key != Key.None) hw.Input.SetKey(key, down);
            if (button is { } b) hw.Input.SetPad(b, down);
        }

        Fire(true);
        hw.Step();
        var input = hw.World.Input;
        Assert.True(input.PrimaryPressed, what);
        var at = input.PointerPosition;
        hw.Step(5);
        Assert.True(input.PrimaryHeld && !input.PrimaryPressed, what);
        // The position was taken after the frame of the press, so five more frames add 50 pixels:
        // holding fire does not stop the steering.
        Assert.Equal(at.X + 5 * PerFrame, input.PointerPosition.X, 0.01f);
        Fire(false);
        hw.Step();
        Assert.True(input.PrimaryReleased, what);
    }

    [Fact]
    public void Fire_alone_presses_where_the_mouse_left_the_pointer()
    {
        var hw = Aiming();
        hw.Input.KeyDown(Key.J);
        hw.Step();

        Assert.True(hw.World.Input.PrimaryPressed);
        Assert.Equal(Start, hw.World.Input.PointerPosition);
    }

    [Fact]
    public void Keys_taking_the_pointer_begin_at_the_games_aim_mark_and_a_mouse_move_still_takes_it_back()
    {
        var hw = Aiming();
        var input = hw.World.Input;
        var mark = new Vector2(640, 200);
        input.AimStart = mark;

        hw.Input.KeyDown(Key.D);
        hw.Step();
        // The pointer jumps to the mark and moves in the same frame, from (640, 200) to (650,
        // 200), with nothing left of Start.
        Assert.Equal(mark + new Vector2(PerFrame, 0), input.PointerPosition);

        hw.Input.KeyUp(Key.D).MoveTo(100, 100);
        hw.Step();
        Assert.Equal(new Vector2(100, 100), input.PointerPosition);
        // The mouse has the pointer at (100, 100) now, so fire has to take it over again.
        hw.Input.KeyDown(Key.J);
        hw.Step();
        Assert.True(input.PrimaryPressed);
        Assert.Equal(mark, input.PointerPosition); // fire alone starts there too, without a move
    }

    [Fact]
    public void A_mouse_move_or_press_hands_the_pointer_back_and_the_keys_take_it_on_from_there()
    {
        var hw = Aiming();
        var input = hw.World.Input;
        hw.Input.KeyDown(Key.D);
        hw.Step(10);
        hw.Input.KeyUp(Key.D);
        hw.Step(3);
        Assert.True(input.Aiming); // keys let go: the crosshair stays where they left it
        Assert.Equal(Start.X + 10 * PerFrame, input.PointerPosition.X, 0.01f);

        hw.Input.MoveTo(700, 100);
        hw.Step();
        Assert.False(input.Aiming);
        Assert.Equal(new Vector2(700, 100), input.PointerPosition);

        hw.Input.KeyDown(Key.W);
        hw.Step();
        Assert.Equal(new Vector2(700, 100 + PerFrame), input.PointerPosition);

        // The crosshair is at (700, 110) and the mouse at (700, 100). Since the mouse does not
        // move, the press alone has to hand the pointer back.
        hw.Input.KeyUp(Key.W).Press(input.PointerPosition - new Vector2(0, PerFrame)); // a click where the mouse still is
        hw.Step();
        Assert.False(input.Aiming);
        Assert.True(input.PrimaryPressed);
        Assert.Equal(new Vector2(700, 100), input.PointerPosition);
    }

    [Fact]
    public void The_crosshair_stays_on_the_screen()
    {
        var hw = Aiming();
        hw.Input.KeyDown(Key.A).KeyDown(Key.S);
        // A diagonal covers about 7 pixels a frame on each axis, so 200 frames make about 1414,
        // well past the 400 and 300 to the corner. The 400 frames of the way back likewise exceed
        // the screen's full width.
        hw.Step(200);
        Assert.Equal(Vector2.Zero, hw.World.Input.PointerPosition);
        hw.Input.KeyUp(Key.A).KeyUp(Key.S).KeyDown(Key.D).KeyDown(Key.W);
        hw.Step(400);
        Assert.Equal(new Vector2(1280, 720), hw.World.Input.PointerPosition);
    }

    [Fact]
    public void The_crosshair_moves_by_real_time_at_any_time_scale()
    {
        var hw = Aiming();
        // If the aim moved a full PerFrame in each of the four frames, the pointer would overshoot
        // the 300 pixels expected below.
        hw.World.Time.TimeScale = 4;
        hw.Input.KeyDown(Key.D);
        hw.Step(30); // four frames a step, each a quarter of the real time

        Assert.Equal(Start.X + 30 * PerFrame, hw.World.Input.PointerPosition.X, 0.05f);
    }

    [Fact]
    public void Rebound_keys_aim_and_the_keys_they_left_do_not()
    {
        var hw = Aiming();
        Assert.True(Controls.Bindings.TryRebind(AimActions.Up, Key.I, out var rebound, out _));
        // The with expression makes a copy for this world, so the static Controls the other tests
        // use keeps its own bindings.
        hw.World.Input.Controls = Controls with { Bindings = rebound };
        hw.Input.KeyDown(Key.W);
        hw.Step(5);
        Assert.Equal(Start, hw.World.Input.PointerPosition);

        hw.Input.KeyUp(Key.W).KeyDown(Key.I);
        hw.Step(5);
        Assert.Equal(Start.Y + 5 * PerFrame, hw.World.Input.PointerPosition.Y, 0.01f);
    }

    [Fact]
    public void With_aiming_off_the_keys_and_stick_leave_the_pointer_alone_and_a_new_scene_starts_with_it_off()
    {
        var hw = Aiming(enabled: false);
        hw.Input.KeyDown(Key.D).KeyDown(Key.J).SetStick(0, 1);
        hw.Step(10);
        Assert.Equal(Start, hw.World.Input.PointerPosition);
        Assert.False(hw.World.Input.PrimaryHeld);

        // Turned on first, so that finding it off after the load shows the new scene reset it.
        hw.World.Input.AimEnabled = true;
        hw.World.Scenes.Register("Next", w => w.CreateObject("thing"));
        hw.World.Scenes.LoadImmediately("Next");
        Assert.False(hw.World.Input.AimEnabled);
    }

    [Fact]
    public void Without_aim_keys_stick_or_fire_every_frame_is_the_sources_own_to_the_bit()
    {
        var hw = Aiming();
        // The fixed seed repeats the same inputs on every run, so a failure comes back at the same
        // frame number.
        var random = new GameRandom(11);
        var input = hw.World.Input;
        for (int i = 0; i < 600; i++)
        {
            // The ranges reach past the 1280 by 720 screen on every side, so mouse positions off
            // the screen are covered too.
            if (random.Range(0f, 1f) < 0.3f) hw.Input.MoveTo(random.Range(-50f, 1400f), random.Range(-50f, 800f));
            if (random.Range(0f, 1f) < 0.1f) hw.Input.PrimaryDown = !hw.Input.PrimaryDown;
            // Space and pad B neither steer nor fire, so they have to pass through without waking
            // the aim.
            hw.Input.SetKey(Key.Space, random.Range(0f, 1f) < 0.2f).SetPad(PadButton.B, random.Range(0f, 1f) < 0.2f);
            hw.Step();
            var sample = input.StepSamples[0];
            // Both frames are wrapped with the same first argument, 0, so only the input itself
            // can make them differ.
            Assert.True(new RecordedFrame(0, sample).SameAs(new RecordedFrame(0, input.Current)), $"frame {i}");
        }
        Assert.False(input.Aiming);
    }

    [Fact]
    public void A_recording_keeps_the_sources_samples_and_the_aim_applied_again_on_them_does_what_it_did()
    {
        var hw = Aiming();
        hw.Input.KeyDown(Key.D).SetStick(0, 0.5f);
        hw.Step();
        // The sample has to hold the mouse's place, not the crosshair's: the aim is applied again
        // when samples are played back, and a sample already moved would be moved twice.
        Assert.Equal(Start, hw.World.Input.StepSamples[0].PointerPosition);
        Assert.NotEqual(Start, hw.World.Input.PointerPosition);
    }

    [Fact]
    public void A_world_resumed_from_an_origin_taken_mid_aim_aims_on_as_the_first_did()
    {
        // Plays the same twenty steps on either world and notes the pointer after each. ToList
        // runs them at once and only once; left lazy, every pass over the result would step the
        // world again.
        IEnumerable<string> Run(HeadlessWorld hw) => Enumerable.Range(0, 20).Select(i =>
        {
            if (i == 3) hw.Input.KeyUp(Key.D).KeyDown(Key.J);
            if (i == 12) hw.Input.MoveBy(new Vector2(1, 0));
            if (i == 15) hw.Input.KeyDown(Key.W); // the keys take the pointer again, at the carried mark
            hw.Step();
            var input = hw.World.Input;
            return $"{input.PointerPosition} {input.PrimaryPressed} {input.PrimaryHeld} {input.Aiming}";
        }).ToList();

        var first = Aiming();
        first.Input.KeyDown(Key.D);
        first.Step(7);
        first.World.Input.AimEnabled = false;
        first.Step(); // off for a frame: the crosshair is kept for when it comes back on
        first.World.Input.AimEnabled = true;
        first.World.Input.AimStart = new Vector2(500, 250);
        var origin = first.World.CaptureOrigin();

        var second = HeadlessWorld.Create();
        second.World.Input.Controls = Controls;
        second.World.ResumeFrom(origin);
        // The mouse position and the held key belong to the scripted source, so they are set by
        // hand to match. The position copied is the first world's mouse, still at Start, not its
        // crosshair.
        second.Input.MoveTo(first.Input.PointerPosition).KeyDown(Key.D);

        // Makes sure the origin was really taken mid-aim with a mark set; otherwise two equal runs
        // would say nothing about carrying the aim over.
        Assert.True(origin.Aim is { Enabled: true, Steering: true, Start: not null });
        Assert.Equal(Run(first), Run(second));
    }
}
