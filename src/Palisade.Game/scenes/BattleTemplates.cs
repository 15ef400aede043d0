using System.Collections.Immutable;
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>The small templates the enemies clone: the dropped coin, the strike and blood effects and their bullets.</summary>
public sealed class BattleTemplates
{
    private readonly Dictionary<EnemyBulletKind, Template> _bullets = new();

    public BattleTemplates()
    {
        Coin = new Template("Coin", root =>
        {
            root.AddComponent<SpriteRenderer>(r => { r.Sprite = Art.Coin[0]; r.SortingOrder = SortingOrders.Coins; });
            root.AddComponent<Animator>(a => a.Controller = EnemyAnimation.Coin);
            // Rises and fades out of the way: the coin itself is paid by the enemy's death.
            root.AddComponent<Body2D>(b => b.Velocity = new Vector2(0f, 1.6f));
            root.AddComponent<LifeTime>(t => t.timeLive = 0.8f);
        });
        StrikeEffect = Effect("StrikeEffect", Art.Strike, EnemyAnimation.Strike, 0.3f);
        Blood = Effect("Blood", Art.Blood, EnemyAnimation.Blood, 0.3f);
    }

    public Template Coin { get; }

    public Template StrikeEffect { get; }

    public Template Blood { get; }

    /// <summary>The bullet template for a shooting kind's numbers (one per distinct set of numbers).</summary>
    public Template Bullet(EnemyBulletKind kind)
    {
        if (_bullets.TryGetValue(kind, out var t)) return t;
        t = new Template("EnemyBullet", root =>
        {
            root.Layer = GameLayers.EnemyBullet;
            root.AddComponent<SpriteRenderer>(r => { r.Sprite = Art.EnemyBullet; r.SortingOrder = SortingOrders.Bullets; });
            root.AddComponent<Body2D>();
            root.AddComponent<BoxCollider2D>(c => c.Size = Art.EnemyBullet.Size);
            root.AddComponent<EnemyBullet>(b =>
            {
                b.speed = kind.Speed;
                b._damage = kind.Damage;
                b.timeToLive = kind.TimeToLive;
            });
        });
        _bullets[kind] = t;
        return t;
    }

    private static Template Effect(string name, ImmutableArray<Sprite> frames, AnimatorController clip, float seconds) =>
        new(name, root =>
        {
            root.AddComponent<SpriteRenderer>(r => { r.Sprite = frames[0]; r.SortingOrder = SortingOrders.Effects; });
            root.AddComponent<Animator>(a => a.Controller = clip);
            root.AddComponent<LifeTime>(t => t.timeLive = seconds);
        });
}
