using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The bomber: watches a horizontal line to its right and, whenever the first thing on it is a live
/// enemy, throws a bomb at that enemy on its own cool-down. Bomb kinds are used up in list order;
/// their counts come from the saved progress and are shown on the HUD.
/// </summary>
public class BomberController : GameBehaviour
{
    /// <summary>Length of the look-out line, world units.</summary>
    public const float LookOutLength = 8f;

    public SceneObject checkEnemyPoint = null!;
    public SceneObject firePos = null!;
    public float coolDown;
    private float timer;
    private Animator? animator;
    public List<Weapon> weaponList = new();

    // The counts handed to the HUD, refilled at each update rather than made anew.
    private readonly int[] _hudCounts = new int[Arsenal.BombKinds];

    /// <summary>Bombs thrown in this battle.</summary>
    public int BombsThrown { get; private set; }

    protected override void OnFirstFrame()
    {
        animator = GetComponent<Animator>();
        LoadWeapon();
    }

    protected override void OnEveryFrame() => CheckEnemies();

    private void LoadWeapon()
    {
        for (int i = 0; i < weaponList.Count; i++)
        {
            int stored = Store.Read(ProgressKeys.Bomb(i));
            weaponList[i].totalBomb = stored;
            weaponList[i].currentTotalBomb = stored;
        }
        ShowBombs();
    }

    /// <summary>The look-out and cool-down step.</summary>
    protected void CheckEnemies()
    {
        var p = checkEnemyPoint.Transform.Position;
        var origin = new Vector2(p.X, p.Y);
        var hit = World.Physics.Raycast(origin, Vector2.UnitX, LookOutLength, GameLayers.EnemyMask);
        World.Physics.DrawDebugLine(origin, origin + new Vector2(LookOutLength, 0f), Color.Yellow);
        if (!hit.Hit) return;
        var enemy = hit.Collider!.SceneObject;
        // Only the first collider counts: a dying enemy in front hides a live one behind it.
        if (enemy.GetComponent<BaseEnemyController>()!.currentState == BaseEnemyController.STATE.DIE) return;
        timer += Time.DeltaTime;
        if (timer < coolDown) return;
        timer = 0;
        FireBomb(enemy);
    }

    /// <summary>Throws one bomb at where <paramref name="_target"/> stands now, if any is left, and refreshes the HUD.</summary>
    public void FireBomb(SceneObject _target)
    {
        Launch(_target);
        ShowBombs();
    }

    public void Attack(SceneObject _target) => FireBomb(_target);

    public void Attack2(SceneObject _target) => Fire(_target);

    /// <summary>Throws like <see cref="FireBomb"/>, then steps the class-wide bomb once and looks out once more.</summary>
    public void Fire(SceneObject _target)
    {
        Launch(_target);
        // Nothing ever holds a bomb there; an empty reference, or one to a removed bomb, is passed over.
        if (Run.BulletArrow.Arrow is { Exists: true } arrow && SceneObject.IsAlive(arrow.SceneObject)) arrow.FlightStep();
        CheckEnemies();
        ShowBombs();
    }

    private void Launch(SceneObject _target)
    {
        Weapon? weapon = null;
        for (int i = 0; i < weaponList.Count; i++)
        {
            if (weaponList[i].currentTotalBomb >= 1)
            {
                weapon = weaponList[i];
                break;
            }
        }
        if (weapon is null) return;
        (animator ??= GetComponent<Animator>())!.SetTrigger(BomberAnimation.Attack);
        weapon.currentTotalBomb--;
        var fire = firePos.Transform;
        var bomb = Instantiate(weapon.bombObj, fire.Position, fire.Rotation);
        BombsThrown++;
        bomb.GetComponent<BulletArrow>()!.Fire(_target.Transform.Position);
    }

    private void ShowBombs()
    {
        var counts = _hudCounts;
        Array.Clear(counts);
        // The HUD has three places; a longer list shows its first three.
        for (int i = 0; i < weaponList.Count && i < counts.Length; i++) counts[i] = weaponList[i].currentTotalBomb;
        Run.UIManager._instance.ShowBombText(counts);
    }
}
