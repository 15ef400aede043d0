using System.Numerics;

namespace Palisade.Art;

/// <summary>A sprite name split at its slashes: "enemy/melee0/walk/2" has parts enemy, melee0, walk, 2.</summary>
public readonly struct SpriteKey
{
    public SpriteKey(string name)
    {
        Name = name;
        Parts = name.Split('/');
    }

    public string Name { get; }

    public string[] Parts { get; }

    /// <summary>Part <paramref name="i"/>, or "" when the name is shorter.</summary>
    public string Part(int i) => i < Parts.Length ? Parts[i] : "";

    /// <summary>Part <paramref name="i"/> read as a whole number, or <paramref name="fallback"/>.</summary>
    public int Number(int i, int fallback = 0) =>
        int.TryParse(Part(i), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : fallback;

    /// <summary>A stable small number derived from the name, for variety that never changes between runs.</summary>
    public int Hash
    {
        get
        {
            uint h = 2166136261;
            foreach (char ch in Name) h = (h ^ ch) * 16777619;
            return (int)(h & 0x7FFFFFFF);
        }
    }

    public override string ToString() => Name;
}

/// <summary>Paints one sprite into a canvas that has the sprite's pixel size.</summary>
public delegate void Painter(Canvas canvas, SpriteKey key);

/// <summary>
/// The painters, by sprite name. A pattern is a name whose parts may be "*" (any one part) or end
/// in "**" (any rest). An exact name wins over a pattern; among patterns, the one with more literal
/// parts wins. Sizes are not the registry's: every sprite states its own (the game's sprite catalog).
/// </summary>
public sealed class ArtRegistry
{
    private readonly Dictionary<string, Entry> _exact = new(StringComparer.Ordinal);
    private readonly List<Entry> _patterns = new();

    public sealed record Entry(string Pattern, Painter Painter, bool CanvasPixels);

    /// <summary>
    /// Registers a painter; <paramref name="canvasPixels"/> marks HUD art drawn by image widgets, whose
    /// sizes are canvas pixels rather than world units.
    /// </summary>
    public ArtRegistry Add(string pattern, Painter painter, bool canvasPixels = false)
    {
        var e = new Entry(pattern, painter, canvasPixels);
        if (pattern.Contains('*')) _patterns.Add(e);
        else _exact[pattern] = e;
        return this;
    }

    public IEnumerable<Entry> Entries => _exact.Values.Concat(_patterns);

    public bool HasPainter(string name) => Find(name) is not null;

    public Entry? Find(string name)
    {
        if (_exact.TryGetValue(name, out var e)) return e;
        var parts = name.Split('/');
        Entry? best = null;
        int bestScore = -1;
        foreach (var p in _patterns)
        {
            int score = Match(p.Pattern.Split('/'), parts);
            if (score > bestScore)
            {
                best = p;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>Literal parts matched, or -1 when the pattern does not match.</summary>
    private static int Match(string[] pattern, string[] parts)
    {
        int literal = 0;
        for (int i = 0; i < pattern.Length; i++)
        {
            if (pattern[i] == "**") return literal;
            if (i >= parts.Length) return -1;
            if (pattern[i] == "*") continue;
            if (!string.Equals(pattern[i], parts[i], StringComparison.Ordinal)) return -1;
            literal++;
        }
        return pattern.Length == parts.Length ? literal : -1;
    }

    /// <summary>Paints <paramref name="name"/>, or the labelled placeholder when no painter knows it.</summary>
    public void Paint(Canvas canvas, string name)
    {
        var key = new SpriteKey(name);
        var e = Find(name);
        if (e is null) Placeholder.Paint(canvas, key);
        else e.Painter(canvas, key);
    }

    /// <summary>Every painter the game ships.</summary>
    public static ArtRegistry CreateDefault()
    {
        var r = new ArtRegistry();
        Backgrounds.Register(r);
        BarrierArt.Register(r);
        Defenders.Register(r);
        Enemies.Register(r);
        Effects.Register(r);
        Hud.Register(r);
        HomeArt.Register(r);
        ShowcaseArt.Register(r);
        ShopArt.Register(r);
        ComfortArt.Register(r);
        return r;
    }
}
