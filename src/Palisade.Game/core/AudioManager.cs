using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The game's only player of sound effects: one instance registers itself for the whole run and
/// survives scene loads; a later scene's copy removes itself at once.
/// </summary>
public class AudioManager : GameBehaviour
{
    public AudioSource characterSound = null!;
    public AudioClip explosionSfx = null!;
    public AudioClip gun1Sfx = null!;
    public AudioClip enemyBrokenSfx = null!;
    public AudioClip enemyAttackSfx = null!;
    public AudioClip btnClickSfx = null!;

    // The registered instance ("instance", read through "Instance") is class-wide: it lives with the
    // run, in GameRun.AudioManager.

    protected override void OnCreated()
    {
        var registered = Run.AudioManager.instance;
        // A reference to a removed object counts as absent.
        if (registered is not null && registered.Exists && SceneObject.IsAlive(registered.SceneObject))
        {
            DestroyImmediate(SceneObject);
            return;
        }
        Run.AudioManager.instance = this;
        World.Keep(SceneObject);
    }

    public void PlayExplosion() => characterSound.PlayOneShot(explosionSfx, 1f);

    public void PlayGun1() => characterSound.PlayOneShot(gun1Sfx, 1f);

    public void PlayEnemyBroken() => characterSound.PlayOneShot(enemyBrokenSfx, 1f);

    public void PlayEnemyAttack() => characterSound.PlayOneShot(enemyAttackSfx, 1f);

    public void PlayBtn() => characterSound.PlayOneShot(btnClickSfx, 1f);
}
