/*
 * Runs the script command end to end through the command-line runner and checks its exit codes,
 * its error lines and the JSON dumps it prints. Most tests hand their lines to Dumps, which writes
 * them to a file with Script, runs that file, insists on a clean end and returns one parsed
 * element per dump, in script order. Tests that pass options or expect a failure call the runner
 * themselves and read its result. Scripts and stores are written to paths that the runner
 * supplies, and the runner is disposed after each test.
 */
using System.Text.Json;
using Palisade.Cli;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Scripting;

public sealed class ScriptCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no case sees the files or
    /// environment settings of another.
    /// </summary>
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    /// <summary>
    /// Writes the lines to a new file and returns its path. The GUID in the name keeps two scripts
    /// of one test apart, so a second call does not overwrite the first.
    /// </summary>
    private string Script(params string[] lines)
    {
        string path = _cli.PathOf($"script{Guid.NewGuid():N}.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>Runs the script; each dump parsed, after checking the run ended well and printed nothing else.</summary>
    private List<JsonElement> Dumps(params string[] lines)
    {
        var run = _cli.Run("script", Script(lines));
        // Compared before the exit code, so that a script that fails shows its message in the
        // test's output and not just a number.
        Assert.Equal("", run.Error);
        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        // A dump is one line of JSON, so a split at the newlines separates them, and the empty
        // piece after the last newline is dropped. Clone detaches each element from its
        // JsonDocument, so it stays readable whatever becomes of that document.
        return run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// These are plain names, not paths, and a name shared by several active objects is listed
    /// once, so a match shows only that at least one of them is active.
    /// </summary>
    private static string[] Active(JsonElement dump) => dump.GetProperty("active").EnumerateArray().Select(e => e.GetString()!).ToArray();

    /// <summary>
    /// The values the tests compare with this, 0, 1 and 4, are exact as floats, so they need no
    /// tolerance.
    /// </summary>
    private static float TimeScale(JsonElement dump) => dump.GetProperty("timeScale").GetSingle();

    [Fact]
    public void The_whole_loop_from_the_menu_through_a_won_battle_back_to_the_map_selection()
    {
        // The four dumps come right after the level's press, after the loading, after the forced
        // clear and after the return home. The extra tenth of a second in 10.1 and 2.1 keeps the
        // checks clear of the very frame on which the bar fills or the panel appears.
        var dumps = Dumps(
            "click PlayButton", "click CityMap", "click Level[0]", "dump",
            "wait 10.1", "dump",
            "call UIManager.ShowGameClear", "wait 2.1", "dump",
            "click Next", "frames 2", "dump");

        // The level's press starts the loading bar at 0 per cent ...
        Assert.Equal("Home", dumps[0].GetProperty("scene").GetString());
        Assert.Contains("loading", Active(dumps[0]));
        // The store holds the pressed level's index, counted from 0, so Level[0] gives 0.
        // GetProperty throws on a missing key, so this also shows that the press wrote it.
        Assert.Equal(0, dumps[0].GetProperty("store").GetProperty("CurrentLevel").GetInt32());
        // ... which fills at a tenth a second and lets the battle in once full.
        Assert.Equal("GamePlay", dumps[1].GetProperty("scene").GetString());
        // A forced clear shows its panel after two seconds, with the next level unlocked.
        Assert.Contains("gameClearPanel", Active(dumps[2]));
        Assert.Equal(1, dumps[2].GetProperty("store").GetProperty("Level1").GetInt32());
        // "Next" returns home, where the map selection shows over the main menu.
        Assert.Equal("Home", dumps[3].GetProperty("scene").GetString());
        Assert.Equal(1f, TimeScale(dumps[3]));
        Assert.Contains("ModePenal", Active(dumps[3]));
        Assert.Contains("Main_Penal", Active(dumps[3]));
    }

    [Fact]
    public void The_pause_button_opens_the_pause_panel_and_stops_time_and_resume_closes_it()
    {
        var dumps = Dumps("scene GamePlay", "frames 1", "click PauseButton", "dump", "click Resume", "dump");

        Assert.Equal("GamePlay", dumps[0].GetProperty("scene").GetString());
        // One frame from "frames 1" and two from the click, which presses in one and releases in
        // the next; loading the scene adds none, so 1 + 2 = 3.
        Assert.Equal(3, dumps[0].GetProperty("frame").GetInt64());
        Assert.Equal(0f, TimeScale(dumps[0]));
        Assert.Contains("pausePanel", Active(dumps[0]));
        Assert.Equal("PAUSED", dumps[0].GetProperty("texts").GetProperty("pausePanel/Box/Title").GetString());
        Assert.Equal(1f, TimeScale(dumps[1]));
        Assert.DoesNotContain("pausePanel", Active(dumps[1]));
        // The texts of a hidden panel leave the dump altogether, so the key itself must be
        // missing. The names are listed because GetProperty would throw on an absent key.
        Assert.DoesNotContain("pausePanel/Box/Title", dumps[1].GetProperty("texts").EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void A_script_reaches_the_shop_s_rows_by_their_names_and_buys_as_a_player_would()
    {
        // The number in brackets is the row's index and returns in the store's keys: EquipGun[2]
        // sets Equip_2 and BuyBomb[1] raises Bomb_1. The dumps follow the gun, the bomb and the
        // barrier in turn.
        var dumps = Dumps(
            "click ShopButton", "call ShopManager.StartCoin", "click UpgradeGun[2]", "click EquipGun[2]", "dump",
            "click bombIcon", "click BuyBomb[1]", "dump", "click barrierIcon", "click BarrierBuyBtn[1]", "dump");

        var texts = dumps[0].GetProperty("texts");
        Assert.Equal("Upgrade", texts.GetProperty("gunList[2].lockText").GetString());
        Assert.Equal("UnEquip", texts.GetProperty("gunList[2].equipText").GetString());
        Assert.Contains("gunPanel", Active(dumps[0]));
        Assert.Equal(1, dumps[0].GetProperty("store").GetProperty("Equip_2").GetInt32());
        // The home menu stocks 10 bombs of each kind, so one purchase makes 11, here on the label
        // and below in the store.
        Assert.Equal("11", dumps[1].GetProperty("texts").GetProperty("BombTotal[1]").GetString());
        var store = dumps[2].GetProperty("store");
        Assert.Equal(11, store.GetProperty("Bomb_1").GetInt32());
        Assert.Equal(1, store.GetProperty("Barrier_1").GetInt32());
        // Buying barrier 1 takes its buy button off the screen, while row 2, which was not bought,
        // offers its own.
        Assert.DoesNotContain("BarrierBuyBtn[1]", Active(dumps[2]));
        Assert.Contains("BarrierBuyBtn[2]", Active(dumps[2]));
        // The label is compared with the stored balance and not with a fixed sum, so the test
        // holds whatever the prices are. The invariant culture keeps the expected digits
        // independent of the machine's settings.
        Assert.Equal(store.GetProperty("Coin").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture),
            dumps[2].GetProperty("texts").GetProperty("coinText").GetString());
    }

    [Theory]
    [InlineData("always", "rewardedVideo", 50)]
    [InlineData("never", null, 0)]
    public void The_shop_s_video_control_shows_a_rewarded_video_worth_fifty_coins_or_the_notice(string fill, string? placement, int coins)
    {
        // The wait of 2.5 seconds lets a video load, as none is ready at the start. The dump
        // follows the click at once, so in the filled case the coins are already in the store
        // while the video is still on screen.
        var run = _cli.Run("script", Script("click ShopButton", "click coinIcon", "wait 2.5", "click ShowRewardedVideo", "dump"), "--ads", fill);

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        // The whole output parses as one document because the script dumps once; a second dump
        // would make this throw.
        var dump = JsonDocument.Parse(run.Out).RootElement;
        var video = dump.GetProperty("video");
        // The property is JSON null when no video shows, and reading a placement from a null
        // element would throw, so its kind is looked at first.
        Assert.Equal(placement, video.ValueKind == JsonValueKind.Null ? null : video.GetProperty("placement").GetString());
        // A store without a Coin key counts as 0 coins.
        Assert.Equal(coins, dump.GetProperty("store").TryGetProperty("Coin", out var c) ? c.GetInt32() : 0);
        bool notice = dump.GetProperty("texts").TryGetProperty("AdsNot", out _);
        Assert.Equal(placement is null, notice);
    }

    [Theory]
    [InlineData(null, "video")]
    [InlineData("always", "video")]
    [InlineData("never", null)]
    public void The_battle_s_interstitial_covers_the_game_unless_the_ads_never_fill(string? fill, string? placement)
    {
        // A null fill leaves the option out, so that row checks that the default fills as "always"
        // does.
        string[] options = fill is null ? Array.Empty<string>() : new[] { "--ads", fill };
        // The first wait lets the ad load before ShowAd asks for it; a filled one must still be on
        // screen a second after the call.
        var run = _cli.Run(new[] { "script", Script("scene GamePlay", "wait 2.5", "call EasyAds.ShowAd", "wait 1", "dump") }.Concat(options).ToArray());

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        var video = JsonDocument.Parse(run.Out).RootElement.GetProperty("video");
        Assert.Equal(placement, video.ValueKind == JsonValueKind.Null ? null : video.GetProperty("placement").GetString());
    }

    [Fact]
    public void Escape_pauses_and_resumes_a_battle_as_in_the_window()
    {
        var dumps = Dumps("scene GamePlay", "frames 1", "key Escape", "dump", "key Escape", "dump");

        // The tuple compares the time scale and the panel together, so a failure shows both
        // values.
        Assert.Equal((0f, true), (TimeScale(dumps[0]), Active(dumps[0]).Contains("pausePanel")));
        Assert.Equal((1f, false), (TimeScale(dumps[1]), Active(dumps[1]).Contains("pausePanel")));
    }

    [Fact]
    public void Space_pauses_as_escape_does_and_the_number_keys_set_the_battle_s_speed()
    {
        // The five dumps follow the keys D3, Space, D2 and Space and then the speed button, so D2
        // is pressed while the battle is paused.
        var dumps = Dumps("scene GamePlay", "frames 1", "key D3", "dump", "key Space", "dump", "key D2", "dump", "key Space", "dump", "click SpeedButton", "dump");

        Assert.Equal((4f, "4x"), (TimeScale(dumps[0]), dumps[0].GetProperty("texts").GetProperty("speedText").GetString()));
        Assert.Equal((0f, true), (TimeScale(dumps[1]), Active(dumps[1]).Contains("pausePanel")));
        Assert.Equal(0f, TimeScale(dumps[2])); // a paused battle keeps its speed
        // Time resumes at 4, so the D2 pressed during the pause was dropped and not kept for
        // later.
        Assert.Equal((4f, false), (TimeScale(dumps[3]), Active(dumps[3]).Contains("pausePanel")));
        // One press of the button at 4x goes round to 1x.
        Assert.Equal((1f, "1x"), (TimeScale(dumps[4]), dumps[4].GetProperty("texts").GetProperty("speedText").GetString()));
    }

    [Fact]
    public void The_recording_toggle_is_found_by_its_name_on_the_settings_panel_of_the_home_menu_and_of_a_paused_battle()
    {
        // The same path must lead to the toggle's caption on the home menu and in the battle, so
        // one constant serves all three dumps.
        const string caption = "settingsPanel/Box/RecordBattlesToggle/Caption";
        // The toggle is pressed once in each scene, giving OFF, ON, OFF. Had the battle begun with
        // fresh settings, its press would have shown ON, so the last OFF proves that the change
        // was carried over.
        var dumps = Dumps("frames 1", "click SettingsButton", "dump", "click RecordBattlesToggle", "dump",
            "scene GamePlay", "frames 1", "click PauseButton", "click SettingsButton", "click RecordBattlesToggle", "dump");

        Assert.Equal(("RECORD EVERY BATTLE", "OFF"), (dumps[0].GetProperty("texts").GetProperty("RecordBattlesToggleLabel").GetString(),
            dumps[0].GetProperty("texts").GetProperty(caption).GetString()));
        Assert.Equal("ON", dumps[1].GetProperty("texts").GetProperty(caption).GetString());
        // A scripted run keeps its settings in memory for the run: the battle's panel shows the change and turns it back.
        Assert.Equal("OFF", dumps[2].GetProperty("texts").GetProperty(caption).GetString());
    }

    [Fact]
    public void A_call_runs_the_operation_as_the_pause_button_would()
    {
        // Neither the scene's load nor the call runs a frame, so the pause must take effect inside
        // the call itself.
        var dumps = Dumps("scene GamePlay", "call UIManager.PauseGame", "dump");

        Assert.Equal(0f, TimeScale(dumps[0]));
        Assert.Contains("pausePanel", Active(dumps[0]));
    }

    [Fact]
    public void The_run_starts_on_home_and_dumps_the_store_and_the_sounds_since_the_last_dump()
    {
        var dumps = Dumps("frames 2", "dump", "scene GamePlay", "tap 900 300", "wait 0.1", "dump", "dump");

        // The home menu stocks the bombs and opens the first level on its first frame; the battle then plays its cues.
        Assert.Equal("Home", dumps[0].GetProperty("scene").GetString());
        // Comparing the raw text pins the order of the keys and the absence of others, not just
        // the values.
        Assert.Equal("""{"Bomb_0":10,"Bomb_1":10,"Bomb_2":10,"Level0":1}""", dumps[0].GetProperty("store").GetRawText());
        Assert.Equal("GamePlay", dumps[1].GetProperty("scene").GetString());
        Assert.Contains("PlayGun1", dumps[1].GetProperty("sounds").EnumerateArray().Select(e => e.GetString()));
        // A dump empties the list of sounds, so a second dump straight after it has none to
        // report.
        Assert.Equal(0, dumps[2].GetProperty("sounds").GetArrayLength());
        Assert.Equal("[]", dumps[2].GetProperty("opened").GetRawText());
        Assert.False(dumps[2].GetProperty("quit").GetBoolean());
    }

    [Fact]
    public void The_share_control_s_requests_are_dumped_as_sent_and_one_press_sends_one()
    {
        var dumps = Dumps("dump", "click ShareButton", "frames 2", "dump");

        Assert.Equal("[]", dumps[0].GetProperty("sent").GetRawText());
        // Assert.Single fails on none as well as on two, so a press that sent its request again on
        // a later frame would be caught.
        var sent = Assert.Single(dumps[1].GetProperty("sent").EnumerateArray());
        Assert.Equal("android.intent.action.SEND", sent.GetProperty("action").GetString());
        Assert.Equal("text/plain", sent.GetProperty("type").GetString());
        Assert.Equal("Palisade", sent.GetProperty("subject").GetString());
        // The expected text comes from the game's own setting, so the test follows a change of
        // that address.
        Assert.Equal(Palisade.Game.StorePages.Default.ApplicationPage, sent.GetProperty("text").GetString());
    }

    [Fact]
    public void The_same_script_and_seed_give_the_same_dumps()
    {
        // Both runs read the same file with the same seed, and neither names a store, so nothing
        // the first run does is saved for the second to find.
        string script = Script("scene GamePlay", "tap 900 300", "wait 8", "dump");
        var a = _cli.Run("script", script, "--seed", "4");
        var b = _cli.Run("script", script, "--seed", "4");

        Assert.Equal(ExitCodes.Ok, a.ExitCode);
        Assert.Equal(a.Out, b.Out);
    }

    [Fact]
    public void Without_store_nothing_is_saved_and_with_store_the_run_plays_on_that_file()
    {
        // Points the user's store at a path in the test's own folder, so a run that wrongly saved
        // would leave a file there for the check below to find.
        _cli.Environment["PALISADE_STORE"] = _cli.PathOf("user.db");
        string file = _cli.PathOf("given.db");
        // The 77 coins tell the two runs apart: the one on this file must dump 77, the one without
        // a store 0.
        Assert.Equal(ExitCodes.Ok, _cli.Run("store", "set", "Coin", "77", "--store", file).ExitCode);
        string script = Script("frames 2", "scene GamePlay", "frames 2", "call UIManager.SaveCoin", "dump");

        var fresh = _cli.Run("script", script);
        var given = _cli.Run("script", script, "--store", file);

        Assert.Equal(ExitCodes.Ok, fresh.ExitCode);
        Assert.False(File.Exists(_cli.PathOf("user.db")), "a run without --store wrote the user's store");
        Assert.Contains("\"Coin\":0", fresh.Out);
        Assert.Contains("\"Coin\":77", given.Out);
        // Read back by a separate command, so the 10 bombs stocked by the home menu must have
        // reached the file and not just the run's memory.
        Assert.Equal("10\n", _cli.Run("store", "get", "Bomb_0", "--store", file).Out);
    }

    [Theory]
    [InlineData("scene GamePlay\nfrob", "line 2: unknown command 'frob'")]
    [InlineData("tap 1", "line 1: tap takes a point of the 1280x720 canvas: tap X Y")]
    [InlineData("# start\ncall Nobody.Move", "line 2: no behaviour class is named 'Nobody'")]
    [InlineData("call UIManager.Fly", "line 1: UIManager has no public operation 'Fly'")]
    [InlineData("call UIManager.PauseGame 1", "line 1: UIManager.PauseGame takes no argument")]
    [InlineData("dump\nscene Attic", "line 2: no scene is named 'Attic' (the scenes are Home, GamePlay, Showcase)")]
    [InlineData("scene GamePlay\n\nclick Resume", "line 3: click: 'Resume' is not active")]
    [InlineData("scene GamePlay\nclick Exit", "line 2: click: no object is named 'Exit'")]
    [InlineData("call UIManager.PauseGame", "line 1: no active UIManager in the scene 'Home'")]
    // What a line quotes is shown with its control characters escaped: a script cannot drive the terminal.
    [InlineData("\u001b[2J\u001b[31mred", @"line 1: unknown command '\u001b[2J\u001b[31mred'")]
    [InlineData("call UIManager.Fly\u009b2J", @"line 1: UIManager has no public operation 'Fly\u009b2J'")]
    [InlineData("scene GamePlay\nclick Exit\u001b]0;owned\u0007", @"line 2: click: no object is named 'Exit\u001b]0;owned\u0007'")]
    [InlineData("scene Home\u202egnp.exe", @"line 1: no scene is named 'Home\u202egnp.exe'")]
    public void A_wrong_script_exits_2_with_the_line_and_what_is_wrong(string text, string message)
    {
        string path = _cli.PathOf("wrong.txt");
        File.WriteAllText(path, text);

        var run = _cli.Run("script", path);

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        // Only the start is compared, since some messages go on, for example with the list of
        // known commands after an unknown one.
        Assert.StartsWith($"{PalisadeCli.Name}: {message}", Assert.Single(run.ErrorLines));
        // The trim removes the newline that ends the error line; no other control character may
        // remain. U+202E is a format character that char.IsControl does not report, so its row
        // rests on the message check above.
        Assert.DoesNotContain(run.Error.TrimEnd('\n'), char.IsControl);
        Assert.Equal("", run.Out); // checked before anything ran, or stopped before any dump
    }

    [Theory]
    [InlineData("missing.txt", "does not exist", ExitCodes.Usage)]
    [InlineData(".", "is a folder, not a file", ExitCodes.Usage)]
    [InlineData("huge.txt", "is larger than 1 MiB", ExitCodes.Usage)]
    public void A_script_file_that_cannot_be_used_is_named(string name, string problem, int exitCode)
    {
        // A '#' takes one byte, so the file is exactly one byte over the limit. It also begins a
        // comment, so nothing but the size can make this script fail.
        File.WriteAllText(_cli.PathOf("huge.txt"), new string('#', ScriptCommand.MaxScriptBytes + 1));
        string path = name == "." ? _cli.Folder : _cli.PathOf(name);

        var run = _cli.Run("script", path);

        Assert.Equal(exitCode, run.ExitCode);
        // The message may go on after a semicolon or end in a full stop; both are cut off before
        // the comparison, which therefore needs a path without a semicolon.
        Assert.Equal($"{PalisadeCli.Name}: The script '{path}' {problem}", Assert.Single(run.ErrorLines).Split(';')[0].TrimEnd('.'));
    }

    [Theory]
    [InlineData("--ads", "maybe", "--ads must be always, never or a share from 0 to 1, not 'maybe'.")]
    [InlineData("--ads", "1.5", "--ads must be always, never or a share from 0 to 1, not '1.5'.")]
    [InlineData("--seed", "-1", "--seed must be a whole number from 0 to 18446744073709551615, not '-1'.")]
    [InlineData("--data", "no-such-folder", "--data: ")]
    public void Bad_options_are_usage_errors(string option, string value, string message)
    {
        // The script itself is valid, so only the option can cause the failure.
        var run = _cli.Run("script", Script("dump"), option, value);

        Assert.Equal(ExitCodes.Usage, run.ExitCode);
        // A match on the start is enough because the --data row gives only the opening of its
        // message.
        Assert.StartsWith($"{PalisadeCli.Name}: {message}", Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void The_help_describes_the_commands_and_the_naming_rules()
    {
        var run = _cli.Run("script", "--help");

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        foreach (var word in new[] { "scene NAME", "call [OBJECT:]CLASS.OPERATION [INT]", "click NAME", "tap X Y", "key NAME", "wait SECONDS", "frames N", "dump", "pausePanel/Box/Resume/Caption", "--ads", "--store", "--seed", "--data" })
            Assert.Contains(word, run.Out);
    }
}
