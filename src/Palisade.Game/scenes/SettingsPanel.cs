using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// Authors the settings panel, the same in the home scene and the battle: a hidden full-screen veil
/// that takes the presses meant for what lies beneath, the wide box with its title, a row per
/// setting (a label on the left, its control on the right), the close control in the box's
/// corner and the way to the controls in the other (<see cref="ControlsPanel"/>, laid over the box).
/// The <see cref="SettingsMenu"/> behind it sits on an object of its own, so hiding the panel never
/// disables it.
/// </summary>
public static class SettingsPanel
{
    private static readonly Color Veil = new(0, 0, 0, 160);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);

    internal const float LabelX = -190f, ControlX = 300f;

    /// <summary>The settings, one a row, from the top of the box down.</summary>
    private static readonly UiLine Rows = UiLine.Column(new Vector2(0f, 164f), 66f);

    /// <summary>Adds the panel under <paramref name="canvas"/> (drawn over what the canvas already holds) and returns its behaviour.</summary>
    public static SettingsMenu Build(World world, SceneObject canvas)
    {
        var menu = world.CreateObject("SettingsMenu").AddComponent<SettingsMenu>();

        var panel = canvas.CreateChild("settingsPanel");
        panel.AddComponent<Image>(i => { i.Sprite = Art.Dim; i.Color = Veil; }).Stretch();
        var box = SceneAuthoring.AddImage(panel, "Box", Art.WidePanel, Centre, new Vector2(0f, -20f), Art.WidePanel.Size).SceneObject;
        SceneAuthoring.AddText(box, "Title", "SETTINGS", 44, Top, new Vector2(0f, -62f), new Vector2(700f, 60f));
        CloseControl(box, "CloseSettings", menu, menu.CloseSettings);

        (menu.volumeText, menu.volumeBar) = LevelRow(box, "VOLUME", "Volume", Rows[0].Y, 0, PlayerSettings.MaxVolume, menu, menu.VolumeDown, menu.VolumeUp, menu.SetVolume);
        menu.volumeText.Content = SettingsMenu.VolumeLabel(PlayerSettings.MaxVolume);
        // The keyboard's focus starts on the first setting, not on CONTROLS in the corner.
        box.FindChild("VolumeDown")!.AddComponent<MainControl>();
        (menu.musicText, menu.musicBar) = LevelRow(box, "MUSIC", "Music", Rows[1].Y, 0, PlayerSettings.MaxVolume, menu, menu.MusicDown, menu.MusicUp, menu.SetMusicVolume);
        menu.musicText.Content = SettingsMenu.VolumeLabel(PlayerSettings.MaxVolume);
        menu.settingsPanel = panel;
        menu.muteText = Toggle(box, "MUTE", "MuteToggle", Rows[2].Y, menu, menu.ToggleMute);
        menu.fullScreenText = Toggle(box, "FULL SCREEN", "FullScreenToggle", Rows[3].Y, menu, menu.ToggleFullScreen);
        menu.pauseOnFocusLossText = Toggle(box, "PAUSE WHEN THE WINDOW LOSES FOCUS", "PauseOnFocusLossToggle", Rows[4].Y, menu, menu.TogglePauseOnFocusLoss);
        menu.recordBattlesText = Toggle(box, "RECORD EVERY BATTLE", "RecordBattlesToggle", Rows[5].Y, menu, menu.ToggleRecordBattles);
        menu.showHintsText = Toggle(box, "SHOW THE FIRST-TIME HINTS AGAIN", "ShowHintsAgain", Rows[6].Y, menu, menu.ShowHintsAgain);

        OpenControlsButton(box, ControlsPanel.Build(world, panel));

        panel.SetActive(false);
        return menu;
    }

    /// <summary>
    /// A level's row: its label, "-", a bar that takes a press and a drag, "+" and the level; returns
    /// the level's text (empty: its owner writes it) and the bar.
    /// </summary>
    internal static (Text Level, Slider Bar) LevelRow(SceneObject box, string label, string name, float y, int min, int max,
        Behaviour target, Action down, Action up, Action<float> slide)
    {
        Label(box, name + "Label", label, y);
        SquareButton(box, name + "Down", "-", new Vector2(ControlX - 190f, y), target, down);
        var bar = box.CreateChild(char.ToLowerInvariant(name[0]) + name[1..] + "Bar").AddComponent<Slider>(s =>
        {
            s.MinValue = min;
            s.MaxValue = max;
            s.Value = max;
            s.BackColor = new Color(34, 38, 62);
            s.FillColor = new Color(255, 178, 62);
        });
        bar.Place(Centre, new Vector2(ControlX, y), new Vector2(250f, 26f));
        bar.Bind(target, slide);
        SquareButton(box, name + "Up", "+", new Vector2(ControlX + 190f, y), target, up);
        var level = SceneAuthoring.AddText(box, char.ToLowerInvariant(name[0]) + name[1..] + "Text", "", 28, Centre,
            new Vector2(ControlX - 300f, y), new Vector2(110f, 50f), TextAlignment.Right);
        return (level, bar);
    }

    private static void Label(SceneObject box, string name, string content, float y) =>
        SceneAuthoring.AddText(box, name, content, 28, Centre, new Vector2(LabelX, y), new Vector2(680f, 50f), TextAlignment.Left);

    /// <summary>A row's label and its on/off button; returns the button's caption, which shows the setting.</summary>
    private static Text Toggle(SceneObject box, string label, string name, float y, SettingsMenu menu, Action operation)
    {
        Label(box, name + "Label", label, y);
        var obj = box.CreateChild(name);
        var at = new Vector2(ControlX, y);
        obj.AddComponent<Image>(i => i.Sprite = Art.Button).Place(Centre, at, Art.Button.Size);
        var button = obj.AddComponent<Button>();
        button.Place(Centre, at, Art.Button.Size);
        button.Bind(menu, operation);
        return SceneAuthoring.AddText(obj, "Caption", "OFF", 28, Centre, Vector2.Zero, Art.Button.Size);
    }

    private static void SquareButton(SceneObject box, string name, string caption, Vector2 at, Behaviour target, Action operation)
    {
        var obj = box.CreateChild(name);
        obj.AddComponent<Image>(i => i.Sprite = Art.SmallButton).Place(Centre, at, Art.SmallButton.Size);
        var button = obj.AddComponent<Button>();
        button.Place(Centre, at, Art.SmallButton.Size);
        button.Bind(target, operation);
        SceneAuthoring.AddText(obj, "Caption", caption, 40, Centre, Vector2.Zero, Art.SmallButton.Size);
    }

    /// <summary>The round back control in the box's top-left corner, as the home panels close.</summary>
    internal static Button CloseControl(SceneObject box, string name, Behaviour target, Action operation)
    {
        var obj = box.CreateChild(name);
        var at = new Vector2(64f, -64f);
        obj.AddComponent<Image>(i => i.Sprite = Art.RoundButton).Place(TopLeft, at, Art.RoundButton.Size);
        var button = obj.AddComponent<Button>();
        button.Place(TopLeft, at, Art.RoundButton.Size);
        button.Bind(target, operation);
        obj.AddComponent<BackControl>();
        SceneAuthoring.AddImage(obj, "Icon", Art.BackIcon, Centre, Vector2.Zero, Art.BackIcon.Size).RaycastTarget = false;
        return button;
    }

    /// <summary>A captioned button in the box's top-right corner, opposite the back control.</summary>
    internal static Button CornerButton(SceneObject box, string name, string caption, Behaviour target, Action operation)
    {
        var obj = box.CreateChild(name);
        var at = new Vector2(-150f, -64f);
        obj.AddComponent<Image>(i => i.Sprite = Art.Button).Place(TopRight, at, Art.Button.Size);
        var button = obj.AddComponent<Button>();
        button.Place(TopRight, at, Art.Button.Size);
        button.Bind(target, operation);
        SceneAuthoring.AddText(obj, "Caption", caption, 28, Centre, Vector2.Zero, Art.Button.Size);
        return button;
    }

    private static void OpenControlsButton(SceneObject box, ControlsMenu controls) =>
        CornerButton(box, "OpenControls", "CONTROLS", controls, controls.OpenControls);
}
