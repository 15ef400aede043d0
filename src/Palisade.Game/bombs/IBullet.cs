using System.Numerics;

namespace Palisade.Game;

/// <summary>A projectile that can be given a damage and launched at a point.</summary>
public interface IBullet
{
    void SetDamage(int damage);

    void Fire(Vector3 target);
}
