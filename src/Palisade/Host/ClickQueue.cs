using System.Numerics;

namespace Palisade.Host;

/// <summary>
/// The primary button's presses and releases in the order they happened, handed to the game one
/// change a frame. raylib keeps only the button's state at the end of a frame's events, so a click
/// that goes down and up between two frames (a touchpad tap, a quick click) would leave no trace;
/// through this queue it is a press in one frame and a release in the next. Filled from the
/// windowing library's button callback, read once a frame; it allocates nothing.
/// </summary>
public sealed class ClickQueue
{
    /// <summary>
    /// Changes kept waiting at most. Beyond this the oldest press and release are dropped together,
    /// so that the game, taking one change a frame, never falls far behind the button.
    /// </summary>
    public const int Capacity = 8;

    private readonly Change[] _changes = new Change[Capacity];
    private int _first;
    private int _count;
    private bool _lastRecorded;

    /// <summary>Changes recorded and not yet handed out.</summary>
    public int Pending => _count;

    /// <summary>The button went down (or up) at this window point (raylib's, origin top-left).</summary>
    public void Record(bool down, Vector2 windowPoint)
    {
        // A second press without a release between (or the other way round) says nothing new.
        if (down == _lastRecorded) return;
        _lastRecorded = down;
        if (_count == Capacity)
        {
            // Capacity is even and the changes alternate, so what is left still starts with the
            // change that follows the state handed out last.
            _first = (_first + 2) % Capacity;
            _count -= 2;
        }
        _changes[(_first + _count) % Capacity] = new Change(down, windowPoint);
        _count++;
    }

    /// <summary>The next change, for this frame; false when nothing has happened since the last one handed out.</summary>
    public bool TryNext(out bool down, out Vector2 windowPoint)
    {
        if (_count == 0)
        {
            down = false;
            windowPoint = default;
            return false;
        }
        var change = _changes[_first];
        _first = (_first + 1) % Capacity;
        _count--;
        down = change.Down;
        windowPoint = change.At;
        return true;
    }

    /// <summary>Forgets what is waiting (the input comes from elsewhere for a while).</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    private readonly record struct Change(bool Down, Vector2 At);
}
