using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// What losing the window's focus does, when the player's setting asks for it: a running battle
/// pauses (its pause panel opens, through the HUD's own operation) and the sound is held silent
/// while the window is away. Getting the focus back only gives the sound back: the battle stays
/// paused until the player resumes it. A window that never had the focus (a virtual display without
/// a window manager) has lost nothing. A rule of the game: the window only tells it the focus.
/// </summary>
public sealed class FocusPause
{
    private bool _hadFocus;

    /// <summary>What a frame's focus did.</summary>
    public enum Outcome
    {
        Nothing,

        /// <summary>The focus went away and a running battle paused; the sound is held.</summary>
        Paused,

        /// <summary>The focus went away with no running battle to pause; the sound is held.</summary>
        SoundHeld,

        /// <summary>The focus came back; the sound is given back, nothing else resumes.</summary>
        SoundReleased,
    }

    /// <summary>True while the sound must stay silent (the window is away).</summary>
    public bool SoundHeld { get; private set; }

    /// <summary>Called once a frame, before the world steps, with whether the window has the focus now.</summary>
    public Outcome Update(World world, bool focused, bool pauseOnFocusLoss)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (focused)
        {
            _hadFocus = true;
            if (!SoundHeld) return Outcome.Nothing;
            SoundHeld = false;
            return Outcome.SoundReleased;
        }
        if (!_hadFocus) return Outcome.Nothing;
        _hadFocus = false;
        if (!pauseOnFocusLoss) return Outcome.Nothing;
        SoundHeld = true;
        return Battle.Pause(world, PauseReason.FocusLost) ? Outcome.Paused : Outcome.SoundHeld;
    }

    /// <summary>A line for the log, or null when nothing happened.</summary>
    public static string? Describe(Outcome outcome) => outcome switch
    {
        Outcome.Paused => "Focus lost: battle paused, sound held",
        Outcome.SoundHeld => "Focus lost: sound held",
        Outcome.SoundReleased => "Focus back: sound given back",
        _ => null,
    };
}
