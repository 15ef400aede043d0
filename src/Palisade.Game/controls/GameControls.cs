using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The actions a player can bind to keys, with the keys they start on. Menus keep their own fixed
/// keys (the arrows and Tab move the focus, Enter presses, Escape goes back); in a battle with
/// nothing over it the aim keys move the crosshair and the fire key is the finger held down.
/// </summary>
public static class GameControls
{
    public const string Pause = "Pause";
    public const string Speed1 = "Speed1";
    public const string Speed2 = "Speed2";
    public const string Speed4 = "Speed4";
    // The aim's actions go by the names the engine's aim reads them by.
    public const string AimUp = AimActions.Up;
    public const string AimDown = AimActions.Down;
    public const string AimLeft = AimActions.Left;
    public const string AimRight = AimActions.Right;
    public const string Fire = AimActions.Fire;
    public const string FullScreen = "FullScreen";
    public const string Statistics = "Statistics";

    /// <summary>The actions in the order the settings list them, on their first keys.</summary>
    public static KeyBindings DefaultBindings { get; } = KeyBindings.Of(
        (Pause, Key.Space),
        (Speed1, Key.D1),
        (Speed2, Key.D2),
        (Speed4, Key.D3),
        (AimUp, Key.W),
        (AimDown, Key.S),
        (AimLeft, Key.A),
        (AimRight, Key.D),
        (Fire, Key.J),
        (FullScreen, Key.F11),
        (Statistics, Key.F3));

    public static InputControls Default { get; } = new(DefaultBindings, InputControls.DefaultAimSpeed);
}
