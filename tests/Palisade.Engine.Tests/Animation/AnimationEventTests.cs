/*
 * Pins down the animator's timing to the frame: when clip events fire, when state exit hooks run
 * and what keyframe tracks write. Each test builds an AnimWorld, spawns an object with a
 * controller, sets triggers or bools, steps whole frames and then checks call counts, the current
 * state, sprites or transforms. The expected numbers rest on 60 frames per second and on the
 * advance that enters a state already playing one frame of it, so n advances put a state at n/60
 * s. A change to either shifts nearly all the frame counts here.
 */
using System.Numerics;

namespace Palisade.Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// The second value counts advances from 1, the entering one included. An event between two
    /// frames waits for the first advance at or past it: 0.51 s × 60 = 30.6, so the 31st.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]     // an event at time 0 fires in the advance that enters the state
    [InlineData(0.25f, 15)]
    [InlineData(0.5f, 30)]
    [InlineData(0.51f, 31)]
    [InlineData(1f, 60)]    // at the very end of a clip that does not loop
    public void A_strike_event_fires_once_in_the_advance_that_passes_its_time(float eventAt, int advanceInState)
    {
        var w = new AnimWorld();
        var (_, animator, recorder) = w.Spawn<EventRecorder>(Graphs.Enemy(eventAt), Graphs.Body);
        w.Step(3);
        animator.SetTrigger("Attack");
        // The trigger is only taken up by the next frame's advance, so the state is entered one
        // frame after the current count; this must be read before stepping.
        long entered = w.World.Time.FrameCount + 1;

        w.Step(120); // the strike and some idling after it

        Assert.Equal(1, recorder.EndAttackCalls);
        // The entering frame is itself advance 1, hence the minus one: an event at 0.5 s lands 29
        // frames after the entry.
        Assert.Equal(entered + advanceInState - 1, recorder.EndAttackFrames[0]);
    }

    [Fact]
    public void A_looping_clip_raises_its_events_in_every_loop()
    {
        var c = new AnimatorController("Stepper");
        var walk = c.AddState("Walk", new AnimationClip("Walk", 0.4f, loop: true).AddEvent(0.1f, "Step"));
        c.DefaultState = walk;
        var w = new AnimWorld();
        var (_, _, recorder) = w.Spawn<EventRecorder>(c);

        w.Step(120); // 2 s: steps at 0.1, 0.5, 0.9, 1.3 and 1.7 s

        // The sixth step would fall at 2.1 s, just outside the 2 s played.
        Assert.Equal(5, recorder.StepCalls);
    }

    [Fact]
    public void A_clip_that_does_not_loop_raises_its_events_once_and_holds_its_end()
    {
        var w = new AnimWorld();
        var (_, animator, recorder) = w.Spawn<EventRecorder>(Graphs.Enemy(), Graphs.Body);
        animator.SetTrigger("Shoot");
        // 20 frames are 0.33 s, and the event at 0.3 s falls in the 18th.
        w.Step(20);
        animator.SetTrigger("Die"); // after the shoot event at 0.3 s, before the clip ends

        w.Step(300);

        Assert.Equal(1, recorder.EndShootCalls);
        Assert.True(animator.IsInState("Die"));
        // All 300 advances count, the entering one too: 300 / 60 = 5 s. The state's time runs on
        // while it stays in Die.
        Assert.Equal(5f, animator.StateTime, 3);
    }

    /// <summary>
    /// The frame 30 case fixes the order inside a frame: OnEveryFrame sets the trigger first, and
    /// the advance then takes the transition before it plays the strike clip any further. With the
    /// order turned round, that case would count one strike.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]   // killed as the strike begins
    [InlineData(30, 0)]  // killed in the very frame whose advance would reach the strike moment
    [InlineData(31, 1)]  // killed one frame after the strike landed
    public void Die_leaves_the_strike_clip_before_its_event_can_fire(long dieInFrame, int strikes)
    {
        var w = new AnimWorld();
        var (_, animator, striker) = w.Spawn<Striker>(Graphs.Enemy(strikeEventAt: 0.5f), Graphs.Body);
        // Set after the spawn, which is why Striker compares it frame by frame and does not read
        // it in OnCreated.
        striker.DieInFrame = dieInFrame;

        w.Step(300);

        // Frame 1 enters the strike; its event at 0.5 s is reached by the advance of frame 30.
        Assert.Equal(strikes, striker.EndAttackCalls);
        Assert.True(animator.IsInState("Die"));
    }

    [Fact]
    public void An_event_that_throws_is_reported_and_the_frame_goes_on()
    {
        var w = new AnimWorld();
        var (_, animator, recorder) = w.Spawn<EventRecorder>(Graphs.Enemy(0.1f), root =>
        {
            Graphs.Body(root);
            root.AddComponent<ThrowingRecorder>();
        });
        // This counter and the neighbour below are witnesses: they show that the late callbacks
        // and the other animator still ran in the frame of the exception.
        var late = w.World.CreateObject("Late").AddComponent<LateCounter>();
        var (_, neighbour, _) = w.Spawn<EventRecorder>(Graphs.Enemy(), Graphs.Body);
        animator.SetTrigger("Attack");
        neighbour.SetBool("Walk", true);

        w.Step(10);

        var thrower = animator.SceneObject.GetComponent<ThrowingRecorder>()!;
        Assert.Equal(1, thrower.Calls);
        Assert.Equal(1, recorder.EndAttackCalls); // the other behaviour with the method was still called
        Assert.Equal(1, w.World.CallbackErrorCount);
        var error = Assert.Single(w.Errors);
        Assert.Contains("ThrowingRecorder.EndAttack", error);
        Assert.Contains("strike failed", error);
        Assert.Equal(10, late.LateFrames);
        Assert.True(neighbour.IsInState("Walk")); // animators after it in the same frame still advanced
        // The event is due in frame 6 of 10, so a full ten frames of state time shows that the
        // exception cost the animator no advance.
        Assert.Equal(10 * AnimWorld.Frame, animator.StateTime, 4);
    }

    [Fact]
    public void Events_skip_disabled_behaviours()
    {
        var w = new AnimWorld();
        var (_, animator, recorder) = w.Spawn<EventRecorder>(Graphs.Enemy(0.1f), Graphs.Body);
        recorder.Enabled = false;
        animator.SetTrigger("Attack");

        // Runs to 0.5 s, well past the event at 0.1 s, so the zero below comes from the disabled
        // behaviour and not from stopping too early.
        w.Step(30);

        Assert.Equal(0, recorder.EndAttackCalls);
        Assert.Empty(w.Errors);
    }

    /// <summary>A melee enemy in miniature: strikes at once, and dies in a chosen frame.</summary>
    public sealed class Striker : EventRecorder
    {
        public long DieInFrame;
        private Animator? _animator;

        protected internal override void OnCreated()
        {
            _animator = GetComponent<Animator>();
            _animator!.SetTrigger("Attack");
        }

        protected internal override void OnEveryFrame()
        {
            if (Time.FrameCount == DieInFrame) _animator!.SetTrigger("Die");
        }
    }
}

public class StateHookTests
{
    [Fact]
    public void The_reload_hook_is_called_once_when_the_reload_state_is_left()
    {
        var hook = new CountingHook();
        var w = new AnimWorld();
        var (_, animator, _) = w.Spawn<EventRecorder>(Graphs.Gunner(hook));
        animator.SetBool("Shoot", true);
        w.Step(5);
        animator.SetTrigger("Reload");
        w.Step();
        Assert.True(animator.IsInState("Reload"));

        w.Step(29); // 0.5 s of reload played
        Assert.Equal(0, hook.Exits);
        // The 30th advance only reaches the end of the 0.5 s; the exit is taken by the 31st.
        w.Step();
        Assert.Equal(1, hook.Exits);
        Assert.Equal("Reload", hook.LastState);
        Assert.Equal("Idle", hook.StateAfterExit);

        w.Step(120); // idle -> shoot (the bool is still true) and shooting: no more reload exits
        Assert.True(animator.IsInState("Shoot"));
        Assert.Equal(1, hook.Exits);
    }

    [Fact]
    public void Leaving_the_reload_state_by_the_any_state_transition_into_it_again_is_not_a_reentry()
    {
        var hook = new CountingHook();
        var w = new AnimWorld();
        var (_, animator, _) = w.Spawn<EventRecorder>(Graphs.Gunner(hook));
        animator.SetTrigger("Reload");
        w.Step(10);
        animator.SetTrigger("Reload"); // while reloading: waits, does not restart the reload

        // 10 + 21 = 31 advances, exactly the one that leaves the first reload. The second trigger
        // is still pending and is used up from Idle one frame later.
        w.Step(21);
        Assert.Equal(1, hook.Exits);
        Assert.True(animator.IsInState("Idle"));
        w.Step();
        Assert.True(animator.IsInState("Reload"));
        // The re-entry was advance 1 of the second reload, so its exit comes on the 30th of these
        // steps, with one to spare.
        w.Step(31);
        Assert.Equal(2, hook.Exits);
    }

    [Fact]
    public void A_hook_that_throws_is_reported_and_the_transition_and_frame_complete()
    {
        var hook = new ThrowingHook();
        var w = new AnimWorld();
        var (_, animator, _) = w.Spawn<EventRecorder>(Graphs.Gunner(hook));
        var late = w.World.CreateObject("Late").AddComponent<LateCounter>();
        animator.SetTrigger("Reload");

        // Long enough to pass the exit in frame 31, where the hook throws.
        w.Step(40);

        Assert.Equal(1, hook.Exits);
        Assert.True(animator.IsInState("Idle"));
        var error = Assert.Single(w.Errors);
        Assert.Contains("ThrowingHook.OnStateExit", error);
        Assert.Equal(40, late.LateFrames);
    }
}

public class KeyframeTests
{
    private static readonly Sprite Open = new("open", Vector2.One);
    private static readonly Sprite Shut = new("shut", Vector2.One);

    /// <summary>
    /// The walk loops every 0.4 s, so 42 frames (0.7 s) are 0.3 s into the second loop and show the
    /// same sprite as frame 18.
    /// </summary>
    [Theory]
    [InlineData(6, "walk_1")]   // 0.1 s
    [InlineData(18, "walk_2")]  // 0.3 s
    [InlineData(30, "walk_1")]  // 0.5 s: second loop, 0.1 s in
    [InlineData(42, "walk_2")]
    public void A_sprite_track_steps_a_childs_sprite_and_loops(int frames, string sprite)
    {
        var w = new AnimWorld();
        var (obj, animator, _) = w.Spawn<EventRecorder>(Graphs.Enemy(), Graphs.Body);
        animator.SetBool("Walk", true);

        w.Step(frames);

        Assert.Equal(sprite, obj.FindChild("Body")!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Theory]
    [InlineData(15, 22.5f, 0.5f, 1.25f)]
    [InlineData(30, 45f, 1f, 1.5f)]
    [InlineData(60, 90f, 1f, 2f)]
    [InlineData(90, 90f, 1f, 2f)] // the clip does not loop: it holds its last keys
    public void Transform_tracks_interpolate_local_rotation_position_and_scale(int frames, float degrees, float x, float scale)
    {
        // Paths start at the animated object, and the empty path is that object itself. The
        // position keys end at 0.5 s, before the clip does: frame 15 is halfway (x = 0.5), and
        // from frame 30 the last key holds while rotation and scale go on to 1 s.
        var clip = new AnimationClip("Swing", 1f)
            .AnimateRotation("Arm", (0f, 0f), (1f, 90f))
            .AnimatePosition("Arm/Hand", (0f, Vector3.Zero), (0.5f, new Vector3(1f, 2f, 0f)))
            .AnimateScale("", (0f, Vector3.One), (1f, new Vector3(2f, 2f, 1f)))
            .AnimateSprite("Arm/Hand", (0f, Open), (0.4f, Shut));
        var c = new AnimatorController("Swing");
        c.DefaultState = c.AddState("Swing", clip);
        var w = new AnimWorld();
        var (obj, _, _) = w.Spawn<EventRecorder>(c, root => root.CreateChild("Arm").CreateChild("Hand").AddComponent<SpriteRenderer>());

        w.Step(frames);

        var arm = obj.FindChild("Arm")!.Transform;
        var hand = obj.FindChild("Hand")!;
        Assert.Equal(degrees, arm.LocalZAngle, 2);
        Assert.Equal(x, hand.Transform.LocalPosition.X, 4);
        Assert.Equal(2f * x, hand.Transform.LocalPosition.Y, 4);
        Assert.Equal(scale, obj.Transform.LocalScale.X, 4);
        Assert.Equal(1f, obj.Transform.LocalScale.Z, 4);
        // Sprites switch at their key without blending: 0.4 s × 60 = frame 24.
        Assert.Equal(frames >= 24 ? "shut" : "open", hand.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }
}
