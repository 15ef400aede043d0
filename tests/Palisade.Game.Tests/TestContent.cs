using System.Globalization;
using System.Text;
using Palisade.Game;

namespace Palisade.Game.Tests;

/// <summary>Hand-made level data on top of the shipped enemy kinds: tests author the recipes they need.</summary>
internal static class TestContent
{
    public static string ShippedText(string file) => GameContent.ShippedText(file);

    /// <summary>One level's recipe: its interval and its entries (kind name, total).</summary>
    public sealed record Recipe(float GenRate, params (string Kind, int Total)[] Entries);

    /// <summary>
    /// Twenty levels: <paramref name="recipes"/> gives the levels that matter, every other level gets
    /// a slow recipe with just enough entries for the spawner's table.
    /// </summary>
    public static GameContent Levels(IReadOnlyDictionary<int, Recipe> recipes, float deltaTimer = 0f, float deltaPos = 0f,
        int[]? barrierMaxLife = null, string? enemiesJson = null, int levelCount = GameContent.LevelCount, string? shopJson = null)
    {
        return GameContent.FromText(LevelJson(recipes, levelCount), enemiesJson ?? ShippedText(GameContent.EnemiesFile),
            BattlefieldJson(deltaTimer, deltaPos, barrierMaxLife), shopJson: shopJson);
    }

    public static GameContent Level(int level, Recipe recipe, float deltaTimer = 0f, float deltaPos = 0f, int[]? barrierMaxLife = null, string? enemiesJson = null) =>
        Levels(new Dictionary<int, Recipe> { [level] = recipe }, deltaTimer, deltaPos, barrierMaxLife, enemiesJson);

    /// <summary>A level that never releases anything during a test: for enemies placed by hand.</summary>
    public static GameContent Quiet(int[]? barrierMaxLife = null, string? enemiesJson = null, string? shopJson = null) =>
        Levels(new Dictionary<int, Recipe>(), barrierMaxLife: barrierMaxLife, enemiesJson: enemiesJson, shopJson: shopJson);

    public static int EntriesNeeded(int level) => Math.Max(EnemyGenerate.RegularMax[level], EnemyGenerate.BossKind[level]) + 1;

    public static string LevelJson(IReadOnlyDictionary<int, Recipe> recipes, int levelCount = GameContent.LevelCount)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("{\"levelList\":[");
        for (int i = 0; i < levelCount; i++)
        {
            if (i > 0) sb.Append(',');
            var recipe = recipes.TryGetValue(i, out var r) ? r : Slow(i < GameContent.LevelCount ? EntriesNeeded(i) : 1);
            sb.Append(inv, $"{{\"genRate\":{recipe.GenRate.ToString(inv)},\"enemyList\":[");
            for (int j = 0; j < recipe.Entries.Length; j++)
            {
                if (j > 0) sb.Append(',');
                sb.Append(inv, $"{{\"total\":{recipe.Entries[j].Total},\"enemyObj\":\"{recipe.Entries[j].Kind}\"}}");
            }
            sb.Append("]}");
        }
        sb.Append("]}");
        return sb.ToString();
    }

    public static string BattlefieldJson(float deltaTimer = 0f, float deltaPos = 0f, int[]? barrierMaxLife = null)
    {
        var inv = CultureInfo.InvariantCulture;
        var lives = string.Join(",", (barrierMaxLife ?? new[] { 100, 150, 220, 300 }).Select(v => v.ToString(inv)));
        return $"{{\"barrierMaxLife\":[{lives}],\"deltaPos\":{deltaPos.ToString(inv)},\"deltaTimer\":{deltaTimer.ToString(inv)}}}";
    }

    /// <summary>Entries of one kind with the given totals.</summary>
    public static (string Kind, int Total)[] Totals(string kind, params int[] totals) => totals.Select(t => (kind, t)).ToArray();

    private static Recipe Slow(int entries) => new(600f, Totals("city-melee", Enumerable.Repeat(5, entries).ToArray()));
}
