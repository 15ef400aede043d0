using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The game's only player of sound effects: one instance registers itself for the whole run and
/// survives scene loads; a later scene's copy removes itself at once.
/// </summary>
public class AudioManager : Behaviour
{
    public AudioSource characterSound = null!;
    public AudioClip explosionSfx = null!;
    public AudioClip gun1Sfx = null!;
    public AudioClip enemyBrokenSfx = null!;
    public AudioClip enemyAttackSfx = null!;
    public AudioClip btnClickSfx = null!;

    private static AudioManager? instance;

    /// <summary>The registered instance.</summary>
    public static AudioManager Instance => instance!;

    protected override void OnCreated()
    {
        if (IsRegistered(instance, World))
        {
            DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
        World.Keep(SceneObject);
    }

    // A reference to a removed object counts as absent; so does one left over from another world
    // (a fresh application run in the same process, as tests and the simulator do).
    private static bool IsRegistered(AudioManager? registered, World world) =>
        registered is not null && registered.Exists && SceneObject.IsAlive(registered.SceneObject) && registered.World == world;

    public void PlayExplosion() => characterSound.PlayOneShot(explosionSfx, 1f);

    public void PlayGun1() => characterSound.PlayOneShot(gun1Sfx, 1f);

    public void PlayEnemyBroken() => characterSound.PlayOneShot(enemyBrokenSfx, 1f);

    public void PlayEnemyAttack() => characterSound.PlayOneShot(enemyAttackSfx, 1f);

    public void PlayBtn() => characterSound.PlayOneShot(btnClickSfx, 1f);

    internal static void ResetInstance() => instance = null;
}
