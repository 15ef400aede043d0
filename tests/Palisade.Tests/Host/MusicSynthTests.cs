/*
 * Checks the synthesised music: the loop ids match the pieces the game names, and each loop is
 * repeatable, within its length and loudness limits, free of a jump at the seam, and written out
 * as a WAV file of the right size.
 */
using Palisade.Game;
using Palisade.Sound;

namespace Palisade.Tests.Host;

public class MusicSynthTests
{
    [Fact]
    public void There_is_a_loop_for_every_piece_of_music_the_game_asks_for()
    {
        var asked = new[] { Music.Home }.Concat(Music.Maps).Select(m => m.Id).Order();
        Assert.Equal(asked, MusicSynth.LoopIds.Order());
        Assert.Null(MusicSynth.Render("gun1"));
    }

    [Theory]
    [InlineData("musicHome")]
    [InlineData("musicCity")]
    [InlineData("musicTango")]
    [InlineData("musicWarehouse")]
    [InlineData("musicJikly")]
    public void A_loop_is_some_seconds_of_sound_the_same_every_run_whose_ends_meet(string id)
    {
        var pcm = MusicSynth.Render(id)!;

        Assert.InRange((double)pcm.Length / SoundSynth.SampleRate, 10, 30);
        Assert.Equal(pcm, MusicSynth.Render(id));
        // The cast to int matters, as Math.Abs throws on the lowest 16-bit value.
        Assert.InRange(pcm.Max(s => Math.Abs((int)s)), 20000, 24000);
        // No jump where the end wraps to the start, beyond what one sample to the next does inside the loop.
        int largestStep = Enumerable.Range(1, pcm.Length - 1).Max(i => Math.Abs(pcm[i] - pcm[i - 1]));
        Assert.True(Math.Abs(pcm[0] - pcm[^1]) <= largestStep);
        var wav = MusicSynth.ToWav(pcm);
        // A header of 44 bytes comes first, then two bytes for each sample.
        Assert.Equal(44 + pcm.Length * 2, wav.Length);
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
    }
}
