using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// A first-time hint: shown while its moment lasts until the player dismisses it (a click, any key
/// or a gamepad button) or does what it teaches, then never again, which the store keeps among its records (apart from the
/// progress keys). It only reads: every press still goes to whatever lies under it, so a click that
/// dismisses a hint on the field also aims and fires. The record is read each time the hint's object
/// comes alive, so hints asked for again in the settings show at the next battle or visit.
/// </summary>
public class FirstTimeHint : GameBehaviour
{
    public SceneObject hint = null!;
    /// <summary>The record that says the hint has been seen; 1 from then on, 0 (or none) to show it.</summary>
    public string record = "";
    /// <summary>When the hint may show (after the briefing, after the hint before it); always when not set.</summary>
    public Func<bool>? showWhen;
    /// <summary>What the hint teaches, done: the hint is seen without being dismissed.</summary>
    public Func<bool>? doneWhen;

    private bool _seen;
    private bool _read;
    private bool _shownLastFrame;

    /// <summary>The player has seen the hint, in this run or an earlier one.</summary>
    public bool Seen => _seen;

    protected override void OnEnable()
    {
        _read = false;
        _shownLastFrame = false;
    }

    protected override void OnEveryFrame()
    {
        if (!_read)
        {
            _seen = Store.ReadRecord(record) != 0;
            _read = true;
        }
        // Only a press made while the hint was already in sight dismisses it: the press that put the
        // hint before it away does not put this one away in the same frame.
        bool dismissed = _shownLastFrame && (Input.PrimaryPressed || Input.AnyKeyPressed || Input.AnyPadPressed);
        if (!_seen && (dismissed || doneWhen?.Invoke() == true))
        {
            _seen = true;
            Store.WriteRecord(record, 1);
        }
        bool shown = !_seen && (showWhen?.Invoke() ?? true);
        _shownLastFrame = shown;
        if (hint.ActiveSelf != shown) hint.SetActive(shown);
    }
}
