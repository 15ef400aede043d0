/*
 * Checks that MusicLoops renders a loop when it is asked for, keeps the result, and by default
 * takes its bytes from MusicSynth.
 */
using System.Collections.Concurrent;
using Palisade.Sound;

namespace Palisade.Tests.Host;

public class MusicLoopsTests
{
    [Fact]
    public async Task Only_the_loops_asked_for_are_rendered_each_once()
    {
        var rendered = new ConcurrentBag<string>();
        var loops = new MusicLoops(id =>
        {
            rendered.Add(id);
            return id == "musicHome" ? new byte[] { 1, 2, 3 } : null;
        });

        Assert.Equal(new byte[] { 1, 2, 3 }, await loops.Get("musicHome"));
        Assert.Equal(new byte[] { 1, 2, 3 }, loops.TryGet("musicHome"));
        Assert.Null(await loops.Get("gun1"));
        Assert.Null(loops.TryGet("gun1"));

        // A bag has no order, so the ids are sorted before comparing. It keeps duplicates, so a
        // second rendering by TryGet would show as an extra entry, even for gun1, whose rendering
        // gave null.
        Assert.Equal(new[] { "gun1", "musicHome" }, rendered.Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "gun1", "musicHome" }, loops.Asked.Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task A_synthesised_loop_is_its_samples_as_a_wav_file()
    {
        var wav = await MusicLoops.Synthesised().Get("musicCity");

        Assert.Equal(MusicSynth.ToWav(MusicSynth.Render("musicCity")!), wav);
    }
}
