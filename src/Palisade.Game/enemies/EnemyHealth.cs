using Palisade.Engine;

namespace Palisade.Game;

/// <summary>An enemy's hit points: survived hits bleed, the last hit point kills and pays one coin.</summary>
public class EnemyHealth : GameBehaviour
{
    public int healthMax;
    public int currentHealth;
    private BaseEnemyController? _enemyController;
    public Template blood = null!;

    protected override void OnFirstFrame()
    {
        _enemyController = GetComponent<BaseEnemyController>()!;
        currentHealth = healthMax;
    }

    public void TakeDamage(int _damage)
    {
        int result = unchecked(currentHealth - _damage);
        if (result >= 1)
        {
            currentHealth = result;
            Instantiate(blood, Transform.Position, Transform.Rotation);
        }
        else
        {
            currentHealth = 0;
            Dead();
        }
    }

    private void Dead()
    {
        // A hit can land before the enemy's first frame (it was released this very frame).
        _enemyController ??= GetComponent<BaseEnemyController>()!;
        _enemyController.Die();
        Run.AudioManager.Instance.PlayEnemyBroken();
        Run.GameManager._instance.AddCoin(1);
    }
}
