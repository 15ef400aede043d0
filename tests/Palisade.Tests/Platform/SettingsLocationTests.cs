/*
 * Tests how SettingsLocation picks the settings file, without touching the real environment or
 * disk. Location turns a short string of variables into a lookup function and passes it on with a
 * platform, an optional fallback home and a fixed working directory. Resolve then yields a path
 * together with the source it came from. The theory compares both at once, and the fact covers the
 * two cases that give no path.
 */
using Palisade.Platform;

namespace Palisade.Tests.Platform;

public sealed class SettingsLocationTests
{
    /// <summary>
    /// Passed in as the working directory, so a relative path has a known result wherever the tests
    /// run: "s.json" becomes "/work/dir/s.json".
    /// </summary>
    private const string Work = "/work/dir";

    /// <summary>Variables as "NAME=value;NAME=value"; an empty value stays empty (set but blank).</summary>
    private static SettingsLocation Location(StorePlatform platform, string variables, string? fallbackHome = null)
    {
        // Splitting at the first '=' only lets a value contain further ones.
        // "PALISADE_SETTINGS=;HOME=/home/ann" stores an empty string for the first name, while a
        // name left out reads as null. A name given twice would throw here.
        var env = variables.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(p => p[0], p => p[1]);
        return new SettingsLocation(name => env.GetValueOrDefault(name), platform, fallbackHome, Work);
    }

    [Theory]
    // An explicit path wins over everything, then PALISADE_SETTINGS, then the configuration folder.
    [InlineData(StorePlatform.Linux, "/x/mine.json", "PALISADE_SETTINGS=/env/s.json;HOME=/home/ann", "/x/mine.json", SettingsSource.Option)]
    [InlineData(StorePlatform.Linux, null, "PALISADE_SETTINGS=/env/s.json;HOME=/home/ann", "/env/s.json", SettingsSource.Environment)]
    [InlineData(StorePlatform.Linux, null, "PALISADE_SETTINGS=;HOME=/home/ann", "/home/ann/.config/Palisade/settings.json", SettingsSource.ConfigFolder)]
    [InlineData(StorePlatform.Linux, "s.json", "", "/work/dir/s.json", SettingsSource.Option)]
    // Linux: XDG_CONFIG_HOME when set and absolute, else ~/.config; never the data folder of the saved progress.
    [InlineData(StorePlatform.Linux, null, "XDG_CONFIG_HOME=/xdg;XDG_DATA_HOME=/data;HOME=/home/ann", "/xdg/Palisade/settings.json", SettingsSource.ConfigFolder)]
    [InlineData(StorePlatform.Linux, null, "XDG_CONFIG_HOME=rel/conf;HOME=/home/ann", "/home/ann/.config/Palisade/settings.json", SettingsSource.ConfigFolder)]
    [InlineData(StorePlatform.Linux, null, "", "/home/fallback/.config/Palisade/settings.json", SettingsSource.ConfigFolder)]
    // macOS: ~/Library/Application Support; Windows: the roaming %APPDATA%.
    [InlineData(StorePlatform.MacOS, null, "HOME=/Users/ann;XDG_CONFIG_HOME=/xdg", "/Users/ann/Library/Application Support/Palisade/settings.json", SettingsSource.ConfigFolder)]
    [InlineData(StorePlatform.Windows, null, "APPDATA=/appdata/roaming;LOCALAPPDATA=/appdata/local", "/appdata/roaming/Palisade/settings.json", SettingsSource.ConfigFolder)]
    [InlineData(StorePlatform.Windows, null, "USERPROFILE=/users/ann", "/users/ann/AppData/Roaming/Palisade/settings.json", SettingsSource.ConfigFolder)]
    public void Resolves_the_settings_path(StorePlatform platform, string? explicitPath, string variables, string expected, SettingsSource source)
    {
        // The fallback home is given in every row but decides only the one with no variables, so
        // the other rows also show that it doesn't displace a home taken from them.
        var choice = Location(platform, variables, fallbackHome: "/home/fallback").Resolve(explicitPath);

        Assert.Equal(new SettingsChoice(expected, source), choice);
    }

    [Fact]
    public void Without_any_home_folder_there_is_no_settings_file_and_an_empty_path_is_a_mistake()
    {
        // With neither HOME nor a fallback home there is nothing to build a folder from, and the
        // answer is null rather than an exception.
        Assert.Null(Location(StorePlatform.Linux, "").Resolve());
        // HOME is set here, so a default path was available: the exception comes from the empty
        // argument, which is not treated like null.
        Assert.Throws<ArgumentException>(() => Location(StorePlatform.Linux, "HOME=/home/ann").Resolve(""));
    }
}
