using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The first battles' hint that pressing and holding on the field aims and fires: shown once the
/// briefing has gone, until the player's gunner has fired for the first time, which the store keeps
/// among its records (apart from the progress keys) so that later battles show it no more. It only
/// reads the battle, and takes no presses.
/// </summary>
public class FireHint : GameBehaviour
{
    /// <summary>The record that says the player has fired once; 1 from then on.</summary>
    public const string FiredRecord = "HintFired";

    public const string HintText = "Press and hold on the field to aim and fire";

    public SceneObject hint = null!;
    public SceneObject briefing = null!;
    /// <summary>The player's gunner; the battle's leader gunner when not set.</summary>
    public BaseCharacter? leader;
    public UIManager ui = null!;

    private bool _learnt;

    protected override void OnFirstFrame()
    {
        leader ??= FindObjectOfType<LeaderController>();
        _learnt = Store.ReadRecord(FiredRecord) != 0;
    }

    protected override void OnEveryFrame()
    {
        if (!_learnt && leader is { shots: > 0 })
        {
            _learnt = true;
            Store.WriteRecord(FiredRecord, 1);
        }
        bool shown = !_learnt && !briefing.ActiveSelf && ui.EndedWith is null;
        if (hint.ActiveSelf != shown) hint.SetActive(shown);
    }
}
