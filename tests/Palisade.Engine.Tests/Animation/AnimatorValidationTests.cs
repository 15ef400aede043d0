/*
 * Checks the messages that validation returns for faulty animation graphs, and that the same
 * faults stay quiet in play. Controllers are built with misspelt names or missing parts, put on a
 * spawned object and passed to Validate, which returns its findings as strings instead of logging
 * them. The play tests step the world and read its error log, which must stay empty. The last test
 * extends a controller that an animator is already playing.
 */
namespace Palisade.Engine.Tests.Animation;

public class AnimatorValidationTests
{
    [Fact]
    public void A_sound_graph_on_its_object_has_no_errors()
    {
        var w = new AnimWorld();
        // The enemy graph needs both helpers to be sound: EventRecorder has the EndAttack and
        // EndShoot methods its clips call, and Graphs.Body adds the child its walk track draws on.
        // The gunner's clips have no events or tracks, so it spawns without a body.
        w.Spawn<EventRecorder>(Graphs.Enemy(), Graphs.Body);
        w.Spawn<EventRecorder>(Graphs.Gunner(new CountingHook()));

        Assert.Empty(w.World.Animation.ValidateAll());
    }

    [Fact]
    public void Validation_names_each_authoring_fault()
    {
        var strike = new AnimationClip("Strike", 1f)
            .AddEvent(0.5f, "EndAtack")
            .AnimateRotation("Arm", (0f, 0f), (1f, 30f))
            .AnimateSprite("", (0f, Graphs.Walk1));
        // DefaultState is left unset on purpose of the first expected message; the other faults
        // lie in the transitions and the strike clip.
        var c = new AnimatorController("Broken").AddTrigger("Attack").AddBool("Walk");
        var idle = c.AddState("Idle");
        var attack = c.AddState("Attack", strike);
        idle.To(attack).WhenTrigger("Atack");
        idle.To(attack).WhenTrigger("Walk");
        attack.To(idle);
        var w = new AnimWorld();
        // Spawned without a build callback, so "Actor" has no children and no SpriteRenderer,
        // which makes both tracks of the clip faulty.
        var (_, animator, _) = w.Spawn<EventRecorder>(c);

        var errors = animator.Validate();

        // Assert.Collection checks the count and the order too: the default state, then the
        // transitions, then the clip's event, then its tracks. A new check in validation that also
        // applies to this graph must get its place here.
        Assert.Collection(errors,
            e => Assert.Equal("Animator controller 'Broken' on 'Actor': no default state.", e),
            e => Assert.Equal("Animator controller 'Broken' on 'Actor': transition 'Idle' -> 'Attack' tests parameter 'Atack', which the controller does not declare.", e),
            e => Assert.Equal("Animator controller 'Broken' on 'Actor': transition 'Idle' -> 'Attack' tests 'Walk' as a trigger, but it is a bool parameter.", e),
            e => Assert.Equal("Animator controller 'Broken' on 'Actor': transition 'Attack' -> 'Idle' has no condition and no exit time, so the state would be left at once.", e),
            e => Assert.Equal("Animator controller 'Broken' on 'Actor': clip 'Strike': the event at 0.5 s calls 'EndAtack', but no behaviour on 'Actor' has a public parameterless void method of that name.", e),
            e => Assert.Equal("Animator controller 'Broken' on 'Actor': clip 'Strike': the LocalRotation track names 'Arm', which is not in the tree of 'Actor'.", e),
            e => Assert.Equal("Animator controller 'Broken' on 'Actor': clip 'Strike': the Sprite track of 'Actor' needs a SpriteRenderer on 'Actor'.", e));
    }

    [Fact]
    public void Faults_are_reported_by_validation_only_and_are_inert_in_play()
    {
        var strike = new AnimationClip("Strike", 0.5f).AddEvent(0.1f, "EndAtack").AnimateRotation("Arm", (0f, 0f), (1f, 30f));
        var c = new AnimatorController("Broken").AddTrigger("Attack");
        var idle = c.AddState("Idle");
        var attack = c.AddState("Attack", strike);
        c.DefaultState = idle;
        idle.To(attack).WhenTrigger("Attack");
        attack.To(idle).WhenTrigger("Atack");
        var w = new AnimWorld();
        var (_, animator, _) = w.Spawn<EventRecorder>(c);
        animator.SetTrigger("Attack");

        // 60 frames are 1 s, twice the clip's length, so play passes the event at 0.1 s and runs
        // beyond the end of the clip.
        w.Step(60);

        Assert.True(animator.IsInState("Attack")); // the transition on the unknown parameter never fires
        Assert.Empty(w.Errors);
        // The three are the undeclared "Atack" parameter, the missing "EndAtack" method and the
        // missing "Arm" object.
        Assert.Equal(3, animator.Validate().Count);
    }

    [Fact]
    public void An_animator_without_a_controller_says_so()
    {
        var w = new AnimWorld();
        var animator = w.World.CreateObject("Bare").AddComponent<Animator>();
        // With no controller there is nothing to check names against, so both setters drop their
        // values without logging, and GetBool below reads false after a set to true.
        animator.SetBool("Walk", true);
        animator.SetTrigger("Die");
        w.Step();

        Assert.Null(animator.CurrentStateName);
        Assert.False(animator.GetBool("Walk"));
        Assert.Empty(w.Errors); // not a play-time error: validation reports it
        Assert.Equal(["Animator on 'Bare' has no controller."], animator.Validate());
    }

    [Fact]
    public void Authoring_after_play_begins_is_picked_up_and_keeps_running_values()
    {
        var c = new AnimatorController("Growing").AddBool("Walk");
        var idle = c.AddState("Idle");
        c.DefaultState = idle;
        var w = new AnimWorld();
        var (_, animator, _) = w.Spawn<EventRecorder>(c);
        animator.SetBool("Walk", true);
        w.Step();

        // One frame has already been played, so the parameter, state and transition added here
        // reach an animator that is running.
        c.AddTrigger("Die");
        var die = c.AddState("Die", new AnimationClip("Die", 1f));
        c.FromAnyState(die).WhenTrigger("Die");
        // Set before any further step, so the animator must know the new parameter by the time of
        // this call, or the trigger would be lost as undeclared.
        animator.SetTrigger("Die");
        w.Step();

        Assert.True(animator.IsInState("Die"));
        Assert.True(animator.GetBool("Walk"));
    }
}
