using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>A shooting enemy's gun: one bullet from each of its two muzzles per attack.</summary>
public class EnemyWeapon : GameBehaviour
{
    public Template enemyBullet = null!;
    public SceneObject shootPos1 = null!;
    public SceneObject shootPos2 = null!;
    public Vector2 _direction;

    public void Shoot()
    {
        Fire(shootPos1);
        Fire(shootPos2);
    }

    private void Fire(SceneObject muzzle)
    {
        float angle = Angles.Of(_direction);
        var bullet = Instantiate(enemyBullet, muzzle.Transform.Position, Angles.AboutZ(angle));
        bullet.GetComponent<EnemyBullet>()!.SetDirection(Vectors.Normalized(_direction));
    }
}
