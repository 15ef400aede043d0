/*
 * Launches the game in a window for three frames at a time and judges the start by its log, its
 * warnings and the cache file it leaves. The tests go through Run, which collects those results,
 * and what differs between launches is the level, the picture and the state of the cache file.
 * Launches within a test share one cache path, so their order matters: an earlier run leaves the
 * art that a later one reads. xUnit builds a new instance for each test, so each starts with its
 * own empty folder.
 */
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;

namespace Palisade.Tests.Host;

/// <summary>A window run's start: the first scene's art painted or read from the cache, the first frame reported.</summary>
[Collection(GameRunCollection.Name)]
public sealed class StartupWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-start-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <param name="picture">Where to save the first frame's picture (the scene as it opened), if anywhere.</param>
    private (List<string> Info, List<string> Warnings, long Frames) Run(int? level, string cacheFile, string? picture = null)
    {
        // The log, warnings and frame count are gathered through callbacks while RunWindow blocks,
        // so they are complete when the tuple is built.
        var log = new MemoryLogSink();
        var warnings = new List<string>();
        long frames = 0;
        GameLauncher.RunWindow(new WindowRunOptions
        {
            Store = new MemoryProgressStore(),
            Level = level,
            Sound = false,
            InputOverride = new ScriptedInput(),
            LogSinks = new ILogSink[] { log },
            Warn = warnings.Add,
            ArtCacheFile = cacheFile,
            Frames = 3,
            BeforeFrame = (host, world, frame) =>
            {
                // Only frame 0 is pictured, before later frames can move the scene on; a picture
                // that could not be saved fails the test here.
                if (frame == 0 && picture is not null) Assert.True(host.SavePicture(world, picture));
                // Frame numbers start at 0, so the last of three frames, number 2, leaves 3.
                frames = frame + 1;
                return true;
            },
        });
        return (log.Messages(LogLevel.Info).Select(m => m.ToString()).ToList(), warnings, frames);
    }

    [WindowFact]
    public void The_first_start_paints_and_keeps_the_art_the_next_reads_it_and_both_report_their_first_frame()
    {
        // The Palisade folder does not exist yet, so the first run has to create it along with the
        // file.
        string cache = Path.Join(_folder, "Palisade", "art.cache");

        // This must run first: with no cache file to read, the art has to be painted.
        var cold = Run(level: null, cache);
        Assert.Equal(3, cold.Frames);
        Assert.Contains(cold.Info, m => m.StartsWith("Atlas: ", StringComparison.Ordinal) && m.Contains(" painted "));
        Assert.Contains(cold.Info, m => m.StartsWith("First frame drawn ", StringComparison.Ordinal) && m.Contains(" ms after the process started"));
        Assert.True(File.Exists(cache), "closing the window did not leave the painted art behind");

        // A run this short keeps its first scene's art (closing does not wait for the rest): the same scene reads it.
        var warm = Run(level: null, cache);
        Assert.Contains(warm.Info, m => m.StartsWith("Atlas: ", StringComparison.Ordinal) && m.Contains("read from the cache"));
        // A battle's first scene is not all there yet: what it lacks is painted, and kept.
        var battle = Run(level: 7, cache);
        Assert.Contains(battle.Info, m => m.StartsWith("Atlas: ", StringComparison.Ordinal));
        var again = Run(level: 7, cache);
        Assert.Contains(again.Info, m => m.StartsWith("Atlas: ", StringComparison.Ordinal) && m.Contains("read from the cache"));
        // One check covers the four runs, so a warning from any of them fails the test, a missing
        // cache on the cold start included.
        Assert.Empty(cold.Warnings.Concat(warm.Warnings).Concat(battle.Warnings).Concat(again.Warnings));
    }

    [WindowFact]
    public void A_first_scene_read_from_the_cache_looks_as_it_did_when_it_was_painted()
    {
        string cache = Path.Join(_folder, "Palisade", "art.cache");
        string painted = Path.Join(_folder, "painted.png"), read = Path.Join(_folder, "read.png");

        // Both runs open the same level on a new progress store, so the source of the art is the
        // difference under test.
        var cold = Run(level: 7, cache, painted);
        var warm = Run(level: 7, cache, read);

        Assert.Contains(cold.Info, m => m.StartsWith("Atlas: ", StringComparison.Ordinal) && m.Contains(" painted "));
        Assert.Contains(warm.Info, m => m.StartsWith("Atlas: ", StringComparison.Ordinal) && m.Contains("read from the cache"));
        // Comparing the files byte for byte leaves no tolerance: a single differing pixel fails.
        Assert.Equal(File.ReadAllBytes(painted), File.ReadAllBytes(read));
    }

    [WindowFact]
    public void A_damaged_cache_is_said_once_painted_over_and_the_game_still_starts()
    {
        string cache = Path.Join(_folder, "Palisade", "art.cache");
        // WriteAllText does not create missing folders, so the cache's folder has to be there
        // first.
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        File.WriteAllText(cache, "not painted art at all");

        var run = Run(level: 3, cache);

        Assert.Equal(3, run.Frames);
        // Single fails on no warning as well as on two, and returns the one there is for the text
        // check.
        Assert.Contains("is damaged", Assert.Single(run.Warnings));
        Assert.Contains(run.Info, m => m.StartsWith("Atlas: ", StringComparison.Ordinal) && m.Contains(" painted "));
        // The planted text is gone: the file now opens with these seven characters. A file with
        // fewer would throw at the range.
        Assert.StartsWith("PLSDART", File.ReadAllText(cache)[..7]);
    }
}
