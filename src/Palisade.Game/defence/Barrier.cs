using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The wall the player defends: its level and life come from the barrier upgrades bought in the
/// shop; blows take life, the sprite shows two damage stages, and at zero life the battle is lost.
/// </summary>
public class Barrier : GameBehaviour
{
    /// <summary>Levels the barrier has: level k is taken when upgrades 1 to k - 1 are all bought.</summary>
    public const int Levels = 4;

    public int[] maxLife = Array.Empty<int>();
    public Sprite[] level1 = Array.Empty<Sprite>();
    public Sprite[] level2 = Array.Empty<Sprite>();
    public Sprite[] level3 = Array.Empty<Sprite>();
    public Sprite[] level4 = Array.Empty<Sprite>();
    public Sprite[] currentLevel = Array.Empty<Sprite>();
    private int currentLife;
    private int _maxLife;
    private SpriteRenderer? _renderer;

    internal int CurrentLife => currentLife;

    internal int MaxLife => _maxLife;

    protected override void OnFirstFrame() => GetMaxLife();

    public void GetMaxLife()
    {
        for (int k = 1; k <= Levels; k++)
        {
            if (Store.Read(ProgressKeys.Barrier(k)) != 0) continue;
            SetLevel(k);
            return;
        }
        // Every upgrade bought: the strongest barrier there is.
        SetLevel(Levels);
    }

    private void SetLevel(int k)
    {
        currentLife = maxLife[k - 1];
        _maxLife = maxLife[k - 1];
        currentLevel = k switch { 1 => level1, 2 => level2, 3 => level3, _ => level4 };
    }

    protected override void OnEveryFrame()
    {
        float life = currentLife;
        float full = _maxLife;
        if (life <= 0.75f * full && life > 0.5f * full) SetSprite(currentLevel[1]);
        else if (life <= 0.5f * full && life > 0) SetSprite(currentLevel[2]);
    }

    public void TakeDamage(int _damage)
    {
        int result = unchecked(currentLife - _damage);
        if (result >= 1)
        {
            currentLife = result;
        }
        else
        {
            currentLife = 0;
            Fall();
        }
        Run.UIManager._instance.SetBarrierLife((float)currentLife / _maxLife);
    }

    private void Fall()
    {
        SetSprite(currentLevel[3]);
        Run.UIManager._instance.ShowGameOver();
    }

    private void SetSprite(Sprite sprite)
    {
        _renderer ??= GetComponent<SpriteRenderer>();
        _renderer!.Sprite = sprite;
    }
}
