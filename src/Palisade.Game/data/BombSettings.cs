/*
 * Turns the text of a bomb data file into the checked numbers a battle's bomber works with.
 * GameContent calls Parse, which reads the bomber, the explosion and then the list of kinds, and
 * builds the settings only once all of them have passed. A bad value throws on the way, so no
 * half-filled settings come out. The records have init-only properties, which lets several
 * contents share one shipped instance.
 */
using System.Text.Json;

namespace Palisade.Game;

/// <summary>The numbers of one bomb kind: its flight and its lifetime.</summary>
public sealed record BombKind
{
    public required string Name { get; init; }
    public required float LifeTime { get; init; }
    public required float Speed { get; init; }
    public required float SpeedUpOverTime { get; init; }
    public required float HitDistance { get; init; }
    public required float BallisticOffset { get; init; }
    public required bool FreezeRotation { get; init; }
}

/// <summary>The bomber's authored numbers: its cool-down, the explosion, and up to <see cref="Arsenal.BombKinds"/> bomb kinds in order of use.</summary>
public sealed record BombSettings
{
    public required float CoolDown { get; init; }

    /// <summary>Radius of the blast area, world units.</summary>
    public required float ExplosionRadius { get; init; }

    /// <summary>Height of the blast's centre above the point where the bomb landed.</summary>
    public required float ExplosionHeight { get; init; }

    /// <summary>Seconds the explosion stays after its first frame.</summary>
    public required float ExplosionTimeLive { get; init; }

    /// <summary>
    /// Holds at least one kind but may be shorter than Arsenal.BombKinds, so check an index against
    /// this list's own count.
    /// </summary>
    public required IReadOnlyList<BombKind> Kinds { get; init; }

    /// <summary>
    /// The file argument only labels errors; the text to read comes in through json.
    /// </summary>
    internal static BombSettings Parse(string file, string json)
    {
        using var doc = JsonFields.Parse(file, json);
        var root = new JsonFields(file, "", doc.RootElement);

        var bomber = root.Object("bomber");
        float coolDown = bomber.Float("coolDown", 0f, 60f);
        bomber.RejectUnknown();

        var blast = root.Object("explosion");
        float radius = blast.Float("radius", 0.125f, 10f);
        float height = blast.Float("height", -5f, 5f);
        float timeLive = blast.Float("timeLive", 0.125f, 60f);
        blast.RejectUnknown();

        var list = root.Array("bombs", 1);
        // The limit is the entry count of the shipped Bombs.json, so a data folder may list fewer
        // kinds but not more.
        if (list.Count > Arsenal.BombKinds) throw root.Error("bombs", $"has {list.Count} entries; the bomber carries at most {Arsenal.BombKinds} kinds (one HUD counter each)");
        root.RejectUnknown();

        var kinds = new List<BombKind>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            // The indexed path makes an error in the third entry name bombs[2].
            var b = new JsonFields(file, $"bombs[{i}]", list[i]);
            var kind = new BombKind
            {
                Name = b.String("name"),
                LifeTime = b.Float("lifeTime", 0.125f, 60f),
                Speed = b.Float("speed", 0f, 100f),
                SpeedUpOverTime = b.Float("speedUpOverTime", 0f, 100f),
                HitDistance = b.Float("hitDistance", 0f, 10f),
                BallisticOffset = b.Float("ballisticOffset", -10f, 10f),
                FreezeRotation = Bool(b, "freezeRotation"),
            };
            // Either number alone is enough: speed 0 with speedUpOverTime 5 passes, 0 with 0 is
            // refused. The ranges above start at 0, so the two cannot cancel out.
            if (kind.Speed == 0f && kind.SpeedUpOverTime == 0f)
                throw b.Error("speed", "a bomb with speed 0 and speedUpOverTime 0 never moves");
            // Comes after the last read of the entry, optional freezeRotation included, since a
            // field counts as known by being read.
            b.RejectUnknown();
            kinds.Add(kind);
        }
        return new BombSettings
        {
            CoolDown = coolDown,
            ExplosionRadius = radius,
            ExplosionHeight = height,
            ExplosionTimeLive = timeLive,
            Kinds = kinds,
        };
    }

    /// <summary>
    /// An absent field means false, while a value of another type, such as the string "true" or the
    /// number 1, throws.
    /// </summary>
    private static bool Bool(JsonFields fields, string name)
    {
        var v = fields.Optional(name);
        if (v is null) return false;
        return v.Value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw fields.Error(name, $"expected true or false, found {JsonFields.Describe(v.Value)}"),
        };
    }
}
