/*
 * Checks what a parsed script does to a running world: how many frames each command takes, where
 * clicks land, what a dump reports and when a script stops. Each test builds its own
 * ScriptFixture, runs lines on it and then reads either the dumps or the fixture's tallies, log
 * and clock. Calls and scene loads take no frame, while clicks and keys take two, and many of the
 * expected numbers rest on that. The ad tests also depend on time, since a video must load before
 * it can show and then runs for five seconds.
 */
using System.Text.Json;
using Palisade.Engine;
using Palisade.Scripting;
using Palisade.Session;

namespace Palisade.Tests.Scripting;

public sealed class ScriptRunnerTests
{
    private static string[] Strings(JsonElement array) => array.EnumerateArray().Select(e => e.GetString()!).ToArray();

    /// <summary>
    /// ToDictionary throws on a repeated key, so a dump that wrote one text name twice would fail
    /// here.
    /// </summary>
    private static Dictionary<string, string> Texts(JsonElement dump) =>
        dump.GetProperty("texts").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);

    [Fact]
    public void A_click_presses_in_one_frame_and_releases_in_the_next_on_the_widget_s_centre()
    {
        var menu = new ScriptFixture();
        var dumps = menu.Run("click OkButton", "dump");

        Assert.Equal(1, menu.Left.Count);
        Assert.Equal(2, dumps[0].GetProperty("frame").GetInt64());
        // The pointer stays where the click left it, so its last position, turned from screen into
        // canvas units, shows where the press landed.
        Assert.Equal(ScriptFixture.OkCentre, menu.World.Ui.ScreenToCanvas(menu.World.Input.PointerPosition));
        Assert.False(menu.World.Input.PrimaryHeld);
    }

    [Theory]
    [InlineData("Caption", 1)]              // a shared name: the first in the scene's order (the OK button's)
    [InlineData("AddButton/Caption", 2)]    // a path ending at the object picks the other
    [InlineData("Menu/OkButton/Caption", 1)]
    [InlineData("AddButton", 2)]            // the bound argument comes with the click
    public void A_click_names_an_object_or_a_path_ending_at_it(string name, int count)
    {
        var menu = new ScriptFixture();
        menu.Run("click " + name);

        // The OK button adds 1 and the Add button adds 2, so the count tells which of them was
        // pressed.
        Assert.Equal(count, menu.Left.Count);
    }

    [Fact]
    public void A_click_on_a_covered_button_lands_on_what_lies_on_top()
    {
        var menu = new ScriptFixture();
        // The click is aimed at the button's centre but goes through the pointer, so the cover on
        // top receives it and the button's operation does not run.
        menu.Run("call Tally.Cover", "click OkButton");

        Assert.Equal(0, menu.Left.Count);
    }

    [Theory]
    [InlineData(440, 360, 1)]
    [InlineData(500, 390, 1)]
    [InlineData(640, 100, 0)]
    public void A_tap_presses_a_canvas_point(float x, float y, int count)
    {
        var menu = new ScriptFixture();
        // The button is 200 by 80 around (440, 360), so it spans 340 to 540 across and 320 to 400
        // down. That puts (500, 390) inside and (640, 100) outside. The invariant format keeps a
        // decimal comma out of the script.
        menu.Run(FormattableString.Invariant($"tap {x} {y}"));

        Assert.Equal(count, menu.Left.Count);
    }

    [Fact]
    public void A_call_runs_on_the_first_active_behaviour_or_on_the_named_object_with_its_argument()
    {
        var menu = new ScriptFixture();
        // The first call names no object and reaches Left: 1, then -3, makes -2. Right gets only
        // its own 5.
        var dumps = menu.Run("call Tally.Ok", "call Right:Tally.Add 5", "call Left:Tally.Add -3", "dump");

        Assert.Equal(-2, menu.Left.Count);
        Assert.Equal(5, menu.Right.Count);
        Assert.Equal(0, dumps[0].GetProperty("frame").GetInt64()); // a call steps no frame
        Assert.Equal("-2", Texts(dumps[0])["Count"]);
    }

    [Fact]
    public void What_a_called_operation_throws_is_logged_once_with_class_operation_and_object_and_the_script_goes_on()
    {
        var menu = new ScriptFixture();
        var dumps = menu.Run("call Tally.Boom", "call Tally.Ok", "dump");

        var error = Assert.Single(menu.Log.Messages(LogLevel.Error));
        Assert.StartsWith("InvalidOperationException in Tally.Boom on 'Left': the fixture broke", error);
        // The terminal's copy carries the prefix "error: ". Other lines may stand beside it, but a
        // second one that starts like this would fail.
        Assert.Single(menu.Error.ToString().Split('\n'), l => l.StartsWith("error: InvalidOperationException in Tally.Boom on 'Left'"));
        Assert.Equal(1, menu.Left.Count);
        Assert.Single(dumps);
    }

    [Fact]
    public void A_dump_lists_active_ui_objects_once_and_keys_shared_text_names_by_path()
    {
        var menu = new ScriptFixture();
        var dumps = menu.Run("dump", "call Tally.Cover", "dump");

        // Both captions share one entry, and Hidden is listed because its object is active
        // although its text is off. The cover is missing until it is called up, and the tallies,
        // which are not UI objects, do not appear.
        Assert.Equal(new[] { "AddButton", "Caption", "Count", "Hidden", "Menu", "OkButton" }, Strings(dumps[0].GetProperty("active")));
        Assert.Equal(new Dictionary<string, string>
        {
            ["Count"] = "0",
            ["Menu/AddButton/Caption"] = "Add",
            ["Menu/OkButton/Caption"] = "OK",
        }, Texts(dumps[0]));
        Assert.Contains("Cover", Strings(dumps[1].GetProperty("active")));
        // The markup is dumped as written, not stripped.
        Assert.Equal("<size=40>covered</size>", Texts(dumps[1])["Note"]);
        Assert.Equal("Menu", dumps[1].GetProperty("scene").GetString());
        Assert.Equal(1f, dumps[1].GetProperty("timeScale").GetSingle());
    }

    [Fact]
    public void Sounds_are_named_by_the_audio_operation_and_listed_once_since_the_previous_dump()
    {
        var menu = new ScriptFixture();
        // Each dump reports the sounds and clears them, so the third, with no call before it, has
        // none.
        var dumps = menu.Run("call AudioManager.PlayBtn", "call AudioManager.PlayExplosion", "dump", "call AudioManager.PlayBtn", "dump", "dump");

        Assert.Equal(new[] { "PlayBtn", "PlayExplosion" }, Strings(dumps[0].GetProperty("sounds")));
        Assert.Equal(new[] { "PlayBtn" }, Strings(dumps[1].GetProperty("sounds")));
        Assert.Empty(Strings(dumps[2].GetProperty("sounds")));
    }

    [Fact]
    public void Every_clip_of_the_game_is_named_by_the_audio_operation_that_plays_it()
    {
        // The whole map is compared, so a clip added to it or dropped from it fails here until
        // this list follows.
        Assert.Equal(new Dictionary<string, string>
        {
            ["btnClick"] = "PlayBtn",
            ["enemyAttack"] = "PlayEnemyAttack",
            ["enemyBroken"] = "PlayEnemyBroken",
            ["explosion"] = "PlayExplosion",
            ["gun1"] = "PlayGun1",
        }, CueNames.All.OrderBy(p => p.Key, StringComparer.Ordinal).ToDictionary());
        // A clip without an entry is reported under its own name.
        Assert.Equal("someClip", CueNames.Of("someClip"));
    }

    [Fact]
    public void A_dump_shows_the_store_the_addresses_opened_and_a_quit()
    {
        var menu = new ScriptFixture();
        // Leave only records the wish to quit: the call after it and the last dump still run.
        var dumps = menu.Run("dump", "call Tally.Visit", "call Tally.Leave", "call Right:Tally.WatchAd", "dump");

        Assert.Equal("{}", dumps[0].GetProperty("store").GetRawText());
        Assert.False(dumps[0].GetProperty("quit").GetBoolean());
        Assert.Equal(new[] { "https://example.com/page" }, Strings(dumps[1].GetProperty("opened")));
        Assert.True(dumps[1].GetProperty("quit").GetBoolean());
    }

    /// <summary>The close control's centre on the canvas, as a script's tap names it.</summary>
    private static readonly string TapClose = FormattableString.Invariant($"tap {Palisade.Session.VideoOverlay.CloseCentre.X} {Palisade.Session.VideoOverlay.CloseCentre.Y}");

    [Theory]
    [InlineData(1.0, "wait 5.1", "AdCompleted")]   // watched to the end of its countdown
    [InlineData(1.0, "close", "AdSkipped")]      // closed early on its close control
    [InlineData(0.0, "wait 5.1", "AdNotReady")]    // never filled: the game takes its not-ready path
    public void A_video_lasts_its_countdown_in_script_frames_unless_a_tap_closes_it(double fill, string then, string key)
    {
        var menu = new ScriptFixture(fill);
        // The 2.1 seconds let the video load. The word "close" stands in the row because an
        // attribute takes only constants and TapClose is worked out at run time.
        var dumps = menu.Run("wait 2.1", "call Tally.WatchAd", "dump", then == "close" ? TapClose : then, "dump");

        // Without a fill no video ever shows and the first dump already holds AdNotReady, so these
        // two checks apply only to the filled rows.
        if (fill > 0)
        {
            // The outcome is written when the video ends, so nothing is in the store while it
            // shows.
            Assert.Equal("{}", dumps[0].GetProperty("store").GetRawText());
            Assert.Equal("""{"placement":"rewardedVideo","secondsLeft":5}""", dumps[0].GetProperty("video").GetRawText());
        }
        Assert.Equal(new[] { key }, dumps[1].GetProperty("store").EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Null, dumps[1].GetProperty("video").ValueKind);
    }

    [Fact]
    public void Videos_load_a_while_after_the_game_starts_the_service()
    {
        var menu = new ScriptFixture();
        // The first call comes on frame 0, just after the service was started, and finds nothing
        // ready; the second comes after the loading time and starts the video. One dump shows both
        // results.
        var dumps = menu.Run("call Tally.WatchAd", "wait 2.1", "call Right:Tally.WatchAd", "dump");

        Assert.Equal(new[] { "AdNotReady" }, dumps[0].GetProperty("store").EnumerateObject().Select(p => p.Name));
        Assert.Equal("rewardedVideo", dumps[0].GetProperty("video").GetProperty("placement").GetString());
    }

    [Fact]
    public void While_a_video_shows_the_game_gets_no_clicks_and_its_countdown_runs_down()
    {
        var menu = new ScriptFixture();
        // The clicks frame the video's end. The first takes 2 frames and the waits take 60 and
        // 240, so 302 frames pass before the second click, just over the 300 of a five-second
        // video.
        var dumps = menu.Run("wait 2.1", "call Tally.WatchAd", "click OkButton", "wait 1", "dump", "wait 4", "click OkButton", "dump");

        // 62 frames are about 1.03 seconds, which leaves 3.97, shown as the whole number 4.
        Assert.Equal(4, dumps[0].GetProperty("video").GetProperty("secondsLeft").GetInt32()); // 5 s less 62 frames
        Assert.Equal(JsonValueKind.Null, dumps[1].GetProperty("video").ValueKind);
        Assert.Equal(1, menu.Left.Count); // only the click after the video's end
    }

    [Theory]
    [InlineData("click Nowhere", "line 2: click: no object is named 'Nowhere'")]
    [InlineData("click Note", "line 2: click: 'Note' is not active (it or a panel above it is hidden)")]
    [InlineData("click Menu", "line 2: click: 'Menu' carries no UI widget to click")]
    [InlineData("click Hidden", "line 2: click: 'Hidden' shows no widget (its text or image is switched off)")]
    [InlineData("call UIManager.PauseGame", "line 2: no active UIManager in the scene 'Menu'")]
    [InlineData("call Canvas:Tally.Ok", "line 2: no active object named 'Canvas' carries a Tally in the scene 'Menu'")]
    public void A_line_the_running_game_cannot_do_stops_the_script_there(string line, string message)
    {
        var menu = new ScriptFixture();
        // The failing line stands between two equal calls, so a count of 1 proves that the first
        // ran and the last did not.
        var e = Assert.Throws<ScriptException>(() => menu.Run("call Tally.Ok", line, "call Tally.Ok"));

        Assert.Equal(message, e.Message);
        Assert.Equal(1, menu.Left.Count);
    }

    [Fact]
    public void An_unknown_scene_stops_the_script_before_anything_runs()
    {
        var menu = new ScriptFixture();
        var e = Assert.Throws<ScriptException>(() => menu.Run("call Tally.Ok", "scene Empty", "scene Attic"));

        Assert.Equal("line 3: no scene is named 'Attic' (the scenes are Menu, Empty)", e.Message);
        Assert.Equal(0, menu.Left.Count);
    }

    [Fact]
    public void A_scene_loads_at_once_without_a_frame()
    {
        var menu = new ScriptFixture();
        // The frame count belongs to the run and not to the scene, so it stays at 3 across the
        // load.
        var dumps = menu.Run("frames 3", "scene Empty", "dump");

        Assert.Equal("Empty", dumps[0].GetProperty("scene").GetString());
        Assert.Equal(3, dumps[0].GetProperty("frame").GetInt64());
        Assert.Empty(Strings(dumps[0].GetProperty("active")));
    }

    [Theory]
    [InlineData("wait 0.5", 30)]
    [InlineData("wait 1", 60)]
    [InlineData("wait 0", 0)]
    [InlineData("frames 7", 7)]
    [InlineData("key Space", 2)]
    public void Waits_and_keys_run_whole_frames_of_a_sixtieth_of_a_second(string line, long frames)
    {
        var menu = new ScriptFixture();
        var dumps = menu.Run(line, "dump");

        Assert.Equal(frames, dumps[0].GetProperty("frame").GetInt64());
        // The clock is compared to four decimals because a sixtieth of a second has no exact
        // binary value and the sum drifts slightly.
        Assert.Equal(frames / 60.0, menu.World.Time.UnscaledNow, 4);
    }

    [Fact]
    public void Frames_of_a_script_allocate_nothing_of_their_own()
    {
        var menu = new ScriptFixture();
        var none = ScriptParser.Parse("frames 0", ScriptFixture.Catalog);
        var many = ScriptParser.Parse("frames 600", ScriptFixture.Catalog);
        var runner = new ScriptRunner(menu.World, menu.Session, TextWriter.Null);
        // Both scripts run once before the measuring, so that what is allocated only on first use
        // is not counted.
        runner.Run(many);
        runner.Run(none);

        // A run of 0 frames costs whatever Run itself needs. If 600 frames cost exactly the same,
        // the frames add nothing.
        long baseline = AllocationMeter.SteadyBytes(() => runner.Run(none));
        long running = AllocationMeter.SteadyBytes(() => runner.Run(many));

        Assert.Equal(baseline, running);
    }
}
