using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The enemy state machine: walk toward the barrier, attack at the attack line, idle for the
/// cool-down, attack again, until death. Melee enemies strike the barrier; shooting enemies fire
/// from the range line.
/// </summary>
public class BaseEnemyController : GameBehaviour
{
    public enum STATE
    {
        IDLE = 0,
        WALK = 1,
        ATTACK = 2,
        DIE = 3,
    }

    public enum TYPE
    {
        MELEE = 0,
        SHOOT = 1,
    }

    public float _moveSpeed;
    public TYPE currentType;
    public STATE currentState;
    private Animator? _animator;
    public float coolDown;
    protected float _timer;
    public Template coinObj = null!;
    public int damageToBarrier;
    public Template strikeEffect = null!;
    public SceneObject strikePos = null!;
    private EnemyWeapon? enemyWeapon;

    protected override void OnFirstFrame()
    {
        LookUp();
        // Killed in the very frame it was released (before this first frame): it stays dead.
        if (currentState == STATE.DIE) return;
        currentState = STATE.WALK;
        Walk();
    }

    private void LookUp()
    {
        enemyWeapon = GetComponent<EnemyWeapon>();
        _animator = GetComponent<Animator>()!;
    }

    protected override void OnEveryFrame()
    {
        switch (currentState)
        {
            case STATE.WALK:
                Walk();
                break;
            case STATE.ATTACK:
                Attack();
                break;
            case STATE.IDLE:
                _timer += Time.DeltaTime;
                _animator!.SetBool("Walk", false);
                if (coolDown <= _timer)
                {
                    Attack();
                    _timer = 0;
                }
                break;
            case STATE.DIE:
                break;
        }
    }

    public virtual void Die()
    {
        if (currentState == STATE.DIE) return;
        if (_animator is null) LookUp();
        _animator!.SetTrigger("Die");
        _moveSpeed = 0;
        currentState = STATE.DIE;
        var box = GetComponent<BoxCollider2D>();
        if (box is not null) box.Enabled = false;
        Instantiate(coinObj, Transform.Position, Transform.Rotation);
        Destroy(SceneObject, 2f);
        Run.LevelHandler.RemainingEnemy--;
    }

    public virtual void Attack()
    {
        if (currentState == STATE.ATTACK) return;
        if (_animator is null) LookUp();
        currentState = STATE.ATTACK;
        _moveSpeed = 0;
        if (currentType == TYPE.SHOOT)
        {
            _animator!.SetTrigger("Shoot");
            enemyWeapon!.Shoot();
        }
        if (currentType == TYPE.MELEE)
        {
            _animator!.SetTrigger("Attack");
            Run.AudioManager.Instance.PlayEnemyAttack();
        }
    }

    public virtual void Walk()
    {
        _animator!.SetBool("Walk", true);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X - Time.DeltaTime * _moveSpeed, p.Y, p.Z);
    }

    protected override void OnTriggerContact(Collider2D other)
    {
        var tag = other.SceneObject.Tag;
        if (tag == GameTags.Barrier && currentType == TYPE.MELEE) Attack();
        else if (tag == GameTags.RangeToShoot && currentType == TYPE.SHOOT) Attack();
    }

    /// <summary>Puts a freshly released enemy at its spawn position.</summary>
    public void SetOriginalPos(Vector3 _pos) => Transform.Position = _pos;

    /// <summary>Strike moment of the melee clip: the blow lands on the barrier.</summary>
    public void EndAttack()
    {
        // A dead enemy stays dead: a late strike event must neither revive it nor hurt the barrier.
        if (currentState == STATE.DIE) return;
        currentState = STATE.IDLE;
        FindObjectOfType<Barrier>()!.TakeDamage(damageToBarrier);
        Instantiate(strikeEffect, strikePos.Transform.Position, strikePos.Transform.Rotation);
    }

    /// <summary>End of the shooting clip.</summary>
    public void EndShoot()
    {
        if (currentState == STATE.DIE) return;
        currentState = STATE.IDLE;
    }
}
