/*
 * Drives the settings panel through taps and compares three things: the platform's current
 * settings, the changes recorded on the way there, and the texts and bars on screen. Most home
 * menu tests start from HomeWithSettingsOpen, which applies any starting settings before the panel
 * opens; the battle tests go through the pause button instead. TextOf finds captions by a path of
 * object names, because the toggles' captions share one name.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Frontend;

/// <summary>The settings panel, as a player uses it from the home menu and from a paused battle.</summary>
public class SettingsMenuTests
{
    /// <summary>
    /// The cast holds only for a world whose platform was given the recording settings; its Changes
    /// list lets a test count changes as well as see the last value.
    /// </summary>
    private static RecordingSettings Settings(BattleWorld w) => (RecordingSettings)w.World.Platform.Settings;

    /// <summary>
    /// Single makes the lookup strict: it throws if no shown text matches the path, or if more than
    /// one does.
    /// </summary>
    private static string TextOf(BattleWorld w, string path) => w.World.Ui.Widgets.OfType<Text>()
        .Single(t => t.IsShown && IsAt(t.SceneObject, path)).Content;

    // "MuteToggle/Caption": the caption under that toggle.
    private static bool IsAt(SceneObject o, string path)
    {
        var names = path.Split('/');
        var t = o.Transform;
        // Compares from the last name upwards: for "MuteToggle/Caption" the object itself must be
        // "Caption" and its parent "MuteToggle". Running out of parents before the names are used
        // up is a mismatch, and ancestors above the first name are not checked.
        for (int i = names.Length - 1; i >= 0; i--, t = t.Parent!)
            if (t is null || t.SceneObject.Name != names[i]) return false;
        return true;
    }

    private static BattleWorld HomeWithSettingsOpen(PlayerSettings? start = null)
    {
        var w = BattleWorld.Home();
        // A starting change made here can itself be recorded, so tests that pass one and count
        // changes take a count after this method returns.
        if (start is not null) w.World.Platform.Settings.Change(start);
        w.Step();
        w.Tap("SettingsButton");
        return w;
    }

    [Fact]
    public void The_home_menu_s_control_opens_the_panel_showing_the_platform_s_settings()
    {
        var w = HomeWithSettingsOpen(PlayerSettings.Default with { Volume = 70, Muted = true, PauseOnFocusLoss = false });

        Assert.True(w.Object("settingsPanel").ActiveSelf);
        Assert.Equal("70%", TextOf(w, "volumeText"));
        Assert.Equal(70f, w.Find("volumeBar").GetComponent<Slider>()!.Value);
        // Mute is the only toggle expected on, and pausing on focus loss is explicitly turned off,
        // so a caption wired to the wrong setting is likely to show.
        Assert.Equal(("ON", "OFF", "OFF", "OFF"), (TextOf(w, "MuteToggle/Caption"), TextOf(w, "FullScreenToggle/Caption"), TextOf(w, "PauseOnFocusLossToggle/Caption"),
            TextOf(w, "RecordBattlesToggle/Caption")));
        Assert.Equal(1, w.Count(Sounds.BtnClick.Id));
        Assert.Empty(w.Errors);
    }

    [Theory]
    // start, control pressed, times, volume after
    [InlineData(100, "VolumeDown", 1, 90)]
    [InlineData(100, "VolumeUp", 1, 100)]
    [InlineData(30, "VolumeDown", 5, 0)]
    [InlineData(0, "VolumeUp", 3, 30)]
    [InlineData(95, "VolumeUp", 1, 100)]
    [InlineData(5, "VolumeDown", 1, 0)]
    public void The_volume_controls_move_it_a_tenth_a_press_within_0_to_100(int start, string control, int times, int after)
    {
        var w = HomeWithSettingsOpen(PlayerSettings.Default with { Volume = start });
        // Taken after the setup, so that only the presses below are counted.
        int changesBefore = Settings(w).Changes.Count;

        for (int i = 0; i < times; i++) w.Tap(control);

        Assert.Equal(after, w.World.Platform.Settings.Current.Volume);
        // A press at the limit still counts as a change: from 30, five presses down give 20, 10,
        // 0, 0, 0 and five recorded changes.
        Assert.Equal(times, Settings(w).Changes.Count - changesBefore);
        Assert.Equal($"{after}%", TextOf(w, "volumeText"));
        Assert.Equal(after, w.Find("volumeBar").GetComponent<Slider>()!.Value);
    }

    [Theory]
    // start, control pressed, times, music's volume after
    [InlineData(60, "MusicDown", 1, 50)]
    [InlineData(95, "MusicUp", 2, 100)]
    [InlineData(20, "MusicDown", 3, 0)]
    public void The_music_controls_move_the_music_s_own_volume_and_leave_the_effects_as_they_are(int start, string control, int times, int after)
    {
        var w = HomeWithSettingsOpen(PlayerSettings.Default with { MusicVolume = start, Volume = 40 });

        for (int i = 0; i < times; i++) w.Tap(control);

        var now = w.World.Platform.Settings.Current;
        Assert.Equal((after, 40), (now.MusicVolume, now.Volume));
        Assert.Equal($"{after}%", TextOf(w, "musicText"));
        Assert.Equal("40%", TextOf(w, "volumeText"));
        Assert.Equal(after, w.Find("musicBar").GetComponent<Slider>()!.Value);
        // Muting brings the effective music volume to 0 whatever the chosen one is; the check
        // works on a copy, so the platform's settings stay as they were.
        Assert.Equal(0f, (now with { Muted = true }).EffectiveMusicVolume);
    }

    /// <summary>
    /// Each row pairs a toggle with a function that reads its setting, so one test body can check
    /// them all without knowing which property it is looking at.
    /// </summary>
    public static TheoryData<string, Func<PlayerSettings, bool>, string> Toggles() => new()
    {
        { "MuteToggle", s => s.Muted, "MuteToggle/Caption" },
        { "FullScreenToggle", s => s.FullScreen, "FullScreenToggle/Caption" },
        { "PauseOnFocusLossToggle", s => s.PauseOnFocusLoss, "PauseOnFocusLossToggle/Caption" },
        { "RecordBattlesToggle", s => s.RecordBattles, "RecordBattlesToggle/Caption" },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void Each_toggle_changes_its_setting_at_once_and_back_again(string toggle, Func<PlayerSettings, bool> read, string caption)
    {
        var w = HomeWithSettingsOpen();
        bool before = read(w.World.Platform.Settings.Current);

        w.Tap(toggle);
        var once = Settings(w).Changes[^1];
        Assert.Equal(!before, read(once));
        Assert.Equal(PlayerSettings.Default.Volume, once.Volume); // nothing else moved
        Assert.Equal(read(once) ? "ON" : "OFF", TextOf(w, caption));

        w.Tap(toggle);
        Assert.Equal(before, read(w.World.Platform.Settings.Current));
        // Compares the whole settings value, so a toggle that also disturbed some other setting
        // would fail here even though its own setting came back.
        Assert.Equal(PlayerSettings.Default, w.World.Platform.Settings.Current);
        // Opening the panel without starting settings changes nothing, so the two presses account
        // for the full count.
        Assert.Equal(2, Settings(w).Changes.Count);
        Assert.Equal(3, w.Count(Sounds.BtnClick.Id)); // open, and each press
    }

    [Fact]
    public void A_change_made_elsewhere_shows_on_the_open_panel()
    {
        var w = HomeWithSettingsOpen();

        // The window's full-screen key changes the setting behind the panel's back.
        w.World.Platform.Settings.Change(w.World.Platform.Settings.Current with { FullScreen = true });

        // No step is taken between the change and this read, so the caption has to follow the
        // change itself and not wait for the next frame.
        Assert.Equal("ON", TextOf(w, "FullScreenToggle/Caption"));
    }

    [Fact]
    public void The_panel_closes_back_to_the_main_menu_and_takes_the_presses_meant_for_it_while_open()
    {
        var w = HomeWithSettingsOpen();
        var play = w.World.Ui.ScreenCentreOf(w.ShownButton("PlayButton"));

        // Taps the screen position, not the named control, so the press goes to whatever lies on
        // top there. The map selection staying closed shows that the panel took it.
        w.Headless.Input.Tap(play);
        w.Step(2);
        Assert.False(w.Object("ModePenal").ActiveSelf);

        w.Tap("CloseSettings");
        Assert.False(w.Object("settingsPanel").ActiveSelf);
        // The same button works once the panel is gone, so the earlier press failed because of the
        // panel and not because the button was dead.
        w.Tap("PlayButton");
        Assert.True(w.Object("ModePenal").ActiveSelf);
    }

    [Fact]
    public void From_a_paused_battle_the_panel_opens_over_the_pause_panel_and_closes_back_to_it_still_paused()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        w.Step();
        w.Tap("PauseButton");

        w.Tap("SettingsButton");
        Assert.True(w.Object("settingsPanel").ActiveSelf);
        w.Tap("VolumeDown");
        Assert.Equal(90, w.World.Platform.Settings.Current.Volume);
        // The pause panel's own buttons lie under the settings panel's veil.
        w.Headless.Input.Tap(w.World.Ui.ScreenCentreOf(w.ShownButton("Resume")));
        w.Step(2);
        // A time scale of 0 means the battle is still paused: the tap at the place of "Resume" did
        // not get through to it.
        Assert.Equal(0, w.World.Time.TimeScale);

        w.Tap("CloseSettings");
        Assert.False(w.Object("settingsPanel").ActiveSelf);
        Assert.True(w.Object("pausePanel").ActiveSelf);
        // Closing the settings must not resume the battle; only "Resume" below sets the time scale
        // back to 1.
        Assert.Equal(0, w.World.Time.TimeScale);
        w.Tap("Resume");
        Assert.Equal(1, w.World.Time.TimeScale);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_pause_panel_lists_the_keys()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        w.Step();
        w.Tap("PauseButton");

        Assert.Equal(
            "W A S D or arrows: aim      J: fire\nSpace or Esc: pause and resume      1, 2, 3: speed 1x, 2x, 4x\nF11: full screen      F3: statistics",
            TextOf(w, "KeysText"));
        // On a dark band drawn under them and as wide as they are, not straight over the battle.
        var band = w.Object("KeysBand").GetComponent<Image>()!;
        var text = w.Object("KeysText").GetComponent<Text>()!;
        Assert.True(band.IsShown);
        Assert.True(band.Color.A >= 200 && band.Color.R < 40 && band.Color.G < 40 && band.Color.B < 40);
        var list = w.World.Ui.DrawList.ToList();
        // The draw list runs from back to front, so the band has to come before the text to lie
        // beneath it.
        Assert.True(list.IndexOf(band) < list.IndexOf(text));
        Assert.True(band.CanvasRect.Min.X <= text.CanvasRect.Min.X && band.CanvasRect.Max.X >= text.CanvasRect.Max.X);
        Assert.True(band.CanvasRect.Min.Y <= text.CanvasRect.Min.Y && band.CanvasRect.Max.Y >= text.CanvasRect.Max.Y);
    }
}
