namespace Palisade.Engine;

/// <summary>
/// A direction held down moves the focus once at once, then again after <see cref="Delay"/> and every
/// <see cref="Interval"/> while it stays held, on real (unscaled) time, so a paused battle's panel
/// answers too. A direction held since before the focus could take it moves nothing until let go.
/// </summary>
internal sealed class FocusRepeat
{
    public const float Delay = 0.4f;
    public const float Interval = 0.12f;

    private FocusDirection _held;
    private float _wait;

    /// <summary>The direction to move in this frame, given the one held and the frame's real seconds; <see cref="FocusDirection.None"/> for none.</summary>
    public FocusDirection Next(FocusDirection held, float seconds)
    {
        if (held != _held)
        {
            _held = held;
            _wait = Delay;
            return held;
        }
        if (held == FocusDirection.None) return FocusDirection.None;
        _wait -= seconds;
        if (_wait > 0) return FocusDirection.None;
        _wait = MathF.Max(_wait + Interval, 0f);
        return held;
    }

    /// <summary>The direction held now is not the focus's: it moves nothing until it is let go.</summary>
    public void Swallow(FocusDirection held)
    {
        _held = held;
        _wait = float.PositiveInfinity;
    }
}
