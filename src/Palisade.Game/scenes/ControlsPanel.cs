using System.Collections.Immutable;
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// Authors the settings' controls panel over the settings box, in the settings' own style: a box as
/// wide, titled "CONTROLS", with the back control in its corner and "DEFAULTS" in the other; the
/// actions in two columns, each a label and its key on a button ("RebindFire", its key in
/// "keyText[8]"); the crosshair's speed as a row like the volume's; a line saying what the last
/// rebinding did. Over it, hidden, the prompt that waits for a key. Both lie in the settings panel,
/// so closing the settings closes them too. The <see cref="ControlsMenu"/> sits on an object of its own.
/// </summary>
public static class ControlsPanel
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>Where a column's labels begin and its key buttons stand, from the box's centre.</summary>
    private static readonly ImmutableArray<(float LabelLeft, float KeyX)> Columns = [(-525f, -150f), (30f, 405f)];

    /// <summary>
    /// Each action's column and row, in the order of <see cref="GameControls.DefaultBindings"/>: on the
    /// left the battle's pause and speeds, then the window's keys; on the right aim and fire.
    /// </summary>
    private static readonly ImmutableArray<(int Column, int Row)> Places =
        [(0, 0), (0, 1), (0, 2), (0, 3), (1, 0), (1, 1), (1, 2), (1, 3), (1, 4), (0, 4), (0, 5)];

    private const float LabelWidth = 300f;

    /// <summary>The actions of a column, one a row, from the top down.</summary>
    private static readonly UiLine Rows = UiLine.Column(new Vector2(0f, 166f), 58f);

    private static readonly Vector2 KeySize = new(200f, 56f);

    /// <summary>Rows of actions in the taller column.</summary>
    private const int RowCount = 6;

    /// <summary>Adds the controls panel and its prompt under the settings panel (over its box) and returns their behaviour.</summary>
    public static ControlsMenu Build(World world, SceneObject settingsPanel)
    {
        var menu = world.CreateObject("ControlsMenu").AddComponent<ControlsMenu>();

        var panel = settingsPanel.CreateChild("controlsPanel");
        // Clear: the settings' veil already dims the scene; this one takes the presses meant for the settings box.
        panel.AddComponent<Image>(i => { i.Sprite = Art.Dim; i.Color = new Color(0, 0, 0, 0); }).Stretch();
        var box = SceneAuthoring.AddImage(panel, "Box", Art.WidePanel, Centre, new Vector2(0f, -20f), Art.WidePanel.Size).SceneObject;
        SceneAuthoring.AddText(box, "Title", "CONTROLS", 44, Top, new Vector2(0f, -62f), new Vector2(600f, 60f));
        SettingsPanel.CloseControl(box, "CloseControls", menu, menu.CloseControls);
        SettingsPanel.CornerButton(box, "ResetKeys", "DEFAULTS", menu, menu.ResetKeys);

        menu.keyText = new Text[GameControls.Count];
        for (int i = 0; i < GameControls.Count; i++)
            menu.keyText[i] = KeyRow(box, i, menu);

        float speedY = Rows[RowCount].Y - 8f;
        (menu.aimSpeedText, menu.aimSpeedBar) = SettingsPanel.LevelRow(box, "CROSSHAIR SPEED", "AimSpeed", speedY,
            PlayerSettings.MinAimSpeed, PlayerSettings.MaxAimSpeed, menu, menu.AimSpeedDown, menu.AimSpeedUp, menu.SetAimSpeed);
        menu.statusText = SceneAuthoring.AddText(box, "statusText", ControlsMenu.Hint, 24, Centre, new Vector2(0f, speedY - 60f), new Vector2(1060f, 40f));
        menu.statusText.Color = new Color(190, 200, 235);
        menu.controlsPanel = panel;
        panel.SetActive(false);

        menu.keyPrompt = Prompt(settingsPanel, menu);
        return menu;
    }

    /// <summary>An action's row: its label and its key on a button that opens the prompt for it; returns the key's text.</summary>
    private static Text KeyRow(SceneObject box, int index, ControlsMenu menu)
    {
        string action = GameControls.ActionAt(index);
        var (column, row) = Places[index];
        float y = Rows[row].Y;
        var (labelLeft, keyX) = Columns[column];
        SceneAuthoring.AddText(box, "Rebind" + action + "Label", GameControls.LabelOf(action), 26, Centre,
            new Vector2(labelLeft + LabelWidth / 2f, y), new Vector2(LabelWidth, 50f), TextAlignment.Left);
        var obj = box.CreateChild("Rebind" + action);
        var at = new Vector2(keyX, y);
        obj.AddComponent<Image>(i => i.Sprite = Art.Button).Place(Centre, at, KeySize);
        var button = obj.AddComponent<Button>();
        button.Place(Centre, at, KeySize);
        button.Bind(menu, menu.Rebind, index);
        // The keyboard's focus starts on the first action, not on DEFAULTS in the corner.
        if (index == 0) obj.AddComponent<MainControl>();
        return SceneAuthoring.AddText(obj, $"keyText[{index}]", "", 26, Centre, Vector2.Zero, KeySize);
    }

    /// <summary>The prompt: a dimmed veil over everything and a box asking for the key; nothing on it to press, so every key is the prompt's.</summary>
    private static SceneObject Prompt(SceneObject settingsPanel, ControlsMenu menu)
    {
        var prompt = settingsPanel.CreateChild("keyPrompt");
        prompt.AddComponent<Image>(i => { i.Sprite = Art.Dim; i.Color = new Color(0, 0, 0, 150); }).Stretch();
        var box = SceneAuthoring.AddImage(prompt, "Box", Art.Panel, Centre, Vector2.Zero, Art.Panel.Size).SceneObject;
        SceneAuthoring.AddText(box, "Title", "PRESS A KEY", 44, Top, new Vector2(0f, -60f), new Vector2(500f, 60f));
        menu.promptText = SceneAuthoring.AddText(box, "promptText", "", 28, Centre, new Vector2(0f, 30f), new Vector2(500f, 44f));
        menu.refusalText = SceneAuthoring.AddText(box, "refusalText", "", 24, Centre, new Vector2(0f, -30f), new Vector2(500f, 60f));
        menu.refusalText.Color = new Color(255, 178, 62);
        var cancel = SceneAuthoring.AddText(box, "CancelHint", "ESC OR A CLICK CANCELS", 24, Centre, new Vector2(0f, -110f), new Vector2(500f, 40f));
        cancel.Color = new Color(190, 200, 235);
        prompt.SetActive(false);
        return prompt;
    }
}
