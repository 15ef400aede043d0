using Palisade.Cli;
using Palisade.Game;
using Palisade.Replay;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Host;

/// <summary>The setting to record every battle, in the window of a "palisade play".</summary>
[Collection(GameRunCollection.Name)]
public sealed class RecordSettingWindowTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    [WindowFact]
    public void A_battle_played_in_the_window_with_the_setting_on_leaves_a_replay_that_plays_headless_to_its_recorded_result()
    {
        string settings = _cli.PathOf("settings.json");
        File.WriteAllText(settings, "{\"recordBattles\": true}");
        string data = _cli.PathOf("data");
        // The window is the tests' shared one; a second process's window on the same display upsets it.
        _cli.Environment["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        _cli.Environment["XDG_DATA_HOME"] = data;
        _cli.Environment["HOME"] = _cli.PathOf("home");
        _cli.Environment["XDG_CACHE_HOME"] = _cli.PathOf("cache");

        var played = _cli.Run("play", "--level", "0", "--seed", "4", "--frames", "180", "--store", _cli.PathOf("progress.db"), "--settings", settings);

        Assert.True(played.ExitCode == ExitCodes.Ok, played.Error);
        string file = Assert.Single(Directory.GetFiles(Path.Join(data, "Palisade", "replays")));
        Assert.Matches(@"^battle-\d{8}-\d{9}-level0\.replay$", Path.GetFileName(file));
        Assert.Contains($"Recorded the battle of level 0 (180 frames) in {file}", played.Error);

        var run = _cli.Run("replay", file, "--json");

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Equal("", run.Error); // no warning that it ended otherwise
        Assert.Equal(ReplayReader.Read(file, ReplayIdentity.Of(GameContent.Default)).RecordedResult + "\n", run.Out);
        Assert.Contains("\"frames\":180,", run.Out);
    }
}
