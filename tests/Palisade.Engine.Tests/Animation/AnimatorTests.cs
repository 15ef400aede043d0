/*
 * Plays small animation graphs and checks which state an animator is in, how far into it, and
 * which triggers are still pending. Each test spawns a clone through AnimWorld, sets parameters on
 * its Animator and steps the world at 1/60 s. Parameters set between steps act in the next
 * advance, so expected times are frame counts multiplied by AnimWorld.Frame. The second class
 * turns to the list of animators itself, removing objects from inside an animation event while the
 * world is advancing them.
 */
using System.Numerics;

namespace Palisade.Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void The_default_state_is_current_as_soon_as_the_clone_is_made()
    {
        var w = new AnimWorld();
        var (_, animator, _) = w.Spawn<EventRecorder>(Graphs.Enemy(), Graphs.Body);

        // Nothing has been stepped yet, so the default state must be entered during the clone call
        // itself, with its time still at zero.
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, animator.StateTime);
    }

    [Fact]
    public void A_bool_moves_the_graph_both_ways_in_the_next_advance()
    {
        var w = new AnimWorld();
        var (_, animator, _) = w.Spawn<EventRecorder>(Graphs.Enemy(), Graphs.Body);
        // Three frames in "Idle" give it a non-zero time, so the one-frame time checked after the
        // move proves that entering a state starts its time afresh.
        w.Step(3);

        animator.SetBool("Walk", true);
        w.Step();
        Assert.True(animator.IsInState("Walk"));
        // The advance that takes a transition also plays the first frame of the new state, hence
        // one frame and not zero.
        Assert.Equal(AnimWorld.Frame, animator.StateTime, 5);

        w.Step(10);
        Assert.True(animator.IsInState("Walk"));

        animator.SetBool("Walk", false);
        w.Step();
        Assert.True(animator.IsInState("Idle"));
        Assert.False(animator.GetBool("Walk"));
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_consumes_it_and_is_consumed_once()
    {
        var w = new AnimWorld();
        var (_, animator, _) = w.Spawn<EventRecorder>(Graphs.Enemy(), Graphs.Body);
        animator.SetTrigger("Attack");
        w.Step();
        Assert.True(animator.IsInState("Attack"));
        Assert.False(animator.IsTriggerSet("Attack"));

        // Set while striking: nothing in "Attack" tests it, so it waits for the way back through "Idle".
        animator.SetTrigger("Attack");
        int frames = w.StepUntil(() => !animator.IsInState("Attack"));
        Assert.Equal(60, frames); // the entering advance and 59 more play the 1 s clip; the next one leaves it
        Assert.True(animator.IsInState("Idle"));
        Assert.True(animator.IsTriggerSet("Attack"));

        // The advance that came back to "Idle" took no second transition, which is why the trigger
        // was still set. It needs this further step to fire.
        w.Step();
        Assert.True(animator.IsInState("Attack"));
        Assert.False(animator.IsTriggerSet("Attack"));

        w.StepUntil(() => animator.IsInState("Idle"));
        w.Step(30);
        Assert.True(animator.IsInState("Idle")); // not struck again: the trigger was used up
    }

    [Fact]
    public void ResetTrigger_withdraws_a_pending_trigger()
    {
        var w = new AnimWorld();
        var (_, animator, _) = w.Spawn<EventRecorder>(Graphs.Enemy(), Graphs.Body);
        animator.SetTrigger("Shoot");
        // Both calls come before any advance, so the graph never sees the trigger. Without the
        // reset, the first of the five steps would enter "Shoot".
        animator.ResetTrigger("Shoot");
        w.Step(5);

        Assert.True(animator.IsInState("Idle"));
        Assert.False(animator.IsTriggerSet("Shoot"));
    }

    [Theory]
    [InlineData(1f, 1.0f, 60)]   // 60 frames play the 1 s clip; the next advance leaves it
    [InlineData(1f, 0.5f, 30)]
    [InlineData(0.6f, 1.0f, 36)]
    [InlineData(0.6f, 0.5f, 18)]
    public void An_exit_time_lets_the_transition_fire_once_the_normalized_time_has_reached_it(float length, float exitTime, int framesPlayed)
    {
        // "Start" loops and has no exit time, so only the trigger leaves it. For a 0.6 s clip with
        // exit time 0.5 the threshold is 0.3 s, or 18 frames: the entering advance plays one, 17
        // more steps reach 18, and the 18th counted step makes the move.
        var c = new AnimatorController("Timed").AddTrigger("Go");
        var start = c.AddState("Start", new AnimationClip("Start", 1f, loop: true));
        var play = c.AddState("Play", new AnimationClip("Play", length));
        var end = c.AddState("End");
        c.DefaultState = start;
        start.To(play).WhenTrigger("Go");
        play.To(end).AfterExitTime(exitTime);
        var w = new AnimWorld();
        var (_, animator, _) = w.Spawn<EventRecorder>(c);
        animator.SetTrigger("Go");
        w.Step();
        Assert.True(animator.IsInState("Play"));

        int frames = w.StepUntil(() => animator.IsInState("End"));

        // The advance that entered "Play" played its first frame; the one after the last frame leaves.
        Assert.Equal(framesPlayed, frames);
        // "End" has neither a clip nor a way out, and validation accepts both.
        Assert.Empty(animator.Controller!.Validate(animator.SceneObject));
    }

    [Fact]
    public void An_exit_time_with_a_condition_needs_both()
    {
        var c = new AnimatorController("Both").AddBool("Ready");
        var a = c.AddState("A", new AnimationClip("A", 0.5f));
        var b = c.AddState("B");
        c.DefaultState = a;
        a.To(b).When("Ready").AfterExitTime(1f);
        var w = new AnimWorld();
        var (_, animator, _) = w.Spawn<EventRecorder>(c);

        animator.SetBool("Ready", true);
        w.Step(10);
        Assert.True(animator.IsInState("A")); // condition holds, exit time not reached
        animator.SetBool("Ready", false);
        // Ten frames are 0.17 s of the 0.5 s clip. These 40 bring the total to 50 frames, or 0.83
        // s, well past the exit time.
        w.Step(40);
        Assert.True(animator.IsInState("A")); // exit time passed, condition false
        // The exit time stays met once passed, even though the clip has ended, so the condition
        // alone now decides and one step is enough.
        animator.SetBool("Ready", true);
        w.Step();
        Assert.True(animator.IsInState("B"));
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Walk")]
    [InlineData("Attack")]
    [InlineData("Shoot")]
    public void Die_leaves_any_state_and_is_not_reentered(string from)
    {
        var w = new AnimWorld();
        var (_, animator, _) = w.Spawn<EventRecorder>(Graphs.Enemy(), Graphs.Body);
        // "Idle" needs no setup, "Walk" hangs on a bool, and the other two share their names with
        // their triggers. Two steps enter the state and stay well short of the exit time of
        // "Attack" (1 s) or "Shoot" (0.6 s).
        if (from == "Walk") animator.SetBool("Walk", true);
        if (from is "Attack" or "Shoot") animator.SetTrigger(from);
        w.Step(2);
        Assert.True(animator.IsInState(from));

        animator.SetTrigger("Die");
        w.Step();
        Assert.True(animator.IsInState("Die"));
        w.Step(5);

        animator.SetTrigger("Die");
        w.Step();
        Assert.True(animator.IsInState("Die"));
        // Seven frames are the entering advance, the five steps after it and the step after the
        // second trigger. A restart would give one frame.
        Assert.Equal(7 * AnimWorld.Frame, animator.StateTime, 4); // kept playing: no restart
        Assert.True(animator.IsTriggerSet("Die")); // and the trigger was not used
    }

    [Fact]
    public void An_any_state_transition_allowed_to_reenter_restarts_its_state()
    {
        var c = new AnimatorController("Hit").AddTrigger("Hit");
        var idle = c.AddState("Idle");
        var hit = c.AddState("Hit", new AnimationClip("Hit", 1f));
        c.DefaultState = idle;
        // AllowReenter is what sets this graph apart from the "Die" transition in Graphs.Enemy,
        // which ignores its trigger while its target is already current.
        c.FromAnyState(hit).WhenTrigger("Hit").AllowReenter();
        var w = new AnimWorld();
        var (_, animator, _) = w.Spawn<EventRecorder>(c);
        animator.SetTrigger("Hit");
        w.Step(10);
        Assert.Equal(10 * AnimWorld.Frame, animator.StateTime, 4);

        animator.SetTrigger("Hit");
        w.Step();

        Assert.True(animator.IsInState("Hit"));
        // A restart leaves one frame of time where playing on would give eleven, and this time the
        // trigger is consumed.
        Assert.Equal(AnimWorld.Frame, animator.StateTime, 5);
        Assert.False(animator.IsTriggerSet("Hit"));
    }

    [Fact]
    public void Any_state_transitions_are_tried_before_the_states_own()
    {
        var w = new AnimWorld();
        var (_, animator, _) = w.Spawn<EventRecorder>(Graphs.Enemy(), Graphs.Body);
        // Both triggers are pending in the same advance and both have a transition out of "Idle".
        // "Attack" is set first, so the outcome cannot come from the order of the calls.
        animator.SetTrigger("Attack");
        animator.SetTrigger("Die");
        w.Step();

        Assert.True(animator.IsInState("Die"));
        Assert.True(animator.IsTriggerSet("Attack")); // "Idle" -> "Attack" did not fire, so its trigger waits
    }

    [Fact]
    public void Speed_scales_the_state_time_and_time_scale_zero_holds_it()
    {
        var w = new AnimWorld();
        var (_, animator, _) = w.Spawn<EventRecorder>(Graphs.Enemy(), Graphs.Body);
        animator.Speed = 2f;
        // 30 frames at 1/60 s are 0.5 s of world time, which a speed of 2 turns into 1 s of state
        // time.
        w.Step(30);
        Assert.Equal(1f, animator.StateTime, 4);

        // Speed is still 2 here, so only the world's time scale can be holding the state time at 1
        // s.
        w.World.Time.TimeScale = 0f;
        w.Step(30);
        Assert.Equal(1f, animator.StateTime, 4);
    }

    [Fact]
    public void Setting_an_undeclared_parameter_is_ignored_and_logged_once()
    {
        var w = new AnimWorld();
        var (_, animator, _) = w.Spawn<EventRecorder>(Graphs.Enemy(), Graphs.Body);
        // Ten calls use the undeclared name, through both setters and across five frames, yet they
        // add up to one logged error. The wrong-kind call after the loop accounts for the second.
        for (int i = 0; i < 5; i++)
        {
            animator.SetTrigger("Atack");
            animator.SetBool("Atack", true);
            w.Step();
        }
        animator.SetBool("Die", true); // a trigger, set as a bool

        var errors = w.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("'Atack'", errors[0]);
        Assert.Contains("'Die' is a trigger parameter", errors[1]);
        // A set of the wrong kind is dropped and not converted: the trigger stays clear and "Die"
        // is not entered.
        Assert.False(animator.IsTriggerSet("Die"));
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void A_deactivated_object_holds_its_animation_and_resumes_where_it_was()
    {
        var w = new AnimWorld();
        var (obj, animator, _) = w.Spawn<EventRecorder>(Graphs.Enemy(), Graphs.Body);
        animator.SetBool("Walk", true);
        w.Step(10);
        obj.SetActive(false);
        w.Step(10);
        obj.SetActive(true);
        w.Step();

        Assert.True(animator.IsInState("Walk"));
        // Ten frames before and one after the pause make eleven. The ten inactive frames add
        // nothing, and neither the "Walk" value nor the current state is reset.
        Assert.Equal(11 * AnimWorld.Frame, animator.StateTime, 4);
    }

    [Fact]
    public void Clones_of_one_template_share_the_graph_but_not_its_running_state()
    {
        var w = new AnimWorld();
        // Both spawns get this same controller instance, each through a template of its own. The
        // current state and triggers must therefore live in the Animator, or setting "Die" on the
        // first would move the second too.
        var graph = Graphs.Enemy();
        var (_, first, _) = w.Spawn<EventRecorder>(graph, Graphs.Body);
        var (_, second, _) = w.Spawn<EventRecorder>(graph, Graphs.Body);
        first.SetTrigger("Die");
        w.Step();

        Assert.True(first.IsInState("Die"));
        Assert.True(second.IsInState("Idle"));
        Assert.Same(first.Controller, second.Controller);
    }

    [Fact]
    public void A_removed_animator_stops_and_its_neighbours_go_on()
    {
        var w = new AnimWorld();
        var graph = Graphs.Enemy();
        var (gone, _, _) = w.Spawn<EventRecorder>(graph, Graphs.Body);
        var (_, stays, _) = w.Spawn<EventRecorder>(graph, Graphs.Body);
        // Both animators advance once before the removal, so the survivor's expected time is this
        // frame plus the five that follow.
        w.Step();
        w.World.Remove(gone);
        w.Step(5);

        Assert.Single(w.World.Animation.Animators);
        Assert.Equal(6 * AnimWorld.Frame, stays.StateTime, 4);
    }
}

/// <summary>
/// Covers removal in the middle of a pass over the animators. A survivor that was skipped once
/// would end at two frames of state time, and one advanced twice in a frame would end at four, so
/// an exact three shows that the pass kept its place.
/// </summary>
public class AnimatorRemovalDuringPlayTests
{
    /// <summary>Removes an object at once from an animation event.</summary>
    public sealed class Remover : Behaviour
    {
        /// <summary>
        /// Set only on the object whose clip raises the event; while null, Vanish does nothing.
        /// </summary>
        public SceneObject? Target;

        public void Vanish()
        {
            if (Target is not null) World.RemoveNow(Target);
        }
    }

    [Theory]
    [InlineData(0)] // an animator already advanced this frame
    [InlineData(1)] // the animator raising the event
    [InlineData(2)] // an animator not yet advanced this frame
    public void An_event_that_removes_an_animator_at_once_leaves_the_others_advancing_once(int victim)
    {
        var c = new AnimatorController("Vanish");
        c.DefaultState = c.AddState("Play", new AnimationClip("Play", 1f, loop: true));
        var withEvent = new AnimatorController("Vanisher");
        // An event at 0 s falls due as play begins and the clip lasts 1 s, so the removal happens
        // within the three steps and does not come round again.
        withEvent.DefaultState = withEvent.AddState("Play", new AnimationClip("Play", 1f, loop: true).AddEvent(0f, "Vanish"));
        var w = new AnimWorld();
        // Spawn order matters: the event raiser sits in the middle, so the victims cover an
        // animator before it, itself and one after it. All three carry Remover so that the tuples
        // share one type and fit one array.
        var a = w.Spawn<Remover>(c);
        var b = w.Spawn<Remover>(withEvent);
        var d = w.Spawn<Remover>(c);
        var all = new[] { a, b, d };
        // Assigned after all three exist, because the victim may be spawned later than the object
        // that removes it.
        b.Behaviour.Target = all[victim].Obj;

        w.Step(3);

        for (int i = 0; i < all.Length; i++)
        {
            if (i == victim) Assert.False(all[i].Obj.Exists);
            else Assert.Equal(3 * AnimWorld.Frame, all[i].Animator.StateTime, 5);
        }
        Assert.Equal(2, w.World.Animation.Animators.Count);
        Assert.Empty(w.Errors);
    }
}
