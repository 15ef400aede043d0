using Palisade.Engine;

namespace Palisade.Game;

/// <summary>An enemy's bullet: flies straight, points along its path, hurts only the barrier.</summary>
public class EnemyBullet : StraightShot
{
    protected override void OnTriggerContact(Collider2D other)
    {
        if (other.SceneObject.Tag != GameTags.Barrier) return;
        Destroy(SceneObject);
        other.SceneObject.GetComponent<Barrier>()!.TakeDamage(_damage);
    }
}
