using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The HUD's bar of the boss's hit points: shown while the level's boss is on the field, gone once it
/// dies or the battle has ended. It only reads the boss, so it changes nothing in the battle.
/// </summary>
public class BossHealthBar : GameBehaviour
{
    public EnemyGenerate spawner = null!;
    public UIManager ui = null!;

    /// <summary>The bar as a whole, its fill and its hit-point count.</summary>
    public SceneObject bar = null!;
    public Image fill = null!;
    public Text hitPoints = null!;

    protected override void OnEveryFrame()
    {
        var boss = spawner.Boss;
        bool shown = boss is not null && IsFighting(boss) && ui.EndedWith is null;
        if (bar.ActiveSelf != shown) bar.SetActive(shown);
        if (!shown) return;
        // Until its first frame the boss has not taken up its hit points yet: it is at full health.
        int current = boss!.currentHealth > 0 ? boss.currentHealth : boss.healthMax;
        fill.FillAmount = boss.healthMax > 0 ? (float)current / boss.healthMax : 0f;
        hitPoints.SetNumber(current);
    }

    private static bool IsFighting(EnemyHealth boss) =>
        SceneObject.IsAlive(boss.SceneObject)
        && boss.SceneObject.GetComponent<BaseEnemyController>() is { currentState: not BaseEnemyController.STATE.DIE };
}
