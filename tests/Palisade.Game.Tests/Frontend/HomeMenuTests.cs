/*
 * Drives the home menu in a headless world and checks which panels end up shown, which sounds play
 * and what reaches the platform. HomeShowing forces an exact panel state and Shown reads one back,
 * both over the names in Panels. One table calls HomeManager's operations directly and another
 * checks that the buttons are bound to those same names, so together they cover a press from
 * control to effect. The exit, share and store tests cast platform services to recording versions
 * and read what was sent. Arrival tests set their flags or stored values before the scene's first
 * frame.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Frontend;

public class HomeMenuTests
{
    /// <summary>
    /// Scene objects are looked up by these strings, so the spelling has to match the scene's
    /// exactly, odd as it is.
    /// </summary>
    private const string Main = "Main_Penal", Mode = "ModePenal", Shop = "shopPanel", Exit = "ExitPenal";
    private const string City = "CityLevel", Tango = "TangoLevel", Warehouse = "WhareHouseLevel", Jikly = "JicklyLevel";

    /// <summary>The eight panels the menu's operations show and hide.</summary>
    internal static readonly string[] Panels = [Main, Mode, Shop, City, Tango, Warehouse, Jikly, Exit];

    /// <summary>
    /// The result follows the order of Panels, not the order of showing, so expected lists must be
    /// written in that order or sorted first.
    /// </summary>
    internal static string[] Shown(BattleWorld w) => Panels.Where(p => w.Object(p).ActiveSelf).ToArray();

    /// <summary>A home scene after its first frame, with exactly these panels shown.</summary>
    private static BattleWorld HomeShowing(params string[] shown)
    {
        var w = BattleWorld.Home();
        // The first frame has to run before the panels are forced, or the scene's own start-up
        // could overwrite the state set here.
        w.Step();
        foreach (var p in Panels) w.Object(p).SetActive(shown.Contains(p));
        return w;
    }

    /// <summary>
    /// MapBack starts with four level panels shown at once to prove that it hides them all.
    /// CloseMap leaves both of its panels shown, unlike ModeBack, which hides the mode panel.
    /// </summary>
    public static TheoryData<string, string[], string[], int, int> Operations => new()
    {
        // operation, panels shown before, panels shown after, button sounds, L after
        { "OpenShop", [Main], [Shop], 1, 1 },
        { "CloseShop", [Shop], [Main], 1, 0 },
        { "OpenMap", [Main], [Main, Mode], 1, 1 },
        { "CloseMap", [Main, Mode], [Main, Mode], 1, 0 },
        { "ModeBack", [Main, Mode], [Main], 1, 0 },
        { "CityMap", [Main, Mode], [City], 1, 0 },
        { "TangoMap", [Main, Mode], [Tango], 1, 0 },
        { "WherehouseMap", [Main, Mode], [Warehouse], 1, 0 },
        { "JiklyMap", [Main, Mode], [Jikly], 1, 0 },
        { "MapBack", [City, Tango, Warehouse, Jikly], [Mode], 1, 0 },
        { "Exit", [Main], [Exit], 0, 0 },
        { "ExitNO", [Exit], [Main], 0, 0 },
        { "ExitYes", [Exit], [Exit], 0, 0 },
        { "rateUs", [Main], [Main], 0, 0 },
        { "More", [Main], [Main], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_shows_and_hides_its_panels_with_or_without_the_button_sound(string operation, string[] before, string[] after, int sounds, int l)
    {
        var w = HomeShowing(before);
        var home = w.The<HomeManager>();

        // The method is found by name, so the strings in the table must match public methods of
        // HomeManager. Calling it this way skips the buttons, whose binding has its own test.
        typeof(HomeManager).GetMethod(operation)!.Invoke(home, null);

        // Both sides are sorted, so a row may list its panels in whatever order reads best.
        Assert.Equal(after.Order(), Shown(w).Order());
        Assert.Equal(sounds, w.Count(Sounds.BtnClick.Id));
        Assert.Equal(l, w.Run.HomeManager.L);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData("PlayButton", "OpenMap")]
    [InlineData("ShopButton", "OpenShop")]
    [InlineData("RateButton", "rateUs")]
    [InlineData("MoreButton", "More")]
    [InlineData("ExitButton", "Exit")]
    [InlineData("ExitYes", "ExitYes")]
    [InlineData("ExitNO", "ExitNO")]
    [InlineData("ModeBack", "ModeBack")]
    [InlineData("CloseShop", "CloseShop")]
    [InlineData("CityMap", "CityMap")]
    [InlineData("TangoMap", "TangoMap")]
    [InlineData("WherehouseMap", "WherehouseMap")]
    [InlineData("JiklyMap", "JiklyMap")]
    [InlineData("MapBack", "MapBack")]
    public void Every_menu_control_is_bound_to_its_operation(string button, string operation)
    {
        var w = BattleWorld.Home();
        w.Step();
        // Several objects may share a name, so all the matches are collected and each must be
        // bound, not just the first.
        var bound = w.World.Objects.Where(o => o.Name == button).Select(o => o.GetComponent<Button>()).ToList();

        // Assert.All passes on an empty list, so a misspelt or missing button would go unnoticed
        // without this check.
        Assert.NotEmpty(bound);
        Assert.All(bound, b =>
        {
            Assert.Equal(operation, b!.BoundOperation);
            Assert.IsType<HomeManager>(b.BoundTarget);
        });
    }

    [Fact]
    public void The_share_control_sends_the_game_s_store_page_once_per_press_and_changes_no_panel()
    {
        var w = BattleWorld.Home();
        w.Step();

        w.Tap("ShareButton");

        var bridge = (RecordingAndroidBridge)w.World.Platform.Android;
        // The second argument of putExtra is the value, the first being its key. The expected list
        // therefore fixes the order of the calls as well as their content.
        var extras = bridge.Calls.Where(c => c.Member == "putExtra").Select(c => c.Arguments[1]).ToList();
        Assert.Equal(new object?[] { "Palisade", StorePages.Default.ApplicationPage }, extras);
        Assert.Single(bridge.Calls, c => c.Member == "startActivity");
        Assert.Equal([Main], Shown(w));
        Assert.Equal(0, w.Count(Sounds.BtnClick.Id));
    }

    [Fact]
    public void The_first_arrival_shows_the_main_menu_only()
    {
        var w = BattleWorld.Home();
        w.Step();

        Assert.Equal([Main], Shown(w));
        Assert.False(w.Object("loading").ActiveSelf);
        Assert.Equal(0, w.Count(Sounds.BtnClick.Id));
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    public void An_arrival_opens_on_the_map_selection_only_when_both_flags_are_set(int n, int l, bool mapSelection)
    {
        // The world is created without a scene so that both flags are in place before home loads.
        // With n = 1 and l = 0 the main menu stands alone; only 1 and 1 add the mode panel, and
        // without the button sound.
        var w = BattleWorld.Create();
        w.Run.UIManager.N = n;
        w.Run.HomeManager.L = l;
        w.World.Scenes.LoadImmediately(GameScenes.Home);
        w.Step();

        Assert.Equal(mapSelection ? [Main, Mode] : [Main], Shown(w));
        Assert.Equal(0, w.Count(Sounds.BtnClick.Id));
    }

    [Fact]
    public void Bombs_bought_last_one_battle_the_next_arrival_refills_each_kind_to_ten()
    {
        // Only the second kind is stored, with 4; the other two have no entry. All three must
        // still read 10 after the first frame.
        var w = BattleWorld.Home(content: TestContent.Quiet(), store: (ProgressKeys.Bomb(1), 4));
        w.Step();
        Assert.Equal([10, 10, 10], Bombs(w));

        // Three bombs of the first kind bought, then a battle and back.
        w.Store.Write(ProgressKeys.Bomb(0), 13);
        w.Tap("PlayButton");
        w.Tap("CityMap");
        w.Tap("Level[0]");
        // The bar needs about 600 frames, so 700 leaves room without letting a stuck load run
        // forever.
        Assert.True(w.Headless.Runner.RunUntil(() => w.World.Scenes.Current!.Name == GameScenes.GamePlay, 700));
        w.Step();
        // The battle sees all 13, so the refill happens on arriving home and not on entering a
        // battle.
        Assert.Equal(13, w.The<BomberController>().weaponList[0].totalBomb);
        w.Run.UIManager._instance.Quit();
        w.Step();

        Assert.Equal(GameScenes.Home, w.World.Scenes.Current!.Name);
        // The first kind falls from 13 to 10: an arrival sets the count to ten rather than topping
        // up what is lower.
        Assert.Equal([10, 10, 10], Bombs(w));
    }

    private static int[] Bombs(BattleWorld w) => [.. Enumerable.Range(0, 3).Select(n => w.Store.Read(ProgressKeys.Bomb(n)))];

    [Fact]
    public void Exit_asks_first_no_goes_back_without_a_sound_and_yes_asks_the_platform_to_quit()
    {
        var w = BattleWorld.Home();
        w.Step();
        var app = (RecordingApplication)w.World.Platform.Application;

        w.Tap("ExitButton");
        Assert.Equal([Exit], Shown(w));
        w.Tap("ExitNO");
        Assert.Equal([Main], Shown(w));
        w.Tap("ExitButton");
        w.Tap("ExitYes");

        // The application only records the request, so the test carries on. A count of 1 also
        // shows that neither asking nor answering no counted as quitting.
        Assert.Equal(1, app.QuitCount);
        Assert.Equal(0, w.Count(Sounds.BtnClick.Id));
    }

    [Fact]
    public void Rate_and_more_open_the_store_pages_of_the_shipped_settings()
    {
        var w = BattleWorld.Home();
        w.Step();
        var urls = (RecordingUrlOpener)w.World.Platform.Urls;

        w.Tap("RateButton");
        w.Tap("MoreButton");

        Assert.Equal(
            ["https://play.google.com/store/apps/details?id=com.palisade.defence", "https://play.google.com/store/apps/developer?id=Palisade%20Games"],
            urls.Opened);
        Assert.Empty(urls.Refused);
    }

    [Fact]
    public void Store_pages_come_from_the_settings_given_at_registration_with_their_query_values_escaped()
    {
        // These values hold characters with a meaning in a query. Left raw, the & would start a
        // new parameter and the + could be read as a space; escaped they become %26 and %2B.
        var w = BattleWorld.Home(storePages: new StorePages("store.example.org", "org.example.wall+defence", "Bricks & Mortar/Co?"));
        w.Step();
        var urls = (RecordingUrlOpener)w.World.Platform.Urls;

        w.Tap("RateButton");
        w.Tap("MoreButton");

        Assert.Equal(
            ["https://store.example.org/store/apps/details?id=org.example.wall%2Bdefence", "https://store.example.org/store/apps/developer?id=Bricks%20%26%20Mortar%2FCo%3F"],
            urls.Opened);
    }

    /// <summary>
    /// The host must be a bare name: the rows refuse an empty one, a scheme, a path, a port, user
    /// information and a space. A blank application id or an empty publisher is refused too, with
    /// the parameter named in the exception.
    /// </summary>
    [Theory]
    [InlineData("", "com.a", "A", "host")]
    [InlineData("https://play.google.com", "com.a", "A", "host")]
    [InlineData("play.google.com/store", "com.a", "A", "host")]
    [InlineData("play.google.com:8080", "com.a", "A", "host")]
    [InlineData("user@play.google.com", "com.a", "A", "host")]
    [InlineData("play google.com", "com.a", "A", "host")]
    [InlineData("play.google.com", " ", "A", "applicationId")]
    [InlineData("play.google.com", "com.a", "", "publisherName")]
    public void Store_settings_that_would_not_make_a_store_address_are_refused_naming_the_setting(string host, string id, string publisher, string setting)
    {
        var e = Assert.Throws<ArgumentException>(() => new StorePages(host, id, publisher));
        Assert.Equal(setting, e.ParamName);
    }

    [Fact]
    public void A_nextlevell_shows_its_panel_and_plays_the_button_sound_on_its_first_frame()
    {
        var w = BattleWorld.Home();
        w.Step();
        var mapSelection = w.Object(Mode);
        // The panel is assigned while the component is being added, ahead of its first frame,
        // which is when it is used. Creation alone shows nothing.
        w.World.CreateObject("NextLevel").AddComponent<nextlevell>(n => n.mapPanel = mapSelection);
        Assert.False(mapSelection.ActiveSelf);

        w.Step();

        Assert.True(mapSelection.ActiveSelf);
        Assert.Equal(1, w.Count(Sounds.BtnClick.Id));
        // Five further frames add no second sound, so the effect belongs to the first frame and
        // does not repeat.
        w.Step(5);
        Assert.Equal(1, w.Count(Sounds.BtnClick.Id));
    }
}
