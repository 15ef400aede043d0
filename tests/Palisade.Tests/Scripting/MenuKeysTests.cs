using System.Text.Json;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Scripting;

/// <summary>
/// Every menu walked with keys alone, as a player without a mouse would, through "palisade script":
/// the focus the dumps name, the panels that show, the sounds and what the shop saved; and Escape on
/// every panel and scene, doing what its back control does.
/// </summary>
public sealed class MenuKeysTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    /// <summary>Runs the steps (one or more lines each, joined by ';'), a dump after each; the dumps.</summary>
    private List<JsonElement> Dumps(IEnumerable<string> steps) => _cli.Script(steps.SelectMany(s => s.Split(';').Append("dump")));

    private static string? Focus(JsonElement dump) => dump.GetProperty("focus").GetString();

    private static bool Shows(JsonElement dump, string name) => dump.GetProperty("active").EnumerateArray().Any(e => e.GetString() == name);

    private static string[] Sounds(JsonElement dump) => dump.GetProperty("sounds").EnumerateArray().Select(e => e.GetString()!).ToArray();

    private static int Stored(JsonElement dump, string key) => dump.GetProperty("store").TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    private static string Scene(JsonElement dump) => dump.GetProperty("scene").GetString()!;

    private static float TimeScale(JsonElement dump) => dump.GetProperty("timeScale").GetSingle();

    /// <summary>
    /// The walk: each step, the focus after it (null where the battle's aim decides whether it shows)
    /// and a panel or object that shows then.
    /// </summary>
    private static readonly (string Step, string? Focus, string Shows)[] Walk =
    [
        ("wait 1;key Down", "PlayButton", "Main_Penal"),   // the first key shows the focus, on the main control
        ("key Down", "MoreButton", "Main_Penal"),
        ("key Left", "RateButton", "Main_Penal"),
        ("key Left", "ShopButton", "Main_Penal"),
        ("key Enter", "gunIcon", "shopPanel"),             // 5
        ("key Tab;key Tab;key Tab", "coinIcon", "gunPanel"),
        ("key Enter", "coinIcon", "coinPanel"),
        ("key Down", "StartCoin", "coinPanel"),
        ("key Enter", "StartCoin", "coinPanel"),          // the coins set
        ("key Up;key Left;key Left;key Enter", "gunIcon", "gunPanel"), // 10
        ("key Down", "UpgradeGun[0]", "gunPanel"),
        ("key Enter", "UpgradeGun[0]", "gunPanel"),       // the purchase
        ("key Escape", "ShopButton", "Main_Penal"),       // back on the control that opened the shop
        ("key Up;key Up;key Enter", "VolumeDown", "settingsPanel"),
        ("key Down;key Down", "MuteToggle", "settingsPanel"), // 15
        ("key Enter", "MuteToggle", "settingsPanel"),
        ("key Escape", "SettingsButton", "Main_Penal"),
        ("key Escape", "ExitNO", "ExitPenal"),            // the exit question, its focus on "no"
        ("key Enter", "SettingsButton", "Main_Penal"),    // and back where Escape asked it
        ("key Tab;key Enter;frames 1", null, "ShowcaseBack"), // 20: the arsenal
        ("key Escape;frames 1", null, "Main_Penal"),
        ("key Down;key Enter", "CityMap", "ModePenal"),
        ("key Right;key Left;key Enter", "Level[0]", "CityLevel"),
        ("key Escape", "CityMap", "ModePenal"),
        ("key Enter;key Enter", null, "loading"),        // 25
        ("wait 11", null, "HUD"),
        ("key Escape", null, "pausePanel"),
        // A press on the veil hides the focus, whether the battle's aim had shown it or not.
        ("tap 640 80;key Down", "Resume", "pausePanel"),
        ("key Down;key Enter", "VolumeDown", "settingsPanel"),
        ("key Escape", "SettingsButton", "pausePanel"),  // 30
        ("key Up;key Enter", null, "HUD"),
        ("key Space", null, "pausePanel"),
        ("key Space", null, "HUD"),
        ("key Escape;tap 640 80;key Down;key Down;key Down", "Home", "pausePanel"),
        ("key Enter;frames 1", null, "Main_Penal"),     // 35
    ];

    [Fact]
    public void Every_menu_is_walked_with_keys_alone()
    {
        var dumps = Dumps(Walk.Select(w => w.Step));

        Assert.Equal(Walk.Length, dumps.Count);
        for (int i = 0; i < Walk.Length; i++)
        {
            var (step, focus, shows) = Walk[i];
            if (focus is not null) Assert.True(focus == Focus(dumps[i]), $"after step {i + 1} ({step}) the focus is on {Focus(dumps[i])}, not {focus}");
            Assert.True(Shows(dumps[i], shows), $"after step {i + 1} ({step}) {shows} does not show");
        }

        // The shop sold what Enter pressed, with the sounds a click makes.
        Assert.Equal(["PlayBtn", "PlayBtn"], Sounds(dumps[4])); // the shop and its gun tab
        Assert.Equal(100000, Stored(dumps[8], "Coin"));
        Assert.Equal(100000 - 15, Stored(dumps[11], "Coin"));
        Assert.Equal(["PlayBtn"], Sounds(dumps[11]));
        Assert.Equal("ON", dumps[15].GetProperty("texts").GetProperty("settingsPanel/Box/MuteToggle/Caption").GetString());
        Assert.Equal(["Showcase", "Home"], new[] { Scene(dumps[19]), Scene(dumps[20]) });
        Assert.Equal(("GamePlay", 0), (Scene(dumps[25]), Stored(dumps[25], "CurrentLevel")));
        // Escape and Space pause and resume the battle; the settings close back to the pause panel.
        Assert.Equal([0f, 0f, 0f, 1f, 0f, 1f], new[] { 26, 27, 29, 30, 31, 32 }.Select(i => TimeScale(dumps[i])));
        Assert.False(Shows(dumps[29], "settingsPanel"));
        Assert.Equal(("Home", 1f), (Scene(dumps[34]), TimeScale(dumps[34])));
    }

    /// <summary>Escape on each panel or scene: the panel on top before, the one on top after, whether the first has gone, and the sounds.</summary>
    public static TheoryData<string, string, string, bool, string> EscapeCases => new()
    {
        { "wait 1", "Main_Penal", "ExitPenal", true, "" },                     // the home menu asks the exit question
        { "wait 1;click ExitButton", "ExitPenal", "Main_Penal", true, "" },    // "no", silent as it is
        { "wait 1;click PlayButton", "ModePenal", "Main_Penal", true, "PlayBtn" },
        { "wait 1;click PlayButton;click TangoMap", "TangoLevel", "ModePenal", true, "PlayBtn" },
        { "wait 1;click ShopButton", "shopPanel", "Main_Penal", true, "PlayBtn" },
        { "wait 1;click SettingsButton", "settingsPanel", "Main_Penal", true, "PlayBtn" },
        { "scene GamePlay;wait 1;key Escape;click SettingsButton", "settingsPanel", "pausePanel", true, "PlayBtn" },
        { "scene GamePlay;wait 1;key Escape", "pausePanel", "HUD", true, "" }, // resumes
        { "scene GamePlay;wait 1", "HUD", "pausePanel", false, "" },           // pauses
        { "scene Showcase;wait 1", "ShowcaseBack", "Main_Penal", true, "PlayBtn" }, // back to the home scene
        { "wait 1;click PlayButton;click CityMap;click Level[0];wait 1", "loading", "loading", false, "" }, // nothing to go back to
    };

    [Theory]
    [MemberData(nameof(EscapeCases))]
    public void Escape_does_what_the_back_control_of_the_panel_on_top_does(string setUp, string before, string after, bool beforeGoes, string sounds)
    {
        var dumps = Dumps([setUp, "key Escape;frames 1"]);

        Assert.True(Shows(dumps[0], before), $"{before} does not show before Escape");
        Assert.True(Shows(dumps[1], after), $"{after} does not show after Escape");
        Assert.Equal(beforeGoes, !Shows(dumps[1], before));
        Assert.Equal(sounds.Split(' ', StringSplitOptions.RemoveEmptyEntries), Sounds(dumps[1]));
    }
}
