using Palisade.Engine;

namespace Palisade.Game;

/// <summary>The behaviour the enemy templates carry; a seam for kinds that walk or attack differently.</summary>
public class EnemyController : BaseEnemyController
{
    protected override void OnFirstFrame() => base.OnFirstFrame();

    protected override void OnEveryFrame() => base.OnEveryFrame();

    public override void Walk() => base.Walk();

    public override void Attack() => base.Attack();

    protected override void OnTriggerContact(Collider2D other) => base.OnTriggerContact(other);
}
