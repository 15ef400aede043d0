namespace Palisade.Host;

/// <summary>
/// Key presses and releases in the order they happened, handed to the game frame by frame so that
/// none is lost. raylib keeps only each key's state at the end of a frame's events, so a key tapped
/// between two frames would leave no held state, and two taps in one frame would be one press;
/// through this queue each press is a frame with the key down and a later frame with it up.
/// Keys are numbered slots (0 to 63) chosen by the caller. Filled from the windowing library's key
/// callback, read once a frame; it allocates nothing.
/// </summary>
public sealed class KeyQueue
{
    /// <summary>
    /// Changes kept waiting at most. Beyond this the oldest one is applied at once, without a frame of
    /// its own, so that the game never falls far behind the keyboard and no key is left held.
    /// </summary>
    public const int Capacity = 32;

    private readonly Change[] _changes = new Change[Capacity];
    private int _first;
    private int _count;
    // The state after every change recorded: what a new change is compared with.
    private ulong _recorded;

    /// <summary>Changes recorded and not yet handed out.</summary>
    public int Pending => _count;

    /// <summary>The slots held as handed out by the last <see cref="NextFrame"/>, one bit each.</summary>
    public ulong Held { get; private set; }

    /// <summary>The slots that went down in the last <see cref="NextFrame"/>, one bit each.</summary>
    public ulong Pressed { get; private set; }

    /// <summary>The key in <paramref name="slot"/> went down (or up).</summary>
    public void Record(int slot, bool down)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(slot, 63);
        ulong bit = 1UL << slot;
        // A press of a held key (or a release of one that is up: held when the window opened) says nothing new.
        if (down == ((_recorded & bit) != 0)) return;
        _recorded = down ? _recorded | bit : _recorded & ~bit;
        if (_count == Capacity)
        {
            Apply(_changes[_first]);
            _first = (_first + 1) % Capacity;
            _count--;
        }
        _changes[(_first + _count) % Capacity] = new Change(bit, down);
        _count++;
    }

    /// <summary>
    /// Hands out the changes for one frame, in order, as many as can share it: it stops before a
    /// second change of a key (a tap is a press in one frame and a release in the next) and before a
    /// release that follows a press, so that the keys held with a press are those held when it happened
    /// (Alt with Enter). Updates <see cref="Held"/> and <see cref="Pressed"/>.
    /// </summary>
    public void NextFrame()
    {
        ulong changed = 0;
        ulong pressed = 0;
        while (_count > 0)
        {
            var change = _changes[_first];
            if ((changed & change.Bit) != 0 || (!change.Down && pressed != 0)) break;
            _first = (_first + 1) % Capacity;
            _count--;
            changed |= change.Bit;
            if (change.Down) pressed |= change.Bit;
            Apply(change);
        }
        Pressed = pressed;
    }

    /// <summary>
    /// Forgets what is waiting and takes <paramref name="held"/> as the keys' state (the keyboard was
    /// read elsewhere for a while); nothing counts as pressed until the next change.
    /// </summary>
    public void Reset(ulong held)
    {
        _first = 0;
        _count = 0;
        _recorded = held;
        Held = held;
        Pressed = 0;
    }

    private void Apply(Change change) => Held = change.Down ? Held | change.Bit : Held & ~change.Bit;

    private readonly record struct Change(ulong Bit, bool Down);
}
