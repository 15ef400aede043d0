/*
 * Captures the state a world has reached and resumes it in another world, then checks that both
 * run the same from there. The main test drives one world through uneven frames, hands its origin
 * to a second world made with another seed, and opens the same scene in both. FrameWitness turns
 * what it sees in a frame into one line of text, so comparing the two lists compares randomness,
 * clocks, physics and input together. The other tests cover the input sample, the restoring of a
 * generator, and origins that must be refused.
 */
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Engine.Tests.Core;

/// <summary>Writes down what each frame of its world sees: a random draw, the clocks, the frame's physics steps and the finger's edges.</summary>
internal sealed class FrameWitness : Behaviour
{
    public List<string> Seen = new();
    /// <summary>
    /// Physics steps since the last line was written; cleared after writing, so a line holds only
    /// the steps of its own stretch.
    /// </summary>
    private int _steps;

    protected internal override void OnPhysicsStep() => _steps++;

    protected internal override void OnEveryFrame()
    {
        // The main test splits this line on spaces and reads field 4 as the step count, so the
        // order matters. PointerDelta stays last because its own text contains a space. The R
        // format keeps the clocks exact, and the draw advances the generator, so worlds that part
        // once stay visibly apart.
        Seen.Add($"{World.Random.NextUInt()} {Time.Now:R} {Time.UnscaledNow:R} {Time.FrameCount} {_steps} {Input.PrimaryPressed} {Input.PrimaryReleased} {Input.PointerDelta}");
        _steps = 0;
    }
}

public class FrameOriginTests
{
    private static HeadlessWorld WithScenes(ulong seed)
    {
        var hw = HeadlessWorld.Create(seed);
        hw.World.Scenes.Register("Before", w => w.CreateObject("nothing"));
        hw.World.Scenes.Register("Field", w => w.CreateObject("witness").AddComponent<FrameWitness>());
        return hw;
    }

    private static List<string> OpenFieldAndStep(HeadlessWorld hw, int frames, float delta)
    {
        hw.World.Scenes.LoadImmediately("Field");
        var witness = hw.World.FindObjectOfType<FrameWitness>()!;
        for (int i = 0; i < frames; i++)
        {
            hw.Input.MoveBy(new Vector2(3, -1));
            // The finger lifts in the fifth frame, so the first four lines must show neither a
            // press nor a release.
            if (i == 4) hw.Input.Release();
            hw.World.Step(delta);
        }
        return witness.Seen;
    }

    [Fact]
    public void A_fresh_world_resumed_from_an_origin_runs_the_scene_opened_next_as_the_first_world_did()
    {
        const float delta = 1f / 45; // not a whole number of physics steps: time gathers towards the next one
        var first = WithScenes(5);
        first.World.Scenes.LoadImmediately("Before");
        first.Input.Press(200, 100); // held across the origin: no press in the next frame
        // Moves the generator away from its seeded state, so the origin has to carry the state
        // itself.
        for (int i = 0; i < 13; i++) first.World.Random.NextUInt();
        first.World.Step(delta);
        first.World.Step(0.3f); // a hitch, held to the longest frame
        // Half speed makes the two clocks part: game time ends at 1/45 + 0.1 + 1/90 = 0.1333 s,
        // real time at 1/45 + 0.1 + 1/45 = 0.1444 s.
        first.World.Time.TimeScale = 0.5f;
        first.World.Step(delta);
        var origin = first.World.CaptureOrigin();

        var second = WithScenes(99);
        second.World.ResumeFrom(origin);
        // The second input driver knows nothing of the held finger, so it is pressed at the same
        // place. The sample in the origin already has it down, which keeps this from counting as a
        // new press.
        second.Input.Press(first.Input.PointerPosition);
        var seenFirst = OpenFieldAndStep(first, 12, delta);
        var seenSecond = OpenFieldAndStep(second, 12, delta);

        Assert.Equal(string.Join("\n", seenFirst), string.Join("\n", seenSecond));
        Assert.DoesNotContain(" True ", string.Join("\n", seenSecond.Take(4)));
        Assert.Contains(seenSecond, line => line.Split(' ')[4] != "0"); // physics stepped on the way
        Assert.Equal(99UL, second.World.Random.Seed); // the seed it was made with stays
    }

    [Fact]
    public void A_world_that_never_read_input_hands_on_no_last_sample()
    {
        var world = new World();
        Assert.Null(world.CaptureOrigin().LastInput);
        world.Step(0.01f);
        Assert.NotNull(world.CaptureOrigin().LastInput);
    }

    [Fact]
    public void A_random_generator_restored_to_a_state_draws_what_the_first_drew_from_there()
    {
        var a = new GameRandom(7);
        for (int i = 0; i < 100; i++) a.NextUInt();
        var b = new GameRandom(8);
        b.Restore(a.State);

        Assert.Equal(Enumerable.Range(0, 50).Select(_ => a.Range(-3f, 3f)), Enumerable.Range(0, 50).Select(_ => b.Range(-3f, 3f)));
        Assert.Equal(8UL, b.Seed);
        Assert.Throws<ArgumentException>(() => b.Restore(default));
    }

    /// <summary>
    /// Each row spoils one field of an origin taken from a real world, so a refusal can only come
    /// from that field. The text is the message shown if the row is wrongly accepted.
    /// </summary>
    public static TheoryData<string, FrameOrigin> Unreachable()
    {
        var fine = new World().CaptureOrigin();
        return new TheoryData<string, FrameOrigin>
        {
            { "all-zero random state", fine with { Random = default } },
            { "negative game time", fine with { Now = -1 } },
            { "endless real time", fine with { UnscaledNow = double.PositiveInfinity } },
            { "negative frames", fine with { FrameCount = -1 } },
            { "NaN time scale", fine with { TimeScale = float.NaN } },
            { "a whole physics step gathered", fine with { PhysicsBacklog = 0.05 } },
            { "a pointer nowhere", fine with { LastInput = new InputFrame { PointerPosition = new Vector2(float.NaN, 0) } } },
        };
    }

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void An_origin_no_world_reaches_is_refused_and_changes_nothing(string what, FrameOrigin origin)
    {
        var world = new World(new WorldOptions { Seed = 4 });
        var before = world.CaptureOrigin();

        Assert.False(origin.IsReachable, what);
        Assert.Throws<ArgumentException>(() => world.ResumeFrom(origin));
        // Two separate captures are compared, so a resume that wrote some fields before refusing
        // would fail here.
        Assert.Equal(before, world.CaptureOrigin());
    }
}
