/*
 * Checks how the real time given to Step becomes frames, game time and physics steps. Real time is
 * first held to between 0 and 0.1 s, then scaled, and a scale above 1 is spread over several
 * frames in place of longer ones. Physics runs in fixed steps of 0.02 s, and what is left over
 * waits for later frames. The tests read the world's clocks, or count physics callbacks with a
 * StepCounter.
 */
using Palisade.Engine;

namespace Palisade.Engine.Tests.Core;

public class TimingTests
{
    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.25f, 0.1f)]   // a hitch
    [InlineData(5f, 0.1f)]      // the window dragged for seconds
    [InlineData(float.PositiveInfinity, 0.1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_frame_is_simulated_as_at_most_a_tenth_of_a_second(float given, float simulated)
    {
        var hw = HeadlessWorld.Create();

        hw.World.Step(given);

        Assert.Equal(simulated, hw.World.Time.UnscaledDeltaTime, 6);
        Assert.Equal(simulated, hw.World.Time.DeltaTime, 6);
        Assert.Equal(simulated, hw.World.Time.Now, 6);
        Assert.Equal(0.1f, GameTime.MaxDeltaTime);
    }

    [Fact]
    public void A_long_frame_runs_at_most_five_physics_steps()
    {
        var hw = HeadlessWorld.Create();
        var counter = hw.World.CreateObject("counter").AddComponent<Physics.StepCounter>();
        // Leaves 0.0167 s gathered towards the next physics step, so the count below starts from a
        // partly filled step.
        hw.Step(); // its first frame

        int before = counter.Steps;
        // Two seconds are held to 0.1 s. With the 0.0167 s already gathered that gives 0.1167 s,
        // which is five steps of 0.02 s and a remainder.
        hw.World.Step(2f);

        Assert.Equal(5, counter.Steps - before);
    }

    [Theory]
    // time scale, real seconds stepped, frames run, game seconds of each
    [InlineData(2f, 1f / 60f, 2, 1f / 60f)]
    [InlineData(4f, 1f / 60f, 4, 1f / 60f)]
    [InlineData(4f, 1f / 30f, 4, 1f / 30f)]
    [InlineData(4f, 0.25f, 4, 0.1f)]     // a hitch at 4x: each frame as long as the longest there is
    [InlineData(3f, 0.03f, 3, 0.03f)]
    [InlineData(0.5f, 0.25f, 1, 0.05f)]
    [InlineData(16f, 0.1f, 8, 0.1f)]     // beyond eight frames a step, frames are held to the limit instead
    public void A_fast_time_scale_runs_more_frames_of_the_usual_length(float timeScale, float given, int frames, float each)
    {
        var hw = HeadlessWorld.Create();
        hw.World.Time.TimeScale = timeScale;

        hw.World.Step(given);

        Assert.Equal(frames, hw.World.Time.FrameCount);
        Assert.Equal(each, hw.World.Time.DeltaTime, 5);
        // In the 16x row, 0.1 s of real time asks for 1.6 s of game time. Eight frames would need
        // 0.2 s each but are held to 0.1 s, so only 0.8 s passes.
        Assert.Equal(each * frames, hw.World.Time.Now, 5);
        // The real clock moves once for the whole step, however many frames were run in it.
        Assert.Equal(MathF.Min(given, 0.1f), hw.World.Time.UnscaledNow, 5);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_scale_that_is_not_a_finite_number_0_or_more_is_refused(float scale)
    {
        var hw = HeadlessWorld.Create();

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => hw.World.Time.TimeScale = scale);

        Assert.Contains("finite number, 0 or more", e.Message);
        // The refused value is not stored; the scale is still the 1 it started with.
        Assert.Equal(1f, hw.World.Time.TimeScale);
    }

    [Fact]
    public void Each_frame_of_a_long_fast_step_runs_at_most_five_physics_steps()
    {
        var hw = HeadlessWorld.Create();
        var counter = hw.World.CreateObject("counter").AddComponent<Physics.StepCounter>();
        hw.Step();
        hw.World.Time.TimeScale = 4;

        int before = counter.Steps;
        hw.World.Step(2f);

        // The limit applies to each frame, not to the step: four frames of 0.1 s run five physics
        // steps each.
        Assert.Equal(4 * 5, counter.Steps - before);
    }

    [Fact]
    public void A_key_pressed_in_an_early_frame_of_a_fast_step_is_still_seen_after_it()
    {
        var hw = HeadlessWorld.Create();
        hw.World.Time.TimeScale = 4;
        hw.Input.KeyDown(Key.Escape);

        hw.World.Step(1f / 60f);

        // IsKeyPressed speaks of the last frame only. WasKeyPressedInStep covers all frames of the
        // last Step, so code that runs once a step does not miss the key.
        Assert.False(hw.World.Input.IsKeyPressed(Key.Escape)); // held since the first of the four frames
        Assert.True(hw.World.Input.WasKeyPressedInStep(Key.Escape));
        hw.World.Step(1f / 60f);
        Assert.False(hw.World.Input.WasKeyPressedInStep(Key.Escape));
    }

    /// <summary>
    /// At 60 frames a second a frame fills 0.8333 of a physics step. The second brings 1.6667, so
    /// one step runs and 0.6667 is left, and after six frames exactly five steps have run and
    /// progress is back to 0.
    /// </summary>
    [Theory]
    [InlineData(60, new[] { 0.8333f, 0.6667f, 0.5f, 0.3333f, 0.1667f, 0f, 0.8333f })]
    [InlineData(30, new[] { 0.6667f, 0.3333f, 0f, 0.6667f })]
    public void Step_progress_says_how_far_time_has_got_towards_the_next_physics_step(int framesPerSecond, float[] expected)
    {
        var hw = HeadlessWorld.Create(frameDelta: 1f / framesPerSecond);
        var seen = new List<float>();
        foreach (var _ in expected)
        {
            hw.Step();
            seen.Add(hw.World.Time.FixedStepProgress);
        }

        // The expected values are rounded to four digits, so they are compared with a tolerance.
        Assert.Equal(expected, seen, (a, b) => MathF.Abs(a - b) < 1e-3f);
    }

    [Fact]
    public void Step_progress_stands_still_while_time_does()
    {
        var hw = HeadlessWorld.Create();
        hw.Step();
        float progress = hw.World.Time.FixedStepProgress;

        hw.World.Time.TimeScale = 0;
        hw.Step(7);

        // Compared without a tolerance, since frames of zero length must add nothing at all.
        Assert.Equal(progress, hw.World.Time.FixedStepProgress);
    }
}
