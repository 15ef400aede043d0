using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The player's bullet: launched once along its gunner's aim, points along its path, ends after its
/// lifetime and hurts the first enemy it touches. Walls and everything else are flown through.
/// </summary>
public class Bullet : StraightShot
{
    // Set by the first enemy hit: enemies met later in the same frame, before the removal, are not hurt.
    private bool _spent;

    protected override void OnTriggerContact(Collider2D other)
    {
        var tag = other.SceneObject.Tag;
        if (tag == GameTags.Wall) return;
        if (tag == GameTags.Enemy)
        {
            if (_spent) return;
            _spent = true;
            Destroy(SceneObject);
            other.SceneObject.GetComponent<EnemyHealth>()!.TakeDamage(_damage);
        }
    }
}
