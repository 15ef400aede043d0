namespace Palisade.Platform;

/// <summary>
/// One short line shown over the game for a few seconds, for something that happened outside it
/// (a share put on the clipboard). The host advances it by the real frame time, so it fades on
/// schedule while the game is paused, and draws <see cref="Text"/> while there is one; a new line
/// replaces the old one and starts the time afresh.
/// </summary>
public sealed class ScreenNotice
{
    public const float DefaultSeconds = 3f;

    /// <summary>The line to show, or null when there is none.</summary>
    public string? Text { get; private set; }

    /// <summary>Seconds of real time before the line goes.</summary>
    public float SecondsLeft { get; private set; }

    public void Show(string text, float seconds = DefaultSeconds)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!(seconds > 0) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A notice is shown for a finite, positive number of seconds.");
        Text = text;
        SecondsLeft = seconds;
    }

    /// <summary>Counts the frame's real seconds off; the line goes when none are left.</summary>
    public void Advance(float realSeconds)
    {
        if (Text is null || !(realSeconds > 0)) return;
        SecondsLeft -= realSeconds;
        if (SecondsLeft > 0) return;
        SecondsLeft = 0;
        Text = null;
    }
}
