/*
 * Guards the rule that the state of a run lives in its world. One test reflects over the game
 * assembly for static fields that could change, one steps two battle worlds in turn and compares
 * what their runs hold, and one plays the same seeded battles first alone and then on two threads.
 * The tests share no state: each builds its own worlds or simulations.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Palisade.Engine;

namespace Palisade.Game.Tests;

/// <summary>A world is one run of the application: the game keeps nothing of a run anywhere else.</summary>
public class RunStateTests
{
    [Fact]
    public void The_game_assembly_holds_no_mutable_static_state()
    {
        var offenders = new List<string>();
        foreach (var type in typeof(GameRun).Assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A const is not init-only either, so without this skip it would be reported as
                // assignable.
                if (f.IsLiteral || f.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                // Readonly fixes the reference, not the contents: a readonly List passes this
                // check and is caught by the next one.
                if (!f.IsInitOnly) offenders.Add($"{type.Name}.{f.Name} can be assigned");
                else if (IsMutableCollection(f.FieldType)) offenders.Add($"{type.Name}.{f.Name} is a {f.FieldType.Name} that can be changed");
            }
        }
        Assert.Empty(offenders);
    }

    // Arrays and the framework's growable collections can change under a shared reference; the
    // immutable collections, strings, records of settings and lazily built values cannot.
    private static bool IsMutableCollection(Type t) =>
        t.IsArray
        || (t.IsGenericType && t.GetGenericTypeDefinition() is var g
            && (g == typeof(List<>) || g == typeof(Dictionary<,>) || g == typeof(HashSet<>) || g == typeof(Queue<>) || g == typeof(Stack<>)));

    [Fact]
    public void Two_worlds_keep_their_class_wide_fields_apart_and_a_scene_load_keeps_them()
    {
        var a = BattleWorld.Battle(0);
        var b = BattleWorld.Battle(3);
        // Both worlds are alive before any value is read, so a level index shared between them
        // would fail one of the two checks below.
        a.Step();
        b.Step();
        Assert.NotSame(a.Run, b.Run);
        Assert.Equal(0, a.Run.GameManager._instance.levelIndex);
        Assert.Equal(3, b.Run.GameManager._instance.levelIndex);
        Assert.Equal(LevelHandler.Totals[0], a.Run.LevelHandler.TotalEnemy);
        Assert.Equal(LevelHandler.Totals[3], b.Run.LevelHandler.TotalEnemy);
        Assert.NotSame(a.Run.AudioManager.Instance, b.Run.AudioManager.Instance);

        // The flag is set by leaving a battle through "next" and survives the load of the home scene.
        int loads = a.World.Scenes.LoadCount;
        a.Run.UIManager._instance.next();
        a.Step(2);
        Assert.True(a.World.Scenes.LoadCount > loads);
        Assert.Equal(1, a.Run.UIManager.N);
        Assert.Equal(0, b.Run.UIManager.N);
    }

    [Fact]
    public void Battles_on_two_threads_at_once_end_as_they_do_one_after_the_other()
    {
        static string Play(int level, ulong seed) =>
            BattleSimulation.Run(new BattleSimulationOptions { Level = level, Seed = seed, Autoplay = true, MaxSeconds = 120 }).ToJson();

        var alone = new[] { Play(0, 3), Play(4, 5) };
        var together = new string[2];
        // Releases both threads together; otherwise the first battle could be over before the
        // second begins.
        using var start = new System.Threading.Barrier(2);
        var threads = new[]
        {
            new Thread(() => { start.SignalAndWait(); together[0] = Play(0, 3); }),
            new Thread(() => { start.SignalAndWait(); together[1] = Play(4, 5); }),
        };
        foreach (var t in threads) t.Start();
        // Each thread writes its own slot, and joining both makes the two results complete before
        // they are compared.
        foreach (var t in threads) t.Join();
        Assert.Equal(alone, together);
    }
}
