using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The automatic gunner: fires along its authored direction every cool-down, whether or not anyone
/// stands in the line, with the same magazine and reload as the leader. It plays no shot sound.
/// </summary>
public class SniperController : BaseCharacter
{
    protected override void OnEveryFrame()
    {
        _animator.SetBool(ShootParameter, isShoot);
        _timer += Time.DeltaTime; // keeps counting while reloading
        if (currentBulletTotal == 0 && !isReload)
        {
            _animator.SetTrigger(ReloadParameter);
            isShoot = false;
            isReload = true;
            return;
        }
        if (_timer >= coolDown && currentBulletTotal >= 1)
        {
            isShoot = true;
            currentBulletTotal--;
            _timer = 0f;
            Fire(bulletObj, AngleOf(_direction));
        }
    }

    public override void Reload()
    {
        currentBulletTotal = bulletTotal;
        isReload = false;
        isShoot = true;
    }
}
