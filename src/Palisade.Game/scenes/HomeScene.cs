using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The "Home" scene: the main menu over the home backdrop, and hidden until a control opens them the
/// map selection, one level panel per map, the shop, the exit confirmation, the settings and the
/// loading panel.
/// Drawn back to front in that order, so each panel lies over the ones it is opened from; every
/// panel's full-screen backdrop catches the presses meant for what lies beneath.
/// </summary>
public static partial class HomeScene
{
    /// <summary>Text over the painted boxes and the dark caption boxes is white; these boxes are what it sits on.</summary>
    private static readonly Color CaptionBox = new(14, 16, 28, 210);

    private static readonly Color Veil = new(0, 0, 0, 160);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);

    public static void Build(World world, GameContent content, StorePages storePages)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(storePages);
        SceneAuthoring.AddAudioManager(world);
        // The shop's rewarded video needs the run's advertising object, made here if no battle made it yet.
        SceneAuthoring.AddCreateAds(world);
        world.CreateObject("Music").AddComponent<MusicPlayer>(m => m.loop = Music.Home);

        var home = world.CreateObject("HomeManager").AddComponent<HomeManager>(h => h.storePages = storePages);
        var selector = world.CreateObject("LevelSelector").AddComponent<LevelSelector>();

        var canvas = world.CreateObject("Canvas");
        SceneAuthoring.AddImage(canvas, "Background", Art.HomeBackground, Centre, Vector2.Zero, Art.HomeBackground.Size).RaycastTarget = false;

        home.Main_Penal = BuildMainMenu(canvas, home);
        home.ModePenal = BuildMapSelection(canvas, home);
        var levels = new LevelPanels(selector);
        home.CityLevel = levels.Build(canvas, home, "CityLevel", 0);
        home.TangoLevel = levels.Build(canvas, home, "TangoLevel", 1);
        home.WhareHouseLevel = levels.Build(canvas, home, "WhareHouseLevel", 2);
        home.JicklyLevel = levels.Build(canvas, home, "JicklyLevel", 3);
        home.shopPanel = BuildShop(canvas, home, content);
        home.ExitPenal = BuildExitConfirmation(canvas, home);
        var settings = SettingsPanel.Build(world, canvas);
        RoundButton(home.Main_Penal, "SettingsButton", Art.SettingsIcon, "SETTINGS", TopLeft, new Vector2(90f, -76f), settings, settings.OpenSettings);
        BuildLoading(canvas, selector);
        levels.AuthorSelector();
    }

    private static SceneObject BuildMainMenu(SceneObject canvas, HomeManager home)
    {
        var menu = canvas.CreateChild("Main_Penal");
        SceneAuthoring.AddImage(menu, "Title", Art.HomeTitle, Top, new Vector2(0f, -160f), Art.HomeTitle.Size).RaycastTarget = false;

        var play = menu.CreateChild("PlayButton");
        var at = new Vector2(0f, 15f);
        play.AddComponent<Image>(i => i.Sprite = Art.PlayButton).Place(Centre, at, Art.PlayButton.Size);
        var button = play.AddComponent<Button>();
        button.Place(Centre, at, Art.PlayButton.Size);
        button.Bind(home, home.OpenMap);
        // Where the keys' focus starts: playing is what the menu is for.
        play.AddComponent<MainControl>();
        SceneAuthoring.AddImage(play, "Icon", Art.PlayIcon, new Vector2(0f, 0.5f), new Vector2(56f, 0f), Art.PlayIcon.Size);
        SceneAuthoring.AddText(play, "Caption", "PLAY", 48, Centre, new Vector2(24f, 0f), new Vector2(200f, 80f));

        // The smaller controls in a row under the play button, each named by a caption beneath it.
        const float rowY = -160f, spacing = 150f;
        RoundButton(menu, "ShopButton", Art.ShopIcon, "SHOP", Centre, new Vector2(-2 * spacing, rowY), home, home.OpenShop);
        RoundButton(menu, "RateButton", Art.RateIcon, "RATE", Centre, new Vector2(-spacing, rowY), home, home.rateUs);
        RoundButton(menu, "MoreButton", Art.MoreIcon, "MORE", Centre, new Vector2(0f, rowY), home, home.More);
        // The shared link is this game's store page, the one "rate" opens.
        var sharing = menu.AddComponent<SocialMedia_Sharing>(s => s.AppstoreLink = home.storePages.ApplicationPage);
        RoundButton(menu, "ShareButton", Art.ShareIcon, "SHARE", Centre, new Vector2(spacing, rowY), sharing, sharing.ShareOnAllAppsInstalled);
        // Escape on the menu with nothing open asks the exit question, as this control does.
        RoundButton(menu, "ExitButton", Art.ExitIcon, "EXIT", Centre, new Vector2(2 * spacing, rowY), home, home.Exit).SceneObject.AddComponent<BackControl>();
        // Apart from the row, in the top corner: the arsenal in 3D is a place to look, not a menu of the game.
        var showcase = menu.AddComponent<ShowcaseMenu>();
        RoundButton(menu, "ShowcaseButton", Art.ShowcaseIcon, "ARSENAL", new Vector2(1f, 1f), new Vector2(-90f, -76f), showcase, showcase.Open);
        return menu;
    }

    private static SceneObject BuildMapSelection(SceneObject canvas, HomeManager home)
    {
        var (panel, box) = WidePanel(canvas, "ModePenal", "SELECT A MAP");
        RoundButton(box, "ModeBack", Art.BackIcon, caption: null, TopLeft, new Vector2(64f, -64f), home, home.ModeBack).SceneObject.AddComponent<BackControl>();

        Action[] open = [home.CityMap, home.TangoMap, home.WherehouseMap, home.JiklyMap];
        string[] names = ["CityMap", "TangoMap", "WherehouseMap", "JiklyMap"];
        var progress = panel.AddComponent<MapProgress>(p => p.wonText = new Text[Maps.Count]);
        for (int map = 0; map < Maps.Count; map++)
        {
            var card = Art.MapCards[map];
            var at = new Vector2((map - 1.5f) * 272f, -24f);
            var obj = box.CreateChild(names[map]);
            obj.AddComponent<Image>(i => i.Sprite = card).Place(Centre, at, card.Size);
            var button = obj.AddComponent<Button>();
            button.Place(Centre, at, card.Size);
            button.Bind(home, open[map]);
            // The name sits in the dark band painted at the card's foot.
            SceneAuthoring.AddText(box, names[map] + "Name", Maps.Titles[map], 22, Centre, at + new Vector2(0f, -card.Size.Y * 0.5f + 38f), new Vector2(220f, 44f));
            // Levels won on the map, on a dark box at the card's top corner.
            progress.wonText[map] = Caption(box, names[map] + "Won", "0/5", 22, Centre, at + new Vector2(card.Size.X * 0.5f - 50f, card.Size.Y * 0.5f - 30f), new Vector2(64f, 34f));
        }
        return panel;
    }

    private static SceneObject BuildExitConfirmation(SceneObject canvas, HomeManager home)
    {
        var panel = Backdrop(canvas, "ExitPenal");
        var box = SceneAuthoring.AddImage(panel, "Box", Art.Panel, Centre, Vector2.Zero, Art.Panel.Size).SceneObject;
        SceneAuthoring.AddText(box, "Title", "EXIT", 44, Top, new Vector2(0f, -60f), new Vector2(500f, 60f));
        SceneAuthoring.AddText(box, "Question", "Leave the game?", 32, Centre, new Vector2(0f, 20f), new Vector2(480f, 50f));
        SceneAuthoring.AddButton(box, "ExitYes", "Yes", Art.ExitIcon, Centre, new Vector2(-130f, -95f), home, home.ExitYes);
        var no = SceneAuthoring.AddButton(box, "ExitNO", "No", Art.BackIcon, Centre, new Vector2(130f, -95f), home, home.ExitNO).SceneObject;
        // Escape answers no, and the keys' focus starts there too: a stray Enter never leaves the game.
        no.AddComponent<BackControl>();
        no.AddComponent<MainControl>();
        return panel;
    }

    private static void BuildLoading(SceneObject canvas, LevelSelector selector)
    {
        // A full-screen picture that takes every press while the battle loads behind it.
        var loading = canvas.CreateChild("loading");
        loading.AddComponent<Image>(i => i.Sprite = Art.LoadingBackground).Stretch();

        var bar = loading.CreateChild("Bar");
        bar.AddComponent<Image>(i => { i.Color = CaptionBox; i.RaycastTarget = false; }).Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(900f, 140f));
        SceneAuthoring.AddText(bar, "Caption", "LOADING", 30, TopLeft, new Vector2(150f, -36f), new Vector2(240f, 50f), TextAlignment.Left);
        var text = SceneAuthoring.AddText(bar, "loadingText", LoadingLabel.For(0f), 35, Top, new Vector2(0f, -36f), new Vector2(300f, 50f));
        var slider = bar.CreateChild("loadingSlider").AddComponent<Slider>(s =>
        {
            s.MinValue = 0f;
            s.MaxValue = 1f;
            s.Value = 0f;
            s.BackColor = new Color(34, 38, 62);
            s.FillColor = new Color(255, 178, 62);
        });
        slider.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(820f, 30f));
        loading.SetActive(false);

        selector.loading = loading;
        selector.loadingSlider = slider;
        selector.loadingText = text;
    }

    /// <summary>A hidden full-screen panel whose veil dims what lies beneath and takes its presses.</summary>
    private static SceneObject Backdrop(SceneObject canvas, string name)
    {
        var panel = canvas.CreateChild(name);
        panel.AddComponent<Image>(i => { i.Sprite = Art.Dim; i.Color = Veil; }).Stretch();
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A hidden full-screen panel holding the wide box with a title; returns the panel and the box.</summary>
    private static (SceneObject Panel, SceneObject Box) WidePanel(SceneObject canvas, string name, string title)
    {
        var panel = Backdrop(canvas, name);
        var box = SceneAuthoring.AddImage(panel, "Box", Art.WidePanel, Centre, new Vector2(0f, -20f), Art.WidePanel.Size).SceneObject;
        SceneAuthoring.AddText(box, "Title", title, 44, Top, new Vector2(0f, -62f), new Vector2(700f, 60f));
        return (panel, box);
    }

    /// <summary>A round icon button, with a caption on a dark box beneath it when given; unbound without an operation.</summary>
    private static Button RoundButton(SceneObject parent, string name, Sprite icon, string? caption, Vector2 anchor, Vector2 centre,
        Behaviour? target, Action? operation)
    {
        var obj = parent.CreateChild(name);
        var size = Art.RoundButton.Size;
        obj.AddComponent<Image>(i => i.Sprite = Art.RoundButton).Place(anchor, centre, size);
        var button = obj.AddComponent<Button>();
        button.Place(anchor, centre, size);
        if (target is not null && operation is not null) button.Bind(target, operation);
        SceneAuthoring.AddImage(obj, "Icon", icon, Centre, Vector2.Zero, icon.Size).RaycastTarget = false;
        if (caption is not null)
            Caption(parent, name + "Caption", caption, 24, anchor, centre + new Vector2(0f, -size.Y * 0.5f - 24f), new Vector2(120f, 34f));
        return button;
    }

    /// <summary>A line of white text on its own dark box, which lets presses through.</summary>
    private static Text Caption(SceneObject parent, string name, string content, int fontSize, Vector2 anchor, Vector2 centre, Vector2 size)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<Image>(i => { i.Color = CaptionBox; i.RaycastTarget = false; }).Place(anchor, centre, size);
        var text = obj.AddComponent<Text>(t => { t.Content = content; t.FontSize = fontSize; });
        text.Place(anchor, centre, size);
        return text;
    }

    /// <summary>The four maps in the order of their cards, backgrounds and level panels.</summary>
    internal static class Maps
    {
        public const int Count = 4;

        public const int LevelsPerMap = 5;

        public static readonly System.Collections.Immutable.ImmutableArray<string> Titles = ["THE CITY", "TANGO", "THE WAREHOUSE", "JIKLY"];
    }
}
