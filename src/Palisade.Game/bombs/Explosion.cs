using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// A bomb's blast: sounds once, and every live enemy whose collider enters the blast area takes a
/// fixed blow. It does not remove itself (its object carries a <see cref="LifeTime"/>).
/// </summary>
public class Explosion : GameBehaviour
{
    /// <summary>Damage dealt to each live enemy entering the blast, whatever the bomb's own damage.</summary>
    public const int BlastDamage = 35;

    protected override void OnFirstFrame() => Run.AudioManager.Instance.PlayExplosion();

    protected override void OnTriggerContact(Collider2D other)
    {
        var obj = other.SceneObject;
        if (!obj.CompareTag(GameTags.Enemy)) return;
        if (obj.GetComponent<BaseEnemyController>()!.currentState == BaseEnemyController.STATE.DIE) return;
        obj.GetComponent<EnemyHealth>()!.TakeDamage(BlastDamage);
    }
}
