/*
 * Checks the game's default content against the tables and art in the code that it has to agree
 * with: enemy ranges and bosses per level, briefing totals, and the frames drawn for each kind.
 * Most tests only read the loaded data; one also clones every enemy template into a running
 * battle. The last two build content of their own, to show that other level counts load and that
 * broken level files are refused with an exact message.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests;

public class ShippedContentTests
{
    private static GameContent Shipped => GameContent.Default;

    // The briefing's totals and the spawner's per-level kind ranges and bosses are the code's own
    // tables; the shipped recipes must fit them.
    private static (int RegularMax, int Boss) Row(int level) => (EnemyGenerate.RegularMax[level], EnemyGenerate.BossKind[level]);

    /// <summary>
    /// The order matters: level / 5 indexes this array, and each map is expected to be tougher than
    /// the one before it. The names are also the prefixes of the enemy kinds' names.
    /// </summary>
    private static readonly string[] Maps = { "city", "tango", "warehouse", "jikly" };

    public static TheoryData<int> AllLevels => new(Enumerable.Range(0, GameContent.LevelCount));

    [Fact]
    public void There_are_twenty_levels()
    {
        Assert.Equal(GameContent.LevelCount, Shipped.LevelData.levelList.Count);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Each_level_holds_the_entries_its_row_names_adds_up_to_its_briefing_total_and_has_a_release_interval(int level)
    {
        var item = Shipped.LevelData.levelList[level];
        var (regularMax, boss) = Row(level);
        // Both numbers are indexes into the list, so it must be longer than the larger one:
        // regular kinds up to 1 and a boss at 3 need at least 4 entries.
        Assert.True(item.enemyList.Count > Math.Max(regularMax, boss));
        Assert.Equal(LevelHandler.Totals[level], item.enemyList.Sum(e => e.total));
        Assert.InRange(item.genRate, 0.5f, 5f);
    }

    [Fact]
    public void Every_shipped_kind_s_look_is_drawn_at_the_kind_s_size_with_the_clip_it_attacks_with()
    {
        Assert.All(Shipped.EnemyKinds.Values, kind =>
        {
            Assert.Equal(Art.FrameSizeOf(kind.Size), Art.Enemy(kind.Look, "walk", 0).Size);
            Assert.True(Art.EnemyFrames.ContainsKey($"enemy/{kind.Look}/{Art.AttackClip(kind.Type)}/0"), $"{kind.Look} has no {Art.AttackClip(kind.Type)} frames");
        });
        // Compares the two sets in both directions: a look without art fails, and so does art that
        // no kind uses.
        Assert.Equal(Shipped.EnemyKinds.Values.Select(k => k.Look).Distinct().Order(StringComparer.Ordinal), Art.EnemyLooks.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Each_level_draws_its_own_map_s_enemies_and_its_boss_is_bigger_and_tougher_than_its_regular_kinds(int level)
    {
        var item = Shipped.LevelData.levelList[level];
        var (regularMax, bossEntry) = Row(level);
        // Integer division gives five levels to a map: level 7 gives 7 / 5 = 1, "tango".
        string map = Maps[level / 5];
        var kinds = item.enemyList.Select(e => Shipped.EnemyKinds[e.enemyObj.Name]).ToList();
        Assert.All(kinds, k => Assert.StartsWith(map + "-", k.Name, StringComparison.Ordinal));
        var boss = kinds[bossEntry];
        for (int k = 0; k <= regularMax; k++)
        {
            // The boss's entry can fall inside the regular range, and the strict comparisons below
            // would fail for the boss against itself.
            if (k == bossEntry) continue;
            Assert.True(boss.Health > kinds[k].Health, $"level {level}: the boss {boss.Name} is no tougher than {kinds[k].Name}");
            Assert.True(boss.ColliderSize.Y > kinds[k].ColliderSize.Y, $"level {level}: the boss {boss.Name} is no bigger than {kinds[k].Name}");
        }
    }

    [Fact]
    public void Every_map_has_a_melee_and_a_shooting_kind_of_its_own_look()
    {
        foreach (var map in Maps)
        {
            var kinds = Shipped.EnemyKinds.Values.Where(k => k.Name.StartsWith(map + "-", StringComparison.Ordinal)).ToList();
            Assert.Contains(kinds, k => k.Type == BaseEnemyController.TYPE.MELEE && k.DamageToBarrier > 0);
            Assert.Contains(kinds, k => k.Type == BaseEnemyController.TYPE.SHOOT && k.Bullet is { Damage: > 0 });
            // Equal counts mean that no two kinds of the same map share a look.
            Assert.Equal(kinds.Count, kinds.Select(k => k.Look).Distinct().Count());
        }
    }

    [Fact]
    public void Later_maps_send_tougher_enemies()
    {
        for (int m = 1; m < Maps.Length; m++)
        {
            var before = Shipped.EnemyKinds[Maps[m - 1] + "-melee"];
            var now = Shipped.EnemyKinds[Maps[m] + "-melee"];
            Assert.True(now.Health > before.Health);
        }
    }

    [Fact]
    public void Every_enemy_template_carries_what_the_battle_looks_for()
    {
        var w = BattleWorld.Battle(0, content: TestContent.Quiet());
        w.Step();
        foreach (var (name, template) in Shipped.EnemyTemplates)
        {
            var o = w.World.Clone(template, new System.Numerics.Vector3(8f, -3f, 0f));
            Assert.Equal(GameTags.Enemy, o.Tag);
            Assert.Equal(GameLayers.Enemy, o.Layer);
            Assert.IsType<EnemyController>(o.GetComponent<BaseEnemyController>());
            Assert.NotNull(o.GetComponent<EnemyHealth>());
            Assert.NotNull(o.GetComponent<BoxCollider2D>());
            Assert.Empty(o.GetComponent<Animator>()!.Validate());
            bool shoots = Shipped.EnemyKinds[name].Type == BaseEnemyController.TYPE.SHOOT;
            // Holds both ways: a shooting kind must carry a weapon, and any other kind must not.
            Assert.Equal(shoots, o.GetComponent<EnemyWeapon>() is not null);
        }
        // Steps once with all the clones in the world, so errors logged while they run are caught
        // as well as those from cloning.
        w.Step();
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The level count comes from the content, not from the game's own constant: lists of 2 and of
    /// 25 both load in full.
    /// </summary>
    [Fact]
    public void A_level_may_hold_more_levels_than_the_game_and_a_folder_fewer()
    {
        var few = TestContent.Levels(new Dictionary<int, TestContent.Recipe>(), levelCount: 2);
        Assert.Equal(2, few.LevelData.levelList.Count);
        var many = TestContent.Levels(new Dictionary<int, TestContent.Recipe>(), levelCount: 25);
        Assert.Equal(25, many.LevelData.levelList.Count);
    }

    /// <summary>
    /// The rows fail in different ways: too few entries for the level's boss, a text where a number
    /// belongs in a list that is long enough, and a missing "levelList".
    /// </summary>
    [Theory]
    [InlineData("{\"levelList\":[{\"genRate\":1,\"enemyList\":[{\"total\":1,\"enemyObj\":\"city-melee\"}]}]}", "LevelData.json: levelList[0].enemyList: level 0 draws enemy kinds 0 to 1 and its boss from entry 3, so it needs at least 4 entries; it has 1")]
    [InlineData("{\"levelList\":[{\"genRate\":1,\"enemyList\":[{\"total\":1,\"enemyObj\":\"city-melee\"},{\"total\":1,\"enemyObj\":\"city-melee\"},{\"total\":\"many\",\"enemyObj\":\"city-melee\"},{\"total\":1,\"enemyObj\":\"city-boss\"}]}]}", "LevelData.json: levelList[0].enemyList[2].total: expected a whole number, found the string \"many\"")]
    [InlineData("{\"levels\":[]}", "LevelData.json: levelList: is missing")]
    public void A_broken_level_file_is_refused_at_load_naming_the_entry(string json, string message)
    {
        // The enemy and battlefield texts come from the test content, so the level text is the
        // only part that varies between rows.
        var e = Assert.Throws<GameDataException>(() => GameContent.FromText(json, TestContent.ShippedText(GameContent.EnemiesFile), TestContent.BattlefieldJson()));
        Assert.Equal(message, e.Message);
    }
}
