using System.Globalization;
using System.Numerics;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

/// <summary>
/// A quiet battle (nothing released) with the bomber's numbers as a test wants them, enemies put on
/// the field by hand, and bombs thrown from anywhere at anything.
/// </summary>
internal static class BombFixtures
{
    /// <summary>Feet height at which an enemy stands across the bomber's look-out line.</summary>
    public const float OnLineY = -3.3f;

    /// <summary>Feet height well clear of the look-out line.</summary>
    public const float OffLineY = 1.5f;

    public static string BombsJson(float coolDown = 2.5f, int kinds = 3, float explosionTimeLive = 0.5f)
    {
        var inv = CultureInfo.InvariantCulture;
        string[] names = { "Grenade", "Dynamite", "Bomb" };
        var list = string.Join(",", names.Take(kinds).Select(n =>
            $"{{\"name\":\"{n}\",\"lifeTime\":3,\"speed\":3,\"speedUpOverTime\":0.5,\"hitDistance\":0.2,\"ballisticOffset\":0.5}}"));
        return $"{{\"bomber\":{{\"coolDown\":{coolDown.ToString(inv)}}},\"explosion\":{{\"radius\":1.1,\"height\":0.6,\"timeLive\":{explosionTimeLive.ToString(inv)}}},\"bombs\":[{list}]}}";
    }

    public static GameContent Content(string? bombsJson = null) =>
        GameContent.FromText(TestContent.LevelJson(new Dictionary<int, TestContent.Recipe>()), TestContent.ShippedText(GameContent.EnemiesFile),
            TestContent.BattlefieldJson(), bombsJson: bombsJson);

    /// <summary>A battle at level 0 that releases nothing; <paramref name="bombs"/> are the stored counts of the kinds.</summary>
    public static BattleWorld Battle(int[]? bombs = null, string? bombsJson = null)
    {
        var store = new List<(string, int)>();
        if (bombs is not null)
            for (int i = 0; i < bombs.Length; i++) store.Add((ProgressKeys.Bomb(i), bombs[i]));
        return BattleWorld.Battle(0, content: Content(bombsJson), store: store.ToArray());
    }

    /// <summary>A melee enemy standing still (unless given a speed) with its feet at <paramref name="feet"/>.</summary>
    public static SceneObject PlaceEnemy(BattleWorld w, Vector3 feet, int health = 100000, float speed = 0f)
    {
        var enemy = w.World.Clone(GameContent.Default.EnemyTemplates["city-melee"], feet);
        enemy.GetComponent<EnemyController>()!._moveSpeed = speed;
        var h = enemy.GetComponent<EnemyHealth>()!;
        h.healthMax = health;
        h.currentHealth = health;
        return enemy;
    }

    public static int Health(SceneObject enemy) => enemy.GetComponent<EnemyHealth>()!.currentHealth;

    public static BomberController Bomber(BattleWorld w) => w.The<BomberController>();

    /// <summary>The shipped explosion.</summary>
    public static Template Explosion() => BombTemplates.Explosion(GameContent.Default.Bombs);

    /// <summary>A bomb with the class's own defaults, except what <paramref name="tune"/> changes.</summary>
    public static Template DefaultBomb(Template explosion, Action<BulletArrow>? tune = null) =>
        new("TestBomb", root =>
        {
            root.AddComponent<SpriteRenderer>(r => r.Sprite = Art.Bombs[0]);
            root.AddComponent<BulletArrow>(b =>
            {
                b.explosion = explosion;
                tune?.Invoke(b);
            });
        });

    /// <summary>Clones a bomb at <paramref name="from"/> and launches it at <paramref name="to"/>.</summary>
    public static SceneObject Throw(BattleWorld w, Vector3 from, Vector3 to, Action<BulletArrow>? tune = null, float degrees = 0f)
    {
        var bomb = w.World.Clone(DefaultBomb(Explosion(), tune), from, Angles.AboutZ(degrees));
        bomb.GetComponent<BulletArrow>()!.Fire(to);
        return bomb;
    }

    public static IEnumerable<SceneObject> Explosions(BattleWorld w) => w.World.Objects.Where(o => o.Exists && o.Name == "Explosion");
}
