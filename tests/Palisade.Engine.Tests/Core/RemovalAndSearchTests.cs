/*
 * Checks how objects leave a world and how they are found or cloned while they are in it. Removal
 * comes in three forms: at the end of the frame, after a delay in game time, and at once. Searches
 * see active objects only, and objects built inside a template get their callbacks when it is
 * cloned. RemoveDuringFrame asks for a removal from within a frame and notes whether its victim
 * still exists.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Engine.Tests.Core;

public class RemovalAndSearchTests
{
    [Fact]
    public void Removal_at_end_of_frame_keeps_the_object_for_the_rest_of_that_frame()
    {
        var hw = Worlds.Fresh();
        var victim = hw.World.CreateObject("victim");
        var remover = hw.World.Spawn<RemoveDuringFrame>("remover", r => r.Victim = victim).Behaviour;

        // One step covers both halves: the remover's first-frame callback makes the request, and
        // the end of the same frame carries it out.
        hw.Step();
        Assert.True(remover.ExistedRightAfterRequest);
        Assert.False(victim.Exists);
        Assert.False(SceneObject.IsAlive(victim));
    }

    [Fact]
    public void The_world_counts_clones_and_removed_objects_children_included()
    {
        var hw = Worlds.Fresh();
        var pair = new Template("pair", root => root.CreateChild("child"));
        var a = hw.World.Clone(pair, Vector3.Zero);
        hw.World.Clone(pair, Vector3.One);
        hw.World.CreateObject("plain"); // created, not cloned
        // Two clones of a two-object template count as 2, not 4: a clone is counted by its root.
        Assert.Equal(2, hw.World.CloneCount);

        hw.World.Remove(a);
        Assert.Equal(0, hw.World.RemovedCount); // at the end of the frame
        hw.Step();
        // Removals count differently from clones: removing the one root gives 2, for itself and
        // its child.
        Assert.Equal(2, hw.World.RemovedCount);
    }

    [Fact]
    public void Delayed_removal_follows_scaled_game_time()
    {
        var hw = Worlds.Fresh();
        var obj = hw.World.CreateObject("later");
        hw.World.Remove(obj, 2f);

        hw.World.Time.TimeScale = 0;
        // At normal speed 300 frames of 1/60 s would be 5 s, well past the delay of 2 s, so only
        // the stopped clock keeps the object.
        hw.Step(300);
        Assert.True(obj.Exists);

        hw.World.Time.TimeScale = 1;
        // 119 frames make 1.983 s, just short of the delay; the 120th reaches 2 s.
        hw.Step(119);
        Assert.True(obj.Exists);
        hw.Step(1);
        Assert.False(obj.Exists);
    }

    [Fact]
    public void Immediate_removal_takes_children_and_runs_disable_before_returning()
    {
        var hw = Worlds.Fresh();
        var journal = new List<string>();
        var parent = hw.World.CreateObject("parent");
        var child = parent.CreateChild("child");
        child.AddComponent<Probe>(p => p.Journal = journal);
        // Drops what was noted while the probe was being set up, leaving only what the removal
        // causes.
        journal.Clear();

        hw.World.RemoveNow(parent);

        Assert.Equal(new[] { "p.disabled" }, journal);
        Assert.False(child.Exists);
        Assert.Null(hw.World.Find("child"));
    }

    [Fact]
    public void Search_by_name_and_by_class_skips_inactive_objects_and_includes_base_classes()
    {
        var hw = Worlds.Fresh();
        var (hidden, _) = hw.World.Spawn<DerivedProbe>("target");
        hidden.SetActive(false);
        Assert.Null(hw.World.Find("target"));
        Assert.Null(hw.World.FindObjectOfType<Probe>());

        // Shares its name and class with the hidden object, so the searches below must pass over
        // the first to return this one.
        var (shown, probe) = hw.World.Spawn<DerivedProbe>("target");
        Assert.Same(shown, hw.World.Find("target"));
        Assert.Same(probe, hw.World.FindObjectOfType<Probe>());
        Assert.Same(probe, shown.GetComponent<Probe>());
    }

    [Fact]
    public void Objects_created_while_a_template_is_built_are_not_live_until_cloned()
    {
        var hw = Worlds.Fresh();
        var journal = new List<string>();
        var template = new Template("tree", root =>
        {
            root.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "root"; });
            root.CreateChild("arm").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "arm"; });
        });

        var clone = hw.World.Clone(template, new Vector3(1, 1, 0));

        // The parent comes before its child, and each object is created and enabled before the
        // next begins.
        Assert.Equal(new[] { "root.created", "root.enabled", "arm.created", "arm.enabled" }, journal);
        // The arm was given no position of its own, so it sits where the clone's root was placed.
        Assert.Equal(new Vector3(1, 1, 0), clone.FindChild("arm")!.Transform.Position);
    }

    private sealed class RemoveDuringFrame : Behaviour
    {
        public SceneObject? Victim;
        public bool ExistedRightAfterRequest;

        protected internal override void OnFirstFrame()
        {
            Destroy(Victim!);
            // Read straight after the request, in the same callback, because by the time Step
            // returns the victim is gone.
            ExistedRightAfterRequest = Victim!.Exists;
        }
    }
}
