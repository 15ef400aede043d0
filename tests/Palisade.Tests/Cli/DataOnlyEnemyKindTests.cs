using System.Text.Json;
using System.Text.Json.Nodes;
using Palisade.Cli;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Session;

namespace Palisade.Tests.Cli;

/// <summary>
/// A new enemy kind added by a data folder alone: its numbers in Enemies.json, wearing a look the art
/// already paints, sent by the level recipes. Nothing in the code names it or counts it.
/// </summary>
public sealed class DataOnlyEnemyKindTests : IDisposable
{
    private const string Kind = "city-sniper";

    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    /// <summary>The shipped kinds and a sniper; level 0 sends nothing but snipers, its boss too.</summary>
    private string SniperFolder()
    {
        string dir = _cli.PathOf("snipers");
        Directory.CreateDirectory(dir);
        var enemies = JsonNode.Parse(GameContent.ShippedText(GameContent.EnemiesFile))!.AsObject();
        enemies["enemies"]!.AsArray().Add(JsonNode.Parse($$"""
            {
              "name": "{{Kind}}", "look": "city-shooter", "type": "SHOOT", "size": "regular",
              "moveSpeed": 1.6, "health": 12, "coolDown": 1.2,
              "collider": { "width": 0.9, "height": 1.6 }, "attackClipSeconds": 0.4,
              "bullet": { "speed": 8.0, "damage": 7, "timeToLive": 3.0 }
            }
            """));
        File.WriteAllText(Path.Join(dir, GameContent.EnemiesFile), enemies.ToJsonString());
        var entry = $$"""{"total":5,"enemyObj":"{{Kind}}"}""";
        File.WriteAllText(Path.Join(dir, GameContent.LevelDataFile), $$"""{"levelList":[{"genRate":1.0,"enemyList":[{{entry}},{{entry}},{{entry}},{{entry}}]}]}""");
        return dir;
    }

    [Fact]
    public void A_shooting_kind_added_by_data_alone_walks_on_and_shoots_the_barrier()
    {
        var content = DataFolder.Load(SniperFolder());
        var store = new MemoryProgressStore();
        HomeMenuStock.Apply(store);
        store.Write(ProgressKeys.CurrentLevel, 0);
        var world = GameWorld.Create(new WorldOptions { Seed = 2, Store = store }, content);
        world.Scenes.LoadImmediately(GameScenes.GamePlay);
        var runner = new HeadlessRunner(world);
        var enemies = new List<EnemyController>();
        var bullets = new List<EnemyBullet>();
        bool sniperSeen = false, sniperShot = false;
        for (int frame = 0; frame < 60 * 40 && !(sniperSeen && sniperShot); frame++)
        {
            runner.Step();
            world.FindObjectsOfType(enemies);
            sniperSeen |= enemies.Any(e => e.SceneObject.Name.StartsWith(Kind, StringComparison.Ordinal));
            world.FindObjectsOfType(bullets);
            sniperShot |= bullets.Count > 0;
        }

        Assert.True(sniperSeen, "no sniper was released");
        Assert.True(sniperShot, "no sniper fired");
    }

    [Fact]
    public void A_battle_against_nothing_but_a_data_only_shooting_kind_plays_through_the_command_line_and_is_lost_to_its_bullets()
    {
        // Nobody plays: the automatic gunner alone cannot hold them, and no kind on the field strikes.
        var run = _cli.Run("simulate", "--level", "0", "--seed", "1", "--data", SniperFolder(), "--json");

        Assert.Equal("", run.Error);
        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        using var result = JsonDocument.Parse(run.Out);
        var r = result.RootElement;
        Assert.Equal(20, r.GetProperty("totalEnemies").GetInt32());
        Assert.Equal("over", r.GetProperty("outcome").GetString());
        Assert.Equal(0, r.GetProperty("barrierLife").GetInt32());
    }
}
