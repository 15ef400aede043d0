namespace Palisade.Engine.Tests.Animation;

public class AnimatorAllocationTests
{
    /// <summary>Drives an enemy graph every frame as the game's enemies do: walk bool, strike and shoot triggers.</summary>
    public sealed class Driver : Behaviour
    {
        public int Events;
        private Animator? _animator;

        protected internal override void OnFirstFrame() => _animator = GetComponent<Animator>();

        protected internal override void OnEveryFrame()
        {
            long f = Time.FrameCount + Name.Length;
            _animator!.SetBool("Walk", f / 40 % 2 == 0);
            if (f % 97 == 0) _animator.SetTrigger("Attack");
            if (f % 131 == 0) _animator.SetTrigger("Shoot");
            if (f % 211 == 0) _animator.ResetTrigger("Shoot");
            _ = _animator.IsInState("Attack") && _animator.GetBool("Walk") && _animator.IsTriggerSet("Die");
        }

        public void EndAttack() => Events++;

        public void EndShoot() => Events++;

        public void Step() => Events++;
    }

    [Fact]
    public void A_hundred_animators_advance_without_allocating()
    {
        var w = new AnimWorld();
        var graph = Graphs.Enemy();
        // Looping walk with a sprite track and an event in every loop, so every path of the advance runs.
        graph.FindState("Walk")!.Clip = new AnimationClip("Walk", 0.4f, loop: true)
            .AnimateSprite("Body", (0f, Graphs.Walk1), (0.2f, Graphs.Walk2))
            .AnimateRotation("Body", (0f, -5f), (0.2f, 5f), (0.4f, -5f))
            .AddEvent(0.1f, "Step");
        var drivers = new List<Driver>();
        for (int i = 0; i < 100; i++)
        {
            var (obj, _, driver) = w.Spawn<Driver>(graph, Graphs.Body);
            obj.Name = "Enemy" + i;
            drivers.Add(driver);
        }
        w.Step(300); // warm up: every graph bound, every state visited

        long allocated = AllocationMeter.SteadyBytes(() => w.Step(600));

        Assert.Equal(0, allocated);
        Assert.True(drivers.Sum(d => d.Events) > 1000);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void An_animator_binds_in_the_frame_it_is_cloned_so_its_first_advance_allocates_nothing()
    {
        var w = new AnimWorld();
        var graph = Graphs.Enemy();
        w.Spawn<Driver>(graph, Graphs.Body);
        w.Step(120); // the first one warms up the graph and the code paths

        Animator animator = null!;
        long clones = 0;
        long allocated = AllocationMeter.SteadyBytes(
            prepare: () =>
            {
                (_, animator, _) = w.Spawn<Driver>(graph, Graphs.Body);
                clones = w.World.CloneCount;
            },
            code: () => w.Step()); // each round a new clone's first advance

        Assert.Equal(0, allocated);
        Assert.Equal(clones, w.World.CloneCount);
        Assert.NotNull(animator.CurrentStateName);
    }
}
