using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The gunners' animation graphs: the bool "Shoot" flashes the muzzle, the trigger "Reload" plays the
/// reload, whose state carries <see cref="StateReload"/> so that leaving it refills the magazines.
/// The reload is tested first, so an empty magazine never waits for the shooting clip.
/// </summary>
public static class GunnerAnimation
{
    public const string IdleState = "Idle";
    public const string ShootState = "Shoot";
    public const string ReloadState = "Reload";

    /// <summary>Object names the clips animate: the gun held in the arms and the flash at the muzzle.</summary>
    public const string GunPath = "_weaponSpr"; // the gun picture the weapon manager swaps
    public const string FlashPath = "MuzzleFlash";

    public const float LeaderReloadSeconds = 1.0f;
    public const float AutoReloadSeconds = 1.2f;
    public const float FlashSeconds = 0.1f;

    public static readonly AnimatorController Leader = Build("LeaderGunner", LeaderReloadSeconds);

    public static readonly AnimatorController AutoGunner = Build("AutoGunner", AutoReloadSeconds);

    private static AnimatorController Build(string name, float reloadSeconds)
    {
        var c = new AnimatorController(name);
        c.AddBool(BaseCharacter.ShootParameter).AddTrigger(BaseCharacter.ReloadParameter);

        var idle = new AnimationClip($"{name}/idle", 0.5f, loop: true).AnimateSprite(FlashPath, (0f, null));

        var shootClip = new AnimationClip($"{name}/shoot", FlashSeconds * 2f, loop: true);
        shootClip.AnimateSprite(FlashPath, (0f, Art.Muzzle[0]), (FlashSeconds, Art.Muzzle[1]));

        // The gun dips and comes back up while the magazine is changed; it ends level again.
        var reloadClip = new AnimationClip($"{name}/reload", reloadSeconds, loop: false)
            .AnimateSprite(FlashPath, (0f, null))
            .AnimateRotation(GunPath, (0f, 0f), (reloadSeconds * 0.3f, -40f), (reloadSeconds * 0.7f, -40f), (reloadSeconds, 0f));

        var idleState = c.AddState(IdleState, idle);
        var shoot = c.AddState(ShootState, shootClip);
        var reload = c.AddState(ReloadState, reloadClip, new StateReload());
        c.DefaultState = idleState;

        idleState.To(reload).WhenTrigger(BaseCharacter.ReloadParameter);
        shoot.To(reload).WhenTrigger(BaseCharacter.ReloadParameter);
        idleState.To(shoot).When(BaseCharacter.ShootParameter, true);
        shoot.To(idleState).When(BaseCharacter.ShootParameter, false);
        reload.To(idleState).AfterExitTime(1f);
        return c;
    }
}
