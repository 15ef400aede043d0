using System.Text.Json;
using Palisade.Cli;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Scripting;

/// <summary>
/// Whatever shows over the game has a way out that a player's press or key reaches: the restart's
/// fade under a pause or an end of the battle, a battle left in the very frame its time stopped,
/// and the other panels and overlays the player can open. Played as scripts through the command line.
/// </summary>
public sealed class WaysOutTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    /// <summary>The script's lines, one a string or several joined by ';'.</summary>
    private List<JsonElement> Dumps(IEnumerable<string> lines, params string[] options) => _cli.Script(lines.SelectMany(l => l.Split(';')), options);

    private List<JsonElement> Dumps(params string[] lines) => Dumps((IEnumerable<string>)lines);

    private static string Scene(JsonElement dump) => dump.GetProperty("scene").GetString()!;

    private static float TimeScale(JsonElement dump) => dump.GetProperty("timeScale").GetSingle();

    private static bool Shows(JsonElement dump, string name) => ScriptDumps.Shows(dump, name);

    private static string? Text(JsonElement dump, string key) => ScriptDumps.Text(dump, key);

    private static bool VideoShows(JsonElement dump) => dump.GetProperty("video").ValueKind != JsonValueKind.Null;

    /// <summary>The restart pressed a second into a battle, when the briefing still shows.</summary>
    private const string RestartPressed = "scene GamePlay;wait 1;click RestartButton";

    [Fact]
    public void A_battle_lost_while_the_restart_fades_is_replayed_from_its_game_over_panel()
    {
        // The barrier of a fresh player's first level falls in the fade's five seconds.
        var dumps = Dumps("scene GamePlay", "wait 28", "click RestartButton", "wait 20", "dump", "click Replay", "frames 1", "dump");

        Assert.True(Shows(dumps[0], "FadePng") && Shows(dumps[0], "gameOverPanel"));
        Assert.Equal(0f, TimeScale(dumps[0]));
        Assert.Equal(("GamePlay", 1f), (Scene(dumps[1]), TimeScale(dumps[1])));
        Assert.False(Shows(dumps[1], "FadePng") || Shows(dumps[1], "gameOverPanel"));
        Assert.True(Shows(dumps[1], "DlgBar_Text")); // a fresh battle, its briefing typing
    }

    [Theory]
    [InlineData("ShowGameOver", "gameOverPanel", "Replay", "GamePlay")]
    [InlineData("ShowGameOver", "gameOverPanel", "gameOverPanel/Box/Home", "Home")]
    [InlineData("ShowGameClear", "gameClearPanel", "Next", "Home")]
    [InlineData("ShowGameClear", "gameClearPanel", "gameClearPanel/Box/Replay", "GamePlay")]
    public void A_battle_that_ends_while_the_restart_fades_answers_its_end_panel(string end, string panel, string control, string scene)
    {
        // Without an interstitial over the game-over panel (the last theory has one).
        var dumps = Dumps([RestartPressed, $"call UIManager.{end}", "wait 3", "dump", $"click {control}", "frames 1", "dump", "wait 6", "dump"], "--ads", "never");

        // The end panel shows over the fade, with game time (and the restart's wait) stopped.
        Assert.True(Shows(dumps[0], "FadePng") && Shows(dumps[0], panel));
        Assert.Equal(0f, TimeScale(dumps[0]));
        // Its control leaves the battle as ever; the restart's wait went with the battle.
        Assert.Equal((scene, 1f), (Scene(dumps[1]), TimeScale(dumps[1])));
        Assert.Equal((scene, 1f), (Scene(dumps[2]), TimeScale(dumps[2])));
        Assert.False(Shows(dumps[2], "FadePng") || Shows(dumps[2], panel));
    }

    [Theory]
    [InlineData("key Escape", "click Resume")]
    [InlineData("key Space", "key Space")]
    [InlineData("key Escape", "click SettingsButton;click MuteToggle;click CloseSettings;click Resume")]
    [InlineData("key Escape", "click SettingsButton;key Escape;key Escape")]
    public void A_pause_during_the_fade_answers_its_panel_and_the_restart_comes_when_five_seconds_of_play_have_passed(string pause, string resume)
    {
        var dumps = Dumps(RestartPressed, "wait 2", pause, "wait 10", "dump", resume, "dump", "wait 2.5", "dump", "wait 0.6", "dump");

        Assert.True(Shows(dumps[0], "pausePanel") && Shows(dumps[0], "FadePng"));
        Assert.Equal(0f, TimeScale(dumps[0]));
        // Resumed: the fade is still up, the wait goes on from where it stood ...
        Assert.False(Shows(dumps[1], "pausePanel") || Shows(dumps[1], "settingsPanel"));
        Assert.Equal(1f, TimeScale(dumps[1]));
        Assert.True(Shows(dumps[1], "FadePng") && Shows(dumps[2], "FadePng"));
        // ... and the battle starts again once five seconds of play have passed since the press, paused time not counted.
        Assert.Equal(("GamePlay", 1f), (Scene(dumps[3]), TimeScale(dumps[3])));
        Assert.False(Shows(dumps[3], "FadePng"));
        Assert.True(Shows(dumps[3], "DlgBar_Text"));
    }

    [Theory]
    [InlineData("click PauseButton")]
    [InlineData("click SpeedButton")]
    [InlineData("tap 900 300")]
    public void While_the_fade_shows_presses_on_the_field_and_the_HUD_reach_nothing(string press)
    {
        var dumps = Dumps(RestartPressed, press, "dump", "wait 1", "key Escape", "click Resume", press, "dump");

        foreach (var dump in dumps)
        {
            Assert.True(Shows(dump, "FadePng"));
            Assert.False(Shows(dump, "pausePanel"));
            Assert.Equal(("1x", 1f), (Text(dump, "speedText"), TimeScale(dump)));
            Assert.DoesNotContain("PlayGun1", dump.GetProperty("sounds").EnumerateArray().Select(e => e.GetString()));
        }
    }

    [Theory]
    // The restart pressed at 4x: the battle after starts at 1x, as its speed control shows.
    [InlineData("scene GamePlay;wait 1;key D3;click RestartButton;wait 1.4", false)]
    // The restart falls due in the frame the battle's end stops time: the end saves, and the restart still comes.
    [InlineData("scene GamePlay;wait 1;click RestartButton;frames 180;call UIManager.ShowGameOver;wait 2.1", true)]
    // The restart falls due in the frame the pause key stops time.
    [InlineData("scene GamePlay;wait 1;click RestartButton;frames 299;key Escape;frames 1", false)]
    // A battle opened while another stood paused.
    [InlineData("scene GamePlay;wait 1;key Escape;scene GamePlay;frames 1", false)]
    public void A_battle_opens_with_its_time_running_whatever_the_battle_before_left(string lines, bool endSaved)
    {
        var dumps = Dumps(lines, "dump", "wait 6", "dump");

        Assert.Equal(endSaved, dumps[0].GetProperty("store").TryGetProperty("Coin", out _));
        foreach (var dump in dumps)
        {
            Assert.Equal(("GamePlay", 1f, "1x"), (Scene(dump), TimeScale(dump), Text(dump, "speedText")));
            Assert.False(Shows(dump, "FadePng") || Shows(dump, "pausePanel") || Shows(dump, "gameOverPanel"));
        }
        Assert.False(VideoShows(dumps[1]));
        Assert.False(Shows(dumps[1], "DlgBar_Text")); // game time ran: the briefing hid after its three seconds
    }

    /// <summary>
    /// Whether the player sees the object: active, and for the shop's notice, whose object stays
    /// active, its text shown.
    /// </summary>
    private static bool Seen(JsonElement dump, string name) => name == "AdsNot" ? Text(dump, name) is not null : Shows(dump, name);

    [Theory]
    // The exit question answered no.
    [InlineData("click ExitButton", "ExitPenal", "click ExitNO", "Home", "Main_Penal")]
    // The settings opened over the pause panel: each key backs out one panel.
    [InlineData("scene GamePlay;wait 1;click PauseButton;click SettingsButton", "settingsPanel", "key Escape;key Escape", "GamePlay", "DlgBar_Text")]
    // The loading panel of the level selection lets the battle in ...
    [InlineData("click PlayButton;click CityMap;click Level[0]", "loading", "wait 10.5", "GamePlay", "DlgBar_Text")]
    // ... also when the home menu was opened while a battle stood paused.
    [InlineData("scene GamePlay;wait 1;key Escape;scene Home;click PlayButton;click CityMap;click Level[0]", "loading", "wait 10.5", "GamePlay", "DlgBar_Text")]
    // The shop's notice that no video is ready goes, also when the shop is closed under it.
    [InlineData("click ShopButton;click coinIcon;click ShowRewardedVideo;click CloseShop", "AdsNot", "wait 2.1", "Home", "Main_Penal")]
    public void Every_panel_the_player_opens_has_a_way_out(string open, string shown, string leave, string scene, string after)
    {
        var dumps = Dumps(new[] { open, "dump", leave, "frames 1", "dump" }, "--ads", "never");

        Assert.True(Seen(dumps[0], shown), shown);
        Assert.False(Seen(dumps[1], shown), shown);
        Assert.Equal((scene, 1f), (Scene(dumps[1]), TimeScale(dumps[1])));
        Assert.True(Seen(dumps[1], after), after);
    }

    [Theory]
    // The interstitial over the game-over panel, closed early or run out; the panel answers after.
    [InlineData("scene GamePlay;wait 2.5;call UIManager.ShowGameOver;wait 2.1", "tap 1208 648", "Replay", "GamePlay")]
    [InlineData("scene GamePlay;wait 2.5;call UIManager.ShowGameOver;wait 2.1", "wait 5", "gameOverPanel/Box/Home", "Home")]
    // The interstitial over a battle lost while the restart fades.
    [InlineData("scene GamePlay;wait 2.5;click RestartButton;call UIManager.ShowGameOver;wait 2.1", "tap 1208 648", "Replay", "GamePlay")]
    // The shop's rewarded video, closed early or run out; the shop answers after.
    [InlineData("click ShopButton;click coinIcon;wait 2.5;click ShowRewardedVideo", "tap 1208 648", "CloseShop", "Home")]
    [InlineData("click ShopButton;click coinIcon;wait 2.5;click ShowRewardedVideo", "wait 5", "CloseShop", "Home")]
    public void A_video_covers_the_game_until_it_is_closed_or_runs_out_and_then_the_game_answers(string show, string end, string control, string scene)
    {
        var dumps = Dumps(show, "dump", $"click {control}", "frames 1", "dump", end, "dump", $"click {control}", "frames 1", "dump");

        Assert.True(VideoShows(dumps[0]));
        Assert.True(VideoShows(dumps[1])); // the press was the video's, not the game's
        Assert.Equal(Scene(dumps[0]), Scene(dumps[1]));
        Assert.False(VideoShows(dumps[2]));
        Assert.Equal((scene, 1f), (Scene(dumps[3]), TimeScale(dumps[3])));
        Assert.True(Shows(dumps[3], scene == "Home" ? "Main_Penal" : "DlgBar_Text"));
    }
}
