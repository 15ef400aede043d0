/*
 * Tests how StoreLocation finds the progress database and the replays folder from an explicit
 * path, environment variables and the platform's data folder. Location builds the object under
 * test from a string of variables, so nothing depends on the machine's own environment. Resolve
 * returns a choice holding the path, its source and the treatment of an unreadable file, and
 * separate tests check these. Where no home folder is known, Resolve throws but ReplaysFolder
 * returns null.
 */
using Palisade.Engine;
using Palisade.Platform;

namespace Palisade.Tests.Platform;

public sealed class StoreLocationTests
{
    /// <summary>
    /// Relative store paths are resolved against this instead of the test process's own directory.
    /// </summary>
    private const string Work = "/work/dir";

    /// <summary>Variables as "NAME=value;NAME=value"; an empty value stays empty (set but blank).</summary>
    private static StoreLocation Location(StorePlatform platform, string variables, string? fallbackHome = null)
    {
        // Each pair is cut at its first '=', so "XDG_DATA_HOME=" yields an empty value, not a
        // missing entry. The theory needs that difference to test blank variables.
        var env = variables.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(p => p[0], p => p[1]);
        // GetValueOrDefault gives null for a name that isn't listed, which stands for an unset
        // variable.
        return new StoreLocation(name => env.GetValueOrDefault(name), platform, fallbackHome, Work);
    }

    [Theory]
    // An explicit path wins over everything, then PALISADE_STORE, then the data folder.
    [InlineData(StorePlatform.Linux, "/x/mine.db", "PALISADE_STORE=/env/p.db;HOME=/home/ann", "/x/mine.db")]
    [InlineData(StorePlatform.Linux, null, "PALISADE_STORE=/env/p.db;HOME=/home/ann", "/env/p.db")]
    [InlineData(StorePlatform.Linux, null, "PALISADE_STORE=;HOME=/home/ann", "/home/ann/.local/share/Palisade/progress.db")]
    // Relative paths are taken from the working directory.
    [InlineData(StorePlatform.Linux, "saves/p.db", "", "/work/dir/saves/p.db")]
    [InlineData(StorePlatform.Linux, null, "PALISADE_STORE=../p.db", "/work/p.db")]
    // Linux: XDG_DATA_HOME when set and absolute, else ~/.local/share.
    [InlineData(StorePlatform.Linux, null, "XDG_DATA_HOME=/xdg;HOME=/home/ann", "/xdg/Palisade/progress.db")]
    [InlineData(StorePlatform.Linux, null, "XDG_DATA_HOME=;HOME=/home/ann", "/home/ann/.local/share/Palisade/progress.db")]
    [InlineData(StorePlatform.Linux, null, "XDG_DATA_HOME=rel/data;HOME=/home/ann", "/home/ann/.local/share/Palisade/progress.db")]
    [InlineData(StorePlatform.Linux, null, "", "/home/fallback/.local/share/Palisade/progress.db")]
    // macOS: ~/Library/Application Support.
    [InlineData(StorePlatform.MacOS, null, "HOME=/Users/ann;XDG_DATA_HOME=/xdg", "/Users/ann/Library/Application Support/Palisade/progress.db")]
    public void Resolves_the_store_path(StorePlatform platform, string? explicitPath, string variables, string expected)
    {
        // The fallback home matters only to rows that reach the data folder without HOME, such as
        // the one with no variables.
        var location = Location(platform, variables, fallbackHome: "/home/fallback");

        // The path is expected in normalised form: "../p.db" from "/work/dir" must come out as
        // "/work/p.db", with no ".." left in it.
        Assert.Equal(expected, location.Resolve(explicitPath).Path);
    }

    [Theory]
    [InlineData("/x/mine.db", "PALISADE_STORE=/env/p.db;HOME=/home/ann", StoreSource.Option, UnreadableFile.MoveAsideOnlyOurs)]
    [InlineData(null, "PALISADE_STORE=/env/p.db;HOME=/home/ann", StoreSource.Environment, UnreadableFile.MoveAsideOnlyOurs)]
    [InlineData(null, "HOME=/home/ann", StoreSource.DataFolder, UnreadableFile.MoveAside)]
    public void Only_the_game_s_own_path_has_whatever_lies_there_moved_aside(string? explicitPath, string variables, StoreSource source, UnreadableFile unreadable)
    {
        // No fallback home is passed; HOME in each row is enough for the data folder case.
        var choice = Location(StorePlatform.Linux, variables).Resolve(explicitPath);

        Assert.Equal(source, choice.Source);
        // The treatment follows the source. A path named by option or variable gets
        // MoveAsideOnlyOurs, and only the default data folder gets MoveAside. Mixing them up would
        // change what happens to a file the player pointed at.
        Assert.Equal(unreadable, choice.Unreadable);
    }

    [Fact]
    public void An_empty_explicit_path_is_refused_rather_than_taken_for_the_default()
    {
        // PALISADE_STORE is set on purpose: if an empty path counted as absent, Resolve would
        // return "/env/p.db" and this would fail.
        Assert.Throws<ArgumentException>(() => Location(StorePlatform.Linux, "PALISADE_STORE=/env/p.db").Resolve(""));
    }

    [Theory]
    [InlineData("LOCALAPPDATA=/appdata/local;USERPROFILE=/users/ann", "/appdata/local")]
    [InlineData("USERPROFILE=/users/ann", "/users/ann/AppData/Local")]
    public void Windows_uses_the_local_application_data_folder(string variables, string expectedFolder)
    {
        var location = Location(StorePlatform.Windows, variables);

        // Path.Join uses the separator of the system running the test, so the expected value isn't
        // tied to one kind of slash. The first row sets both variables to show that LOCALAPPDATA
        // goes before USERPROFILE.
        Assert.Equal(Path.Join(expectedFolder, "Palisade", "progress.db"), location.Resolve().Path);
    }

    [Theory]
    // The setting's replays go into the data folder whichever store is played.
    [InlineData(StorePlatform.Linux, "XDG_DATA_HOME=/xdg;HOME=/home/ann;PALISADE_STORE=/env/p.db", "/xdg/Palisade/replays")]
    [InlineData(StorePlatform.Linux, "XDG_DATA_HOME=rel;HOME=/home/ann", "/home/ann/.local/share/Palisade/replays")]
    [InlineData(StorePlatform.MacOS, "HOME=/Users/ann", "/Users/ann/Library/Application Support/Palisade/replays")]
    [InlineData(StorePlatform.Linux, "", null)]
    public void Replays_recorded_by_the_setting_go_into_the_data_folder(StorePlatform platform, string variables, string? expected)
    {
        // Without a fallback home the last row has no data folder, and null is the expected
        // answer. The first row shows that PALISADE_STORE moves the database but not the replays.
        Assert.Equal(expected, Location(platform, variables).ReplaysFolder());
    }

    [Fact]
    public void Without_any_home_folder_it_asks_for_a_path()
    {
        var location = Location(StorePlatform.Linux, "");

        // The same empty setup for which ReplaysFolder returns null must throw here.
        var e = Assert.Throws<StoreUnavailableException>(() => location.Resolve());

        // The message has to name both ways to supply a path, the option and the variable, so a
        // reader of the error can act on it.
        Assert.Contains("--store", e.Message);
        Assert.Contains(StoreLocation.EnvironmentVariable, e.Message);
    }
}
