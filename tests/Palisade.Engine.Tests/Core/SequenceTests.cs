/*
 * Checks sequences, which are iterators that a behaviour runs across frames, and calls delayed by
 * Invoke. A sequence runs up to its first wait inside StartSequence, and later steps of the world
 * resume it when that wait is over. Both kinds of wait follow scaled game time. Scripted leaves a
 * mark at each stage, so the tests can tell how far a sequence got; frames last 1/60 s.
 */
using Palisade.Engine;

namespace Palisade.Engine.Tests.Core;

public class SequenceTests
{
    private sealed class Scripted : Behaviour
    {
        public readonly List<string> Steps = new();
        public int Calls;

        /// <summary>
        /// Leaves one mark before a timed wait, one after it and one a frame later, so the length
        /// of Steps tells which wait is holding it.
        /// </summary>
        public IEnumerator<Wait> Waits(float seconds)
        {
            Steps.Add("start");
            yield return Wait.ForSeconds(seconds);
            Steps.Add("after wait");
            yield return Wait.NextFrame;
            Steps.Add("next frame");
        }

        public IEnumerator<Wait> ByName()
        {
            Steps.Add("by name");
            yield break;
        }

        public void Ping() => Calls++;
    }

    private static (HeadlessWorld, Scripted, SceneObject) Setup()
    {
        var hw = Worlds.Fresh();
        var (obj, s) = hw.World.Spawn<Scripted>("s");
        return (hw, s, obj);
    }

    [Fact]
    public void The_first_step_runs_inside_the_call_and_waits_follow_scaled_time()
    {
        var (hw, s, _) = Setup();
        var seq = s.StartSequence(s.Waits(0.5f));
        Assert.Equal(new[] { "start" }, s.Steps);

        hw.Step(29);
        // 29 frames make 0.483 s, still short of the half second.
        Assert.Single(s.Steps);
        hw.Step(1); // 30 frames of 1/60 s = 0.5 s
        Assert.Equal("after wait", s.Steps[^1]);
        hw.Step(1);
        Assert.Equal("next frame", s.Steps[^1]);
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void Time_scale_zero_freezes_waits_and_delayed_calls_until_time_runs_again()
    {
        var (hw, s, _) = Setup();
        s.StartSequence(s.Waits(0.1f));
        s.Invoke(nameof(Scripted.Ping), 0.1f);

        hw.World.Time.TimeScale = 0;
        // Two seconds' worth of frames, against waits of 0.1 s.
        hw.Step(120);
        Assert.Equal(new[] { "start" }, s.Steps);
        Assert.Equal(0, s.Calls);

        hw.World.Time.TimeScale = 1;
        // 0.1 s is six frames, and the seventh leaves one to spare. The sequence may have gone on
        // to its last mark by then, hence Contains and not an exact list.
        hw.Step(7);
        Assert.Contains("after wait", s.Steps);
        Assert.Equal(1, s.Calls);
    }

    [Fact]
    public void A_zero_second_wait_resumes_in_the_next_frame_not_the_same_one()
    {
        var (hw, s, _) = Setup();
        s.StartSequence(s.Waits(0f));
        Assert.Equal(new[] { "start" }, s.Steps);
        hw.Step();
        // The third mark is still missing, as the NextFrame wait begins only in this frame.
        Assert.Equal(new[] { "start", "after wait" }, s.Steps);
    }

    [Theory]
    [InlineData("remove")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    public void A_sequence_dies_with_its_object_its_deactivation_or_a_stop(string how)
    {
        var (hw, s, obj) = Setup();
        // The wait would end after three frames, so the 30 stepped below leave ample time for a
        // sequence that wrongly lived on.
        var seq = s.StartSequence(s.Waits(0.05f));
        switch (how)
        {
            case "remove": hw.World.RemoveNow(obj); break;
            case "deactivate": obj.SetActive(false); break;
            default: s.StopSequence(seq); break;
        }
        if (how == "deactivate") obj.SetActive(true); // re-activation does not revive it
        hw.Step(30);
        Assert.Equal(new[] { "start" }, s.Steps);
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void Sequences_and_delayed_calls_can_be_named()
    {
        var (hw, s, _) = Setup();
        // The text must match the method's name exactly. This iterator has no wait, so it finishes
        // within the call.
        s.StartSequence("ByName");
        s.Invoke("Ping", 0.2f);
        // 0.2 s is twelve frames: after 11 the call is not yet due, and after 13 it has been made
        // once.
        hw.Step(11);
        Assert.Equal(0, s.Calls);
        hw.Step(2);
        Assert.Equal(new[] { "by name" }, s.Steps);
        Assert.Equal(1, s.Calls);
    }

    [Fact]
    public void A_missing_method_name_is_logged_not_thrown()
    {
        var (hw, s, _) = Setup();
        s.Invoke("NoSuchMethod", 0.1f);
        // A handle comes back even though no method was found, so callers can ask IsRunning
        // without a null check.
        var seq = s.StartSequence("NoSuchSequence");
        hw.Step(10);
        Assert.False(seq.IsRunning);
        Assert.Equal(2, hw.Errors.Count(e => e.Contains("NoSuch")));
    }

    [Fact]
    public void An_exception_inside_a_sequence_ends_that_sequence_only()
    {
        var hw = Worlds.Fresh();
        var b = hw.World.Spawn<Scripted>("s").Behaviour;
        var counter = hw.World.Spawn<Counter>("c").Behaviour;
        var seq = b.StartSequence(Failing());
        // The first of these frames resumes Failing past its wait and it throws. The counter on
        // another object still gets all three frames, and the single error shows that the sequence
        // is not resumed again.
        hw.Step(3);
        Assert.False(seq.IsRunning);
        Assert.Equal(3, counter.Frames);
        Assert.Single(hw.Errors);

        static IEnumerator<Wait> Failing()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("sequence fault");
        }
    }
}
