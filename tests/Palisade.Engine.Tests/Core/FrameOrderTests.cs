/*
 * Checks when the world calls its behaviours: the order within a frame, the timing for new clones,
 * and the effect of exceptions and of disabling. Probes write labelled entries to a journal that
 * the tests clear between steps, so each comparison covers one stretch of calls. Physics runs on
 * gathered time, not once per frame, which is why some tests depend on the number of steps taken.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void Callbacks_run_in_frame_order_with_first_frame_before_every_frame()
    {
        var hw = Worlds.Fresh();
        var journal = new List<string>();
        hw.World.Spawn<Probe>("a", p => p.Journal = journal);

        // Created and enabled run inside Spawn, before any step. The journal is cleared after each
        // check so that the next one sees only new entries.
        Assert.Equal(new[] { "p.created", "p.enabled" }, journal);
        journal.Clear();

        hw.Step(); // 1/60 s: not yet a whole physics step
        Assert.Equal(new[] { "p.first", "p.frame", "p.late" }, journal);
        journal.Clear();

        hw.Step(); // 2/60 s gathered: one physics step, before the every-frame pass
        Assert.Equal(new[] { "p.physics", "p.frame", "p.late" }, journal);
    }

    [Fact]
    public void A_clone_made_during_a_frame_has_created_and_enabled_at_once_and_its_first_frame_next_frame()
    {
        var hw = Worlds.Fresh();
        var journal = new List<string>();
        var template = new Template("child", o => o.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "c"; }));
        var spawner = hw.World.Spawn<CloneOnFirstFrame>("spawner", s => s.Template = template).Behaviour;

        hw.Step();
        Assert.NotNull(spawner.Clone);
        // The clone is made inside the spawner's first-frame callback, yet gets none of the
        // frame's later passes, not even the late one.
        Assert.Equal(new[] { "c.created", "c.enabled" }, journal);

        journal.Clear();
        hw.Step(); // this frame has a physics step, but the clone gets none before its first frame
        Assert.Equal(new[] { "c.first", "c.frame", "c.late" }, journal);
    }

    [Fact]
    public void Clone_callbacks_see_the_position_and_rotation_given_to_the_clone()
    {
        var hw = Worlds.Fresh();
        var template = new Template("reader", o => o.AddComponent<PositionReader>());
        var clone = hw.World.Clone(template, new Vector3(3, -2, 0), Angles.AboutZ(90));

        // The reader stores the position seen inside each callback, so a clone placed only after
        // its callbacks had run would fail here. The angle is read from the finished clone.
        var reader = clone.GetComponent<PositionReader>()!;
        Assert.Equal(new Vector3(3, -2, 0), reader.SeenAtCreated);
        Assert.Equal(new Vector3(3, -2, 0), reader.SeenAtEnable);
        Assert.Equal(90f, clone.Transform.ZAngle, 3);
    }

    [Fact]
    public void An_exception_ends_only_its_callback_is_logged_with_names_and_the_frame_goes_on()
    {
        var hw = Worlds.Fresh();
        hw.World.Spawn<Thrower>("Bad Guy");
        var counter = hw.World.Spawn<Counter>("good").Behaviour;

        hw.Step(3);

        Assert.Equal(3, counter.Frames);
        // Three steps give three errors, so a behaviour that throws stays enabled and is called
        // again in the next frame.
        Assert.Equal(3, hw.World.CallbackErrorCount);
        var error = hw.Errors.First();
        Assert.Contains("Thrower", error);
        Assert.Contains("'Bad Guy'", error);
        Assert.Contains("boom", error);
    }

    [Fact]
    public void Disabled_behaviours_and_inactive_objects_get_no_per_frame_callbacks()
    {
        var hw = Worlds.Fresh();
        var (obj, counter) = hw.World.Spawn<Counter>("c");
        hw.Step(2);
        counter.Enabled = false;
        hw.Step(2);
        counter.Enabled = true;
        obj.SetActive(false);
        hw.Step(2);
        obj.SetActive(true);
        hw.Step(1);
        // Two frames count at the start, none while disabled, none while inactive and one after
        // reactivation: 2 + 0 + 0 + 1 = 3.
        Assert.Equal(3, counter.Frames);
    }

    [Fact]
    public void Disable_and_enable_callbacks_follow_the_active_flag_of_an_ancestor()
    {
        var hw = Worlds.Fresh();
        var journal = new List<string>();
        var parent = hw.World.CreateObject("parent");
        var child = parent.CreateChild("child");
        child.AddComponent<Probe>(p => p.Journal = journal);
        // Drops the created and enabled entries from adding the component, leaving only what the
        // parent's flag causes.
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);

        // No step is taken, so both callbacks must run within the SetActive calls. Only the
        // parent's flag is changed; the child follows it through the hierarchy.
        Assert.Equal(new[] { "p.disabled", "p.enabled" }, journal);
    }

    [Fact]
    public void The_frame_loop_allocates_nothing_when_behaviours_allocate_nothing()
    {
        var hw = HeadlessWorld.Create(captureLog: false);
        for (int i = 0; i < 200; i++) hw.World.Spawn<Counter>("c" + i);
        // Adds a running sequence to the load, so the measurement covers resuming sequences as
        // well as plain callbacks.
        hw.World.Spawn<Ticker>("ticker");
        hw.Step(120); // warm up: first frames, list growth, JIT

        long allocated = AllocationMeter.SteadyBytes(() => hw.Step(600));

        Assert.Equal(0, allocated);
    }

    private sealed class CloneOnFirstFrame : Behaviour
    {
        public Template? Template;
        public SceneObject? Clone;

        /// <summary>
        /// Runs in the middle of a frame, which is the case under test; Clone stays null until
        /// then.
        /// </summary>
        protected internal override void OnFirstFrame() => Clone = Instantiate(Template!, Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>A sequence that waits a frame at a time forever.</summary>
    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        /// <summary>
        /// The iterator object is created once here, during the warm-up steps, and later frames
        /// only resume it.
        /// </summary>
        protected internal override void OnFirstFrame() => StartSequence(Tick());

        private IEnumerator<Wait> Tick()
        {
            // The loop has no exit and relies on the yield to hand control back each frame;
            // without it the first resume would never return.
            while (true)
            {
                Ticks++;
                yield return Wait.NextFrame;
            }
        }
    }
}
