using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// What both gunners share: arms, muzzle, magazine, cool-down and the animation they drive.
/// Subclasses decide how they aim and when they fire; the animation's reload state refills them
/// through <see cref="Reload"/>.
/// </summary>
public class BaseCharacter : GameBehaviour
{
    /// <summary>Parameter names of the gunners' animation graphs.</summary>
    public const string ShootParameter = "Shoot";
    public const string ReloadParameter = "Reload";

    public SceneObject leftHand = null!;
    public SceneObject rightHand = null!;
    public SceneObject shootPos = null!;
    public Vector2 _direction;
    public SceneObject crossHair = null!;
    public float maxAngular;
    public float minAngular;
    public Template bulletObj = null!;
    public float coolDown;
    public float _timer;
    protected Animator _animator = null!;
    public bool isShoot;
    public bool isReload;
    public int bulletTotal;
    public int currentBulletTotal;
    protected float angular;

    /// <summary>Bullets this gunner has fired since the battle began (read by summaries and bots).</summary>
    public int shots;

    /// <summary>The last aim angle in degrees (the leader's; read by bots and tests).</summary>
    public float Angular => angular;

    protected override void OnFirstFrame()
    {
        _animator = GetComponent<Animator>()!;
        isShoot = false;
        isReload = false;
        currentBulletTotal = bulletTotal;
    }

    protected override void OnEveryFrame()
    {
    }

    public virtual void Reload()
    {
    }

    /// <summary>The aim angle of a vector: atan2 in degrees, from -180 to 180.</summary>
    protected static float AngleOf(Vector2 v) => Angles.Of(v);

    /// <summary>Clones a bullet at the muzzle, turned to <paramref name="angle"/>, and sends it along the aim.</summary>
    protected void Fire(Template bullet, float angle)
    {
        var clone = Instantiate(bullet, shootPos.Transform.Position, Angles.AboutZ(angle));
        clone.GetComponent<Bullet>()!.SetDirection(Vectors.Normalized(_direction));
        shots++;
    }
}
