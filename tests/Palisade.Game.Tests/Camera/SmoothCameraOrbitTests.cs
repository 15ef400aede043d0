/*
 * Drives the orbiting camera with scripted mouse and keys and checks its target, drag, zoom, idle
 * circling and behaviour when enabled again. Rig builds a small world with a perspective camera
 * carrying the orbit; its Drag, ZoomDrag and LetGo feed input and step the frames. Input stays
 * held until it is released, so a test that changes gesture must let go first. The orbit keeps
 * desired values that jump with the input, while the camera eases towards them by a tenth of the
 * gap each frame, so tests check both sides.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game.Tests.Camera;

public class SmoothCameraOrbitTests
{
    /// <summary>
    /// Decimal places for comparing floats; a few checks use 3 where rounding weighs more.
    /// </summary>
    private const int Precision = 4;

    /// <summary>A perspective camera carrying the orbit, and a mouse to drive it.</summary>
    private sealed class Rig
    {
        public Rig(Action<SmoothCameraOrbit>? init = null, Vector3? at = null, Quaternion? facing = null)
        {
            Headless = HeadlessWorld.Create();
            Mouse.PointerPosition = new Vector2(640, 360);
            var camera = World.CreateObject("Main Camera");
            camera.Transform.SetPositionAndRotation(at ?? new Vector3(0, 0, -10), facing ?? Quaternion.Identity);
            // Written as Engine.Camera because plain Camera would mean this test namespace, whose
            // last part has the same name.
            camera.AddComponent<Engine.Camera>(c => c.Orthographic = false);
            // The settings are applied while the component is being added, before it starts, so
            // that a changed distance already decides where the automatic target is placed.
            Orbit = camera.AddComponent<SmoothCameraOrbit>(o => init?.Invoke(o));
        }

        public HeadlessWorld Headless { get; }

        public World World => Headless.World;

        public ScriptedInput Mouse => Headless.Input;

        public SmoothCameraOrbit Orbit { get; }

        public Transform Camera => Orbit.SceneObject.Transform;

        /// <summary>
        /// Read from the orbit on each use, so it follows a replaced target. It must not be used
        /// while the orbit has none.
        /// </summary>
        public Transform Target => Orbit.target!;

        public int CamTargets => World.Objects.Count(o => o.Name == "Cam Target");

        public void Step(int frames = 1) => Headless.Step(frames);

        /// <summary>One frame with the primary button held and the pointer moved by (dx, dy) pixels.</summary>
        public void Drag(float dx, float dy, int frames = 1)
        {
            // The button stays down after the method returns, so the next plain Step still counts
            // as a drag until LetGo is called.
            Mouse.PrimaryDown = true;
            for (int i = 0; i < frames; i++)
            {
                // The pointer is moved before each step, so every frame sees a movement of its
                // own.
                Mouse.MoveBy(new Vector2(dx, dy));
                Step();
            }
        }

        /// <summary>Frames with middle, left Alt and left Control held and the pointer moved up by dy pixels each.</summary>
        public void ZoomDrag(float dy, int frames = 1)
        {
            // All three inputs stay held afterwards, and while they are, a primary drag does not
            // turn the view.
            Mouse.PressMiddle().KeyDown(Key.LeftAlt).KeyDown(Key.LeftControl);
            for (int i = 0; i < frames; i++)
            {
                Mouse.MoveBy(new Vector2(0, dy));
                Step();
            }
        }

        public void LetGo()
        {
            // The step after the release is already an idle frame and adds to the idle timer.
            Mouse.ReleaseAll();
            Step();
        }

        /// <summary>The camera stands where its rotation and current distance put it, looking at the target.</summary>
        public void AssertOnOrbit(Vector3 offset = default)
        {
            // The camera stands back from the target along its own forward axis, and the offset is
            // subtracted as well. With the target at 0, no rotation, distance 5 and offset (0, 1,
            // 0), it belongs at (0, -1, -5).
            var expected = Target.Position - (Vector3.Transform(Vector3.UnitZ, Camera.Rotation) * Orbit.CurrentDistance + offset);
            AssertClose(expected, Camera.Position);
        }
    }

    /// <summary>
    /// Pitch is applied first, about x, and then yaw about the world's y axis. Positive pitch looks
    /// down: a pitch of 30 and yaw of 90 face along (0.866, -0.5, 0).
    /// </summary>
    private static Quaternion Euler(float pitch, float yaw) =>
        Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f)
                             * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f));

    private static void AssertClose(Vector3 expected, Vector3 actual, int precision = Precision)
    {
        Assert.Equal(expected.X, actual.X, precision);
        Assert.Equal(expected.Y, actual.Y, precision);
        Assert.Equal(expected.Z, actual.Z, precision);
    }

    /// <summary>Same rotation (q and -q are one rotation).</summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(expected, actual)), Precision);

    // ---- the target -----------------------------------------------------------------------------

    [Fact]
    public void Without_a_target_one_Cam_Target_is_made_distance_units_ahead_and_enabling_again_makes_no_second()
    {
        // A quarter turn about y makes +z point along +x, so 7 units ahead of (1, 2, 3) is (8, 2,
        // 3).
        var facingX = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var rig = new Rig(o => o.distance = 7, at: new Vector3(1, 2, 3), facing: facingX);

        Assert.Equal(1, rig.CamTargets);
        Assert.Equal("Cam Target", rig.Target.SceneObject.Name);
        AssertClose(new Vector3(8, 2, 3), rig.Target.Position);
        AssertClose(new Vector3(1, 2, 3), rig.Camera.Position); // starting the orbit does not move the camera

        rig.Step(3);
        // Both ways of enabling again are tried, first the component and then its whole object;
        // each must find the existing target and keep it.
        rig.Orbit.Enabled = false;
        rig.Orbit.Enabled = true;
        rig.Orbit.SceneObject.SetActive(false);
        rig.Orbit.SceneObject.SetActive(true);
        rig.Step(3);

        Assert.Equal(1, rig.CamTargets);
    }

    [Fact]
    public void A_given_target_is_kept_and_a_removed_one_is_replaced_when_enabled_again()
    {
        var rig = new Rig();
        var pivot = rig.World.CreateObject("Pivot");
        pivot.Transform.Position = new Vector3(0, 1, 0);
        // The automatic target is removed first, so that the count of 0 below shows that none was
        // made next to the given pivot.
        rig.World.RemoveNow(rig.Target.SceneObject);
        rig.Orbit.target = pivot.Transform;

        rig.Orbit.Enabled = false;
        rig.Orbit.Enabled = true;
        Assert.Same(pivot.Transform, rig.Orbit.target);
        Assert.Equal(0, rig.CamTargets);

        // The orbit's field is not cleared here. A target whose object has left the world must
        // count as missing all the same.
        rig.World.RemoveNow(pivot);
        rig.Orbit.Enabled = false;
        rig.Orbit.Enabled = true;
        Assert.Equal(1, rig.CamTargets);
        AssertClose(rig.Camera.Position + rig.Camera.Forward * rig.Orbit.distance, rig.Target.Position);
    }

    // ---- orbit drag ---------------------------------------------------------------------------

    [Fact]
    public void A_drag_turns_the_view_around_the_target_easing_a_tenth_per_frame()
    {
        // Without automatic turning, idle frames cannot add to the yaw that is checked.
        var rig = new Rig(o => o.autoRotate = 0);
        rig.Step(); // first frame: the orbit starts from the camera's placement

        rig.Drag(22.5f, -7.5f); // 4 degrees of yaw per pixel right, pitch down 4 per pixel down

        Assert.Equal(90f, rig.Orbit.Yaw, Precision);
        Assert.Equal(30f, rig.Orbit.Pitch, Precision);
        AssertSameRotation(Euler(30, 90), rig.Orbit.DesiredRotation);
        // After a single frame the view has gone only a tenth of the way, although the desired
        // rotation is already at its goal.
        AssertSameRotation(Quaternion.Lerp(Quaternion.Identity, Euler(30, 90), 0.1f), rig.Camera.Rotation);
        rig.AssertOnOrbit();

        // With a tenth of the gap closed each frame, 0.9 to the power of 300 leaves practically
        // nothing. Holding the button keeps the frames from counting as idle.
        rig.Drag(0, 0, frames: 300); // held still: the view settles on where it was sent

        // Pitched down by 30 degrees and turned to look along +x, from 5 units away.
        AssertClose(new Vector3(MathF.Cos(MathF.PI / 6), -0.5f, 0), rig.Camera.Forward);
        AssertClose(rig.Target.Position - rig.Camera.Forward * 5f, rig.Camera.Position);
    }

    [Theory]
    [InlineData(-30f, -80, 80, 80f)]
    [InlineData(30f, -80, 80, -80f)]
    [InlineData(-10f, -80, 80, 40f)]
    [InlineData(-100f, -80, 80, 40f)]   // 400 degrees comes back once round first, then lies within the limits
    [InlineData(100f, -80, 80, -40f)]
    [InlineData(-5f, -10, 10, 10f)]
    [InlineData(5f, -10, 10, -10f)]
    public void The_pitch_is_held_within_its_limits(float mouseY, int min, int max, float pitch)
    {
        var rig = new Rig(o =>
        {
            o.yMinLimit = min;
            o.yMaxLimit = max;
        });
        rig.Step();

        // The pitch starts at 0 and changes by -4 per pixel: -30 gives 120, held at 80; -10 gives
        // 40; -100 gives 400, which becomes 40 before the limits apply.
        rig.Drag(0, mouseY);

        Assert.Equal(pitch, rig.Orbit.Pitch, Precision);
    }

    [Fact]
    public void Over_a_long_wild_drag_the_pitch_never_leaves_the_limits()
    {
        var rig = new Rig(o =>
        {
            o.yMinLimit = -20;
            o.yMaxLimit = 50;
        });
        rig.Step();
        // A fixed seed repeats the same wild drag in every run, so a failure can be reproduced.
        var random = new GameRandom(7);

        for (int i = 0; i < 400; i++)
        {
            rig.Drag(random.Range(-40f, 40f), random.Range(-40f, 40f));
            Assert.InRange(rig.Orbit.Pitch, -20f, 50f);
            // Recovers the pitch from the camera itself, whose forward y is minus the sine of it.
            // This checks the eased view as well as the desired angle, with 0.01 degrees allowed
            // for rounding.
            float cameraPitch = MathF.Asin(-rig.Camera.Forward.Y) * 180f / MathF.PI;
            Assert.InRange(cameraPitch, -20.01f, 50.01f);
        }
    }

    [Fact]
    public void The_yaw_is_not_wrapped_past_360_degrees()
    {
        var rig = new Rig();
        rig.Step();

        // 50 pixels at 4 degrees are 200 a frame, so three frames make 600.
        rig.Drag(50, 0, frames: 3);

        Assert.Equal(600f, rig.Orbit.Yaw, Precision);
    }

    // ---- zoom -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(1f, 0f, 1f)]        // a notch away closes 80% of the distance
    [InlineData(2f, 0f, 0.6f)]
    [InlineData(-1f, 0f, 9f)]
    [InlineData(-10f, 0f, 20f)]
    [InlineData(0f, -10f, 10f)]     // zoom drag down, proportional to the distance
    [InlineData(0f, -100f, 20f)]
    [InlineData(0f, 100f, 0.6f)]
    public void Scrolling_and_zoom_dragging_set_the_desired_distance_within_its_limits(float notches, float zoomDragY, float desired)
    {
        var rig = new Rig();
        rig.Step();

        // From a distance of 5, one notch takes off 0.8 * 5 = 4 and leaves 1; two would give -3,
        // which is held at 0.6. A drag of 10 pixels down adds the whole distance again, giving 10,
        // and both ways out stop at 20.
        if (zoomDragY != 0) rig.ZoomDrag(zoomDragY);
        else
        {
            rig.Mouse.Scroll(notches);
            rig.Step();
        }

        Assert.Equal(desired, rig.Orbit.DesiredDistance, Precision);
        // For a desired distance of 1 the camera stands at 4.6 after this first frame.
        Assert.Equal(5f + (desired - 5f) * 0.1f, rig.Orbit.CurrentDistance, Precision); // a tenth of the gap per frame
        Assert.Equal(rig.Orbit.CurrentDistance, Vector3.Distance(rig.Camera.Position, rig.Target.Position), Precision);
    }

    [Fact]
    public void No_mix_of_scrolling_and_zoom_dragging_takes_the_distance_outside_the_limits()
    {
        var rig = new Rig(o =>
        {
            o.minDistance = 2;
            o.maxDistance = 12;
        });
        rig.Step();
        var random = new GameRandom(11);

        for (int i = 0; i < 400; i++)
        {
            // Two separate draws, so that scrolling and zoom dragging also meet in the same frame.
            // Each round takes exactly one step, either in ZoomDrag or in the other branch.
            if (random.Range(0, 2) == 0) rig.Mouse.Scroll(random.Range(-3f, 3f));
            if (random.Range(0, 2) == 0) rig.ZoomDrag(random.Range(-60f, 60f));
            else
            {
                rig.Mouse.ReleaseAll();
                rig.Step();
            }
            Assert.InRange(rig.Orbit.DesiredDistance, 2f, 12f);
            // The current distance starts at 5, inside the limits, and only moves towards a
            // desired distance that is inside them too.
            Assert.InRange(rig.Orbit.CurrentDistance, 2f, 12f);
        }
    }

    [Fact]
    public void A_zoom_drag_leaves_the_rotation_and_the_idle_state_alone_even_with_the_primary_button_held()
    {
        var rig = new Rig();
        rig.Step();
        rig.Drag(10, 0);
        rig.LetGo();
        // With the step in LetGo this makes ten idle frames, too few for circling to begin, so the
        // yaw is still the 40 degrees from the drag.
        rig.Step(9);
        var rotation = rig.Camera.Rotation;
        float idle = rig.Orbit.IdleTimer;
        Assert.True(idle > 0);

        rig.Mouse.PrimaryDown = true;
        rig.Mouse.PressMiddle().KeyDown(Key.LeftAlt).KeyDown(Key.LeftControl);
        for (int i = 0; i < 5; i++)
        {
            // Moves 30 pixels sideways, which as an ordinary drag would add 120 degrees of yaw
            // each frame.
            rig.Mouse.MoveBy(new Vector2(30, 1));
            rig.Step();
        }

        // The comparison is exact. About a third of the turn is still to be eased after ten
        // frames, so this also shows that easing pauses during a zoom drag.
        Assert.Equal(rotation, rig.Camera.Rotation);
        Assert.Equal(idle, rig.Orbit.IdleTimer);
        Assert.Equal(40f, rig.Orbit.Yaw, Precision);
        Assert.NotEqual(5f, rig.Orbit.DesiredDistance);
        rig.AssertOnOrbit();
    }

    [Theory]
    [InlineData(Key.LeftAlt)]
    [InlineData(Key.LeftControl)]
    public void Without_both_keys_a_middle_drag_does_not_zoom_and_the_camera_counts_as_idle(Key held)
    {
        var rig = new Rig();
        rig.Step();
        float idle = rig.Orbit.IdleTimer;

        rig.Mouse.PressMiddle().KeyDown(held);
        for (int i = 0; i < 5; i++)
        {
            rig.Mouse.MoveBy(new Vector2(0, -20));
            rig.Step();
        }

        Assert.Equal(5f, rig.Orbit.DesiredDistance);
        // Five frames add 0.02 each, so the frames of this useless drag were counted as idle time.
        Assert.Equal(idle + 0.1f, rig.Orbit.IdleTimer, Precision);
    }

    // ---- idle circling --------------------------------------------------------------------------

    [Fact]
    public void Idle_the_camera_starts_circling_after_about_fifty_frames_and_speeds_up_to_a_fifth_of_a_degree_a_frame()
    {
        var rig = new Rig();

        // At 0.02 a frame the idle timer stands near 0.98 after 49 frames and passes 1 within the
        // next three, which is where the yaw begins to move.
        rig.Step(49);
        Assert.Equal(0f, rig.Orbit.Yaw);
        rig.Step(3);
        Assert.True(rig.Orbit.Yaw > 0);
        Assert.InRange(rig.Orbit.IdleSmooth, 0.0001f, 0.001f);

        rig.Step(2500);
        // Exactly 1, so the build-up stops there and does not overshoot in the long run.
        Assert.Equal(1f, rig.Orbit.IdleSmooth);
        float yaw = rig.Orbit.Yaw;
        rig.Step();
        // Compared to 3 places only, because the difference of two large yaw values loses digits.
        Assert.Equal(0.2f, rig.Orbit.Yaw - yaw, 3);
        rig.AssertOnOrbit();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void With_auto_rotate_at_zero_or_below_an_idle_camera_never_circles_but_still_settles(float autoRotate)
    {
        var rig = new Rig(o => o.autoRotate = autoRotate);
        rig.Step();
        rig.Drag(10, -5);
        rig.LetGo();

        // Ten seconds, far beyond the roughly fifty frames after which a camera with automatic
        // turning would circle. It is also ample time for the view to settle at pitch 20 and yaw
        // 40.
        rig.Step(600);

        Assert.Equal(40f, rig.Orbit.Yaw, Precision);
        Assert.Equal(0f, rig.Orbit.IdleSmooth);
        AssertSameRotation(Euler(20, 40), rig.Camera.Rotation);
        rig.AssertOnOrbit();
    }

    [Fact]
    public void A_drag_restarts_the_idle_time_and_the_circling_speed()
    {
        var rig = new Rig();
        // Twice the time needed for circling to begin, so both values are above 0 before the drag
        // resets them.
        rig.Step(100);
        Assert.True(rig.Orbit.IdleSmooth > 0);

        rig.Drag(1, 0);

        Assert.Equal(0f, rig.Orbit.IdleTimer);
        Assert.Equal(0f, rig.Orbit.IdleSmooth);
    }

    // ---- frame and lifecycle ----------------------------------------------------------------------

    /// <summary>A neighbour that carries the target along in the ordinary per-frame pass.</summary>
    private sealed class TargetCarrier : Behaviour
    {
        public Transform Target = null!;

        /// <summary>
        /// Moves the target during the ordinary pass. The orbit has to place the camera after that
        /// pass, or it would trail by 0.5 units each frame.
        /// </summary>
        protected override void OnEveryFrame() => Target.Position += new Vector3(0.5f, 0, 0);
    }

    [Fact]
    public void The_camera_follows_a_target_moved_earlier_in_the_same_frame_less_the_offset()
    {
        var offset = new Vector3(0, 1, 0);
        var rig = new Rig(o => o.targetOffset = offset);
        rig.World.CreateObject("Carrier").AddComponent<TargetCarrier>(c => c.Target = rig.Target);

        for (int i = 0; i < 10; i++)
        {
            rig.Step();
            rig.AssertOnOrbit(offset);
        }
        // The target began 5 units ahead of the camera, at (0, 0, -5), and ten frames of 0.5
        // carried it to x = 5.
        AssertClose(new Vector3(5, 0, -5), rig.Target.Position);
    }

    [Fact]
    public void Enabling_again_rebuilds_the_orbit_from_where_the_camera_now_stands()
    {
        var rig = new Rig();
        rig.Step();
        // Turns to a yaw of 80, and the scroll after it asks for a distance of 9, so that there is
        // old state which enabling again has to discard.
        rig.Drag(10, 0, frames: 2);
        rig.Mouse.Scroll(-1);
        rig.LetGo();
        rig.Orbit.Enabled = false;
        var placed = new Vector3(3, 4, 5);
        var turned = Euler(0, -30);
        // Placed while the orbit is off, as an enabled orbit would move the camera back on its
        // next frame.
        rig.Camera.SetPositionAndRotation(placed, turned);

        rig.Orbit.Enabled = true;

        AssertClose(placed, rig.Camera.Position);
        Assert.Equal(5f, rig.Orbit.DesiredDistance);
        Assert.Equal(5f, rig.Orbit.CurrentDistance);
        Assert.Equal(30f, rig.Orbit.Yaw, 3); // the unsigned angle between the right axes
        Assert.Equal(0f, rig.Orbit.Pitch, 3);
    }

    [Fact]
    public void Dragging_zooming_and_circling_allocate_nothing_per_frame()
    {
        var rig = new Rig();
        // Long enough for circling to have begun, so that path too has run before anything is
        // measured.
        rig.Step(60);
        // Every path once first: a type first used here (by whichever test gets there first in a
        // parallel run) is set up on this thread, and that is not a per-frame cost.
        Gestures(rig, 2);
        rig.Step(10);

        long allocated = AllocationMeter.SteadyBytes(() =>
        {
            Gestures(rig, 100);
            // A hundred idle frames bring the circling into the measured part; the gestures alone
            // keep resetting the idle timer.
            rig.Step(100);
        });

        Assert.Equal(0, allocated);
    }

    private static void Gestures(Rig rig, int times)
    {
        for (int i = 0; i < times; i++)
        {
            // The vertical movement alternates by one pixel, so the pitch swings around its place
            // and does not run into a limit.
            rig.Drag(2, i % 2 == 0 ? 1 : -1);
            rig.Mouse.Scroll(0.1f);
            rig.LetGo();
            rig.ZoomDrag(1);
            // Released without a step, so the next round's drag starts with the zoom keys up. If
            // they were still held, it would be taken for a zoom.
            rig.Mouse.ReleaseAll();
        }
    }
}
