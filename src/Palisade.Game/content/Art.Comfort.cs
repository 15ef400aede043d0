using Palisade.Engine;

namespace Palisade.Game;

// The player's comforts: the settings controls and the battle's speed control. UI sprites, sized in
// reference-canvas pixels.
public static partial class Art
{
    /// <summary>A gear: the way to the settings panel, on the home menu's round button and the pause panel's button.</summary>
    public static readonly Sprite SettingsIcon = Ui("ui/icon/settings", 48, 48);

    /// <summary>The HUD's speed control beside the pause button; its caption ("2x") is a text drawn over it.</summary>
    public static readonly Sprite SpeedButton = Ui("hud/speed", 64, 64);

    /// <summary>A square button of the settings panel (the volume's "-" and "+"), in the style of the panels' buttons.</summary>
    public static readonly Sprite SmallButton = Ui("ui/small-button", 70, 70);
}
