/*
 * Checks the clips that SoundSynth.Render makes from an id: their length, peak level and silent
 * last sample, that they repeat exactly and differ from one another, and that an unknown id gives
 * null.
 */
using Palisade.Sound;

namespace Palisade.Tests.Host;

public class SoundSynthTests
{
    [Theory]
    [InlineData("explosion", 0.6, 1.5)]
    [InlineData("gun1", 0.1, 0.4)]
    [InlineData("enemyBroken", 0.2, 0.6)]
    [InlineData("enemyAttack", 0.2, 0.5)]
    [InlineData("btnClick", 0.03, 0.15)]
    public void Every_cue_is_a_short_loud_enough_clip_that_ends_in_silence(string id, double minSeconds, double maxSeconds)
    {
        var pcm = SoundSynth.Render(id);

        Assert.NotNull(pcm);
        double seconds = (double)pcm!.Length / SoundSynth.SampleRate;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        // Widened to int before Abs, because Math.Abs throws for a 16-bit value of -32768.
        int peak = pcm.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 20000, 28000); // normalised below full scale: overlapping copies have head-room
        Assert.Equal(0, pcm[^1]);
    }

    [Fact]
    public void Cues_are_the_same_every_run()
    {
        foreach (var id in SoundSynth.ClipIds)
            Assert.Equal(SoundSynth.Render(id), SoundSynth.Render(id));
    }

    [Fact]
    public void The_five_cues_sound_different()
    {
        var clips = SoundSynth.ClipIds.Select(id => SoundSynth.Render(id)!).ToList();

        // Length stands in for the sound here, so two cues of equal length would fail even if
        // their samples differed.
        Assert.Equal(5, clips.Select(c => c.Length).Distinct().Count());
    }

    [Fact]
    public void An_unknown_clip_has_no_samples()
    {
        Assert.Null(SoundSynth.Render("trumpet"));
    }
}
