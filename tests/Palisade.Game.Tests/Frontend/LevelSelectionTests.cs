/*
 * Follows a level from its stored key to the running battle. The selector reads the level keys on
 * the home scene's first frame and sets locks and star images from them; a press on an open level
 * then stores the current level, shows the loading panel and fills a bar in game time until the
 * battle scene replaces home. AtCityLevels brings a world to the point where levels can be
 * pressed, and IsOpen reads one level's state. Stored values must be given before the first frame
 * to have an effect.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Frontend;

public class LevelSelectionTests
{
    /// <summary>
    /// Start of the info line that a load logs once, followed by the level's index. Counting these
    /// lines counts the loads started.
    /// </summary>
    private const string ProLine = "Pro :";

    /// <summary>Frames of 1/60 s that fill the bar at a tenth per second: ten seconds, give or take float rounding.</summary>
    private const int TenSeconds = 600;

    /// <summary>
    /// Lock and stars must agree: a locked level shows Stars[0], an open one Stars[3]. A mismatch
    /// fails the test here, so callers get a checked answer.
    /// </summary>
    private static bool IsOpen(BattleWorld w, int level)
    {
        bool lockShown = w.Object($"lockItem[{level}]").ActiveSelf;
        var stars = w.Object($"starItem[{level}]").GetComponent<Image>()!.Sprite;
        Assert.Same(lockShown ? Art.Stars[0] : Art.Stars[3], stars);
        return !lockShown;
    }

    /// <summary>A home scene showing the city's levels, as the player reaches them.</summary>
    private static BattleWorld AtCityLevels(params (string Key, int Value)[] store)
    {
        var w = BattleWorld.Home(TestContent.Quiet(), store: store);
        w.Step();
        w.Tap("PlayButton");
        w.Tap("CityMap");
        return w;
    }

    [Fact]
    public void On_a_fresh_installation_only_the_first_level_is_open_and_the_selector_writes_it_so()
    {
        var w = BattleWorld.Home();
        // The key is still 0 before the first frame, which shows that the selector writes it, not
        // the scene's construction.
        Assert.Equal(0, w.Store.Read(ProgressKeys.Level(0)));
        w.Step();

        Assert.Equal(1, w.Store.Read(ProgressKeys.Level(0)));
        Assert.Equal([0], Enumerable.Range(0, 20).Where(n => IsOpen(w, n)));
        Assert.Equal(20, w.The<LevelSelector>().lockItem.Length);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Any_non_zero_key_opens_its_level(int value)
    {
        // Level 0 has no stored key here, yet it opens beside 7 and 19. The value -1 shows that
        // the test is for non-zero, not for positive.
        var w = BattleWorld.Home(store: [(ProgressKeys.Level(7), value), (ProgressKeys.Level(19), value)]);
        w.Step();

        Assert.Equal([0, 7, 19], Enumerable.Range(0, 20).Where(n => IsOpen(w, n)));
    }

    [Fact]
    public void Star_images_beyond_the_locks_are_left_as_they_are()
    {
        var w = BattleWorld.Home();
        var selector = w.The<LevelSelector>();
        var extra = w.World.CreateObject("ExtraStar").AddComponent<Image>(i => i.Sprite = Art.Stars[2]);
        // The extra image must be appended before the first frame, when the selector goes through
        // its arrays. With 21 stars and 20 locks, the number of locks sets the limit.
        selector.starItem = [.. selector.starItem, extra];

        w.Step();

        Assert.Same(Art.Stars[2], extra.Sprite);
        Assert.True(IsOpen(w, 0));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_locked_level_s_lock_takes_the_press_and_an_open_level_starts_loading()
    {
        var w = AtCityLevels((ProgressKeys.Level(2), 1));

        w.Tap("Level[3]");
        // The button under the lock got no click at all, so the press is stopped by what lies on
        // top and not by a check in the button's operation.
        Assert.Equal(0, w.ShownButton("Level[3]").ClickCount);
        Assert.False(w.Object("loading").ActiveSelf);

        w.Tap("Level[2]");
        Assert.True(w.Object("loading").ActiveSelf);
        Assert.Equal(2, w.Store.Read(ProgressKeys.CurrentLevel));
    }

    [Fact]
    public void The_selector_itself_loads_a_locked_level_when_asked()
    {
        var w = BattleWorld.Home(TestContent.Quiet());
        w.Step();

        // Calling the method directly goes round the lock image, and it loads level 12 although
        // its key was never set. Keeping players out is the work of the lock alone.
        w.The<LevelSelector>().LoadLevelItem(12);

        Assert.Equal(12, w.Store.Read(ProgressKeys.CurrentLevel));
        Assert.True(w.Object("loading").ActiveSelf);
        Assert.True(w.Headless.Runner.RunUntil(() => w.World.Scenes.Current!.Name == GameScenes.GamePlay, TenSeconds + 10));
        w.Step();
        Assert.Equal(12, w.Run.GameManager._instance.levelIndex);
    }

    [Fact]
    public void The_bar_fills_in_ten_seconds_of_game_time_and_the_battle_is_switched_in_the_frame_after_it_is_full()
    {
        var w = AtCityLevels();
        var selector = w.The<LevelSelector>();
        var labels = new List<string>();

        w.Tap("Level[0]");
        int frames = 0;
        // The frame limit ends the loop if the bar sticks, so the range check below fails instead
        // of the test hanging.
        while (selector.loadingSlider.Value < 1f && frames < 2 * TenSeconds)
        {
            w.Step();
            frames++;
            labels.Add(selector.loadingText.Content);
            Assert.Equal(GameScenes.Home, w.World.Scenes.Current!.Name);
        }

        // The load starts in the frame after the press, and from then on the label follows the bar every frame.
        Assert.InRange(frames, TenSeconds, TenSeconds + 1);
        Assert.Equal("<size=35>0%</size>", labels[0]);
        // Index 299 is the 300th frame, where the bar stands at about 300/600. One frame less
        // gives 0.498, which also rounds to 50.
        Assert.Equal("<size=35>50%</size>", labels[TenSeconds / 2 - 1]);
        Assert.Equal("<size=35>100%</size>", labels[^1]);
        Assert.Equal(GameScenes.Home, w.World.Scenes.Current!.Name);

        // The loop stopped on the frame that filled the bar, with home still current; one more
        // frame makes the switch.
        w.Step();
        Assert.Equal(GameScenes.GamePlay, w.World.Scenes.Current!.Name);
        Assert.Equal(0, w.Store.Read(ProgressKeys.CurrentLevel));
        Assert.Equal([ProLine + "0"], w.Log.Messages(LogLevel.Info).Where(m => m.StartsWith(ProLine, StringComparison.Ordinal)));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_label_shows_the_bar_s_value_in_whole_per_cent()
    {
        Assert.Equal("<size=35>0%</size>", LoadingLabel.For(0f));
        Assert.Equal("<size=35>0%</size>", LoadingLabel.For(1f / 60f * 0.1f));
        Assert.Equal("<size=35>43%</size>", LoadingLabel.For(0.4321f));
        // The value is rounded, not cut off: 99.96 gives 100. At the other end, one frame's fill
        // of about 0.17 per cent gives 0.
        Assert.Equal("<size=35>100%</size>", LoadingLabel.For(0.9996f));
        Assert.Equal("<size=35>100%</size>", LoadingLabel.For(1f));
        // Equal values return the same string instance, so updating the label each frame need not
        // create a new one.
        Assert.Same(LoadingLabel.For(0.5f), LoadingLabel.For(0.5f));
    }

    [Fact]
    public void With_game_time_stopped_the_bar_never_moves_and_the_battle_never_comes()
    {
        var w = AtCityLevels();
        var selector = w.The<LevelSelector>();
        w.World.Time.TimeScale = 0f;

        w.Tap("Level[0]");
        w.Step(3 * TenSeconds);

        Assert.Equal(0f, selector.loadingSlider.Value);
        Assert.Equal("<size=35>0%</size>", selector.loadingText.Content);
        Assert.Equal(GameScenes.Home, w.World.Scenes.Current!.Name);
        // The load did start, as its one log line shows; it is only the bar that waits for game
        // time.
        Assert.Single(w.Log.Messages(LogLevel.Info), m => m.StartsWith(ProLine, StringComparison.Ordinal));
    }

    [Fact]
    public void While_loading_the_panel_takes_every_press()
    {
        var w = AtCityLevels();
        w.Tap("Level[0]");
        var levelButton = w.ShownButton("Level[1]");
        var back = w.ShownButton("MapBack");

        foreach (var b in new[] { levelButton, back })
        {
            // The tap goes in at a screen position, so whatever lies on top there receives it, as
            // with a real finger.
            w.Headless.Input.Tap(w.World.Ui.ScreenCentreOf(b));
            w.Step(2);
        }

        Assert.Equal(0, levelButton.ClickCount + back.ClickCount);
        Assert.True(w.Object("CityLevel").ActiveSelf);
        Assert.True(w.Headless.Runner.RunUntil(() => w.World.Scenes.Current!.Name == GameScenes.GamePlay, TenSeconds + 10));
        Assert.Single(w.Log.Messages(LogLevel.Info), m => m.StartsWith(ProLine, StringComparison.Ordinal));
    }
}
