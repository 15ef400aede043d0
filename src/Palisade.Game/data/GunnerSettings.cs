using System.Globalization;
using System.Numerics;

namespace Palisade.Game;

/// <summary>The numbers of one player bullet: what a gun's shot does.</summary>
public sealed record PlayerBulletKind(int Damage, float Speed, float TimeToLive);

/// <summary>The leader gunner's magazine, cool-down and aim window.</summary>
public sealed record LeaderGunnerSettings(int BulletTotal, float CoolDown, float MinAngular, float MaxAngular);

/// <summary>The automatic gunner's magazine, cool-down, firing direction and bullet.</summary>
public sealed record AutoGunnerSettings(int BulletTotal, float CoolDown, Vector2 Direction, PlayerBulletKind Bullet);

/// <summary>
/// The gunners' tuning as authored in Guns.json: one bullet per gun the shop sells (gun 0 first, in
/// order), the leader gunner and the automatic gunner.
/// </summary>
public sealed class GunnerSettings
{
    public const string File = "Guns.json";

    /// <summary>Fastest bullet allowed: faster ones could pass an enemy between two physics steps.</summary>
    public const float MaxBulletSpeed = 50f;

    private GunnerSettings(PlayerBulletKind[] guns, LeaderGunnerSettings leader, AutoGunnerSettings auto)
    {
        Guns = guns;
        Leader = leader;
        AutoGunner = auto;
    }

    /// <summary>Bullet of each gun, by gun number.</summary>
    public IReadOnlyList<PlayerBulletKind> Guns { get; }

    public LeaderGunnerSettings Leader { get; }

    public AutoGunnerSettings AutoGunner { get; }

    /// <summary>Reads the file's text; errors name the file as <paramref name="file"/> (its path when read from a folder).</summary>
    public static GunnerSettings Parse(string json) => Parse(File, json);

    /// <inheritdoc cref="Parse(string)"/>
    public static GunnerSettings Parse(string file, string json)
    {
        using var doc = JsonFields.Parse(file, json);
        var root = new JsonFields(file, "", doc.RootElement);
        var list = root.Array("guns", Arsenal.Guns);
        if (list.Count != Arsenal.Guns)
            throw root.Error("guns", $"needs exactly {Arsenal.Guns} entries (one per gun), has {list.Count}");
        var guns = new PlayerBulletKind[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var g = new JsonFields(file, $"guns[{i}]", list[i]);
            guns[i] = BulletOf(g);
            g.RejectUnknown();
        }

        var l = root.Object("leader");
        var min = l.Float("minAngular", -180f, 180f);
        var max = l.Float("maxAngular", -180f, 180f);
        if (min > max) throw l.Error("minAngular", $"must not be above maxAngular ({min.ToString(CultureInfo.InvariantCulture)} > {max.ToString(CultureInfo.InvariantCulture)})");
        var leader = new LeaderGunnerSettings(l.Int("bulletTotal", 1, 10000), l.Float("coolDown", 0f, 60f), min, max);
        l.RejectUnknown();

        var a = root.Object("autoGunner");
        var d = a.Object("direction");
        var direction = new Vector2(d.Float("x", -1000f, 1000f), d.Float("y", -1000f, 1000f));
        d.RejectUnknown();
        // A direction without length would send every bullet nowhere.
        if (direction.Length() <= 0.00001f) throw a.Error("direction", "must not be the zero vector");
        var b = a.Object("bullet");
        var autoBullet = BulletOf(b);
        b.RejectUnknown();
        var auto = new AutoGunnerSettings(a.Int("bulletTotal", 1, 10000), a.Float("coolDown", 0f, 60f), direction, autoBullet);
        a.RejectUnknown();

        root.RejectUnknown();
        return new GunnerSettings(guns, leader, auto);
    }

    private static PlayerBulletKind BulletOf(JsonFields f) =>
        new(f.Int("damage", 0), f.Float("speed", 0.01f, MaxBulletSpeed), f.Float("timeToLive", 0.01f, 60f));
}
