using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The gunner the player aims: while the finger is on the field the crosshair follows it, both arms
/// turn toward it and the equipped gun fires, at once on a press and then on the cool-down while
/// held. Touches on the HUD's images are the HUD's, not the gunner's.
/// </summary>
public class LeaderController : BaseCharacter
{
    /// <summary>Seconds the fade image stays up before the battle starts again.</summary>
    public const float RestartSeconds = 5f;

    public SceneObject FadePng = null!;
    public WeaponManager _weapon = null!;

    protected override void OnEveryFrame()
    {
        _animator.SetBool(ShootParameter, isShoot);
        var input = Input;

        if (input.PrimaryPressed && !IsPointerOverUIObject())
        {
            if (Aim())
            {
                isShoot = true;
                RotateArm(angular, leftHand);
                RotateArm(angular, rightHand);
                if (currentBulletTotal == 0)
                {
                    if (!isReload) StartReload();
                }
                else if (currentBulletTotal >= 1)
                {
                    // A press fires straight away, whatever the cool-down says.
                    Run.AudioManager.Instance.PlayGun1();
                    _timer = 0f;
                    currentBulletTotal--;
                    Fire(_weapon.currentBullet, angular);
                }
            }
        }

        if (input.PrimaryHeld && !IsPointerOverUIObject())
        {
            if (Aim())
            {
                isShoot = true;
                RotateArm(angular, leftHand);
                RotateArm(angular, rightHand);
                _timer += Time.DeltaTime;
                if (currentBulletTotal == 0 && !isReload)
                {
                    StartReload();
                }
                else if (_timer >= coolDown && currentBulletTotal >= 1)
                {
                    currentBulletTotal--;
                    Run.AudioManager.Instance.PlayGun1();
                    _timer = 0f; // time beyond the cool-down is dropped
                    Fire(_weapon.currentBullet, angular);
                }
            }
        }

        if (input.PrimaryReleased) isShoot = false;
    }

    /// <summary>
    /// Moves the crosshair under the pointer and takes the aim from the left hand to it; true when
    /// the angle lies inside [<see cref="BaseCharacter.minAngular"/>, <see cref="BaseCharacter.maxAngular"/>].
    /// </summary>
    private bool Aim()
    {
        var point = World.MainCamera!.ScreenToWorldPoint(Input.PointerPosition);
        var cross = crossHair.Transform;
        cross.Position = point;
        var p = cross.Position;
        cross.Position = new Vector3(p.X, p.Y, 0f);
        var hand = leftHand.Transform.Position;
        _direction = new Vector2(cross.Position.X - hand.X, cross.Position.Y - hand.Y);
        angular = AngleOf(_direction);
        return !(angular < minAngular || angular > maxAngular);
    }

    private void StartReload()
    {
        _animator.SetTrigger(ReloadParameter);
        isShoot = false;
        isReload = true;
    }

    public override void Reload()
    {
        currentBulletTotal = bulletTotal;
        isReload = false;
    }

    /// <summary>Sets the world rotation of <paramref name="_hand"/> to <paramref name="alpha"/> degrees about the screen normal.</summary>
    public void RotateArm(float alpha, SceneObject _hand) => _hand.Transform.Rotation = Angles.AboutZ(alpha);

    /// <summary>True when some UI widget under the pointer carries an image.</summary>
    private bool IsPointerOverUIObject() => World.Ui.IsOverImage(Input.PointerPosition);

    /// <summary>
    /// Shows the fade image and loads this battle again after <see cref="RestartSeconds"/> of game
    /// time. The wait stands still with game time: paused, it goes on when the battle resumes; once
    /// the battle has ended, its panel's controls (drawn over the fade) are the way out.
    /// </summary>
    public void Restart()
    {
        FadePng.SetActive(true);
        StartSequence(Wait());
    }

    private IEnumerator<Palisade.Engine.Wait> Wait()
    {
        yield return Palisade.Engine.Wait.ForSeconds(RestartSeconds);
        FadePng.SetActive(false);
        // As every way out of a battle does: the battle after is not left at the speed control's 4x.
        Time.TimeScale = 1;
        Scenes.Load(Scenes.Current!.BuildIndex);
    }
}
