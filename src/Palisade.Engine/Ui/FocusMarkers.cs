namespace Palisade.Engine;

/// <summary>
/// Marks a button as its panel's back or close control: Escape and a gamepad's B press it while it is
/// a control of the panel on top (see <see cref="UiFocus"/>). It carries nothing; its object's button is meant.
/// </summary>
public sealed class BackControl : Component
{
}

/// <summary>
/// Marks a button as its panel's main control: where the keyboard's or a gamepad's focus first shows on
/// that panel. A panel without one starts on its first control in reading order that is not its back control.
/// </summary>
public sealed class MainControl : Component
{
}
