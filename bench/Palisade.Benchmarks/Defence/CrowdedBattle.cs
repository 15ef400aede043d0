using System.Globalization;
using System.Text.RegularExpressions;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Benchmarks.Defence;

/// <summary>
/// The last level as it is played, with the bot on the leader, the automatic gunner and the bomber
/// all firing, run until a crowd of enemies stands on the field. To let the crowd build up and stay,
/// the barrier is made unbreakable and, when asked, the level releases faster; every other number
/// is the shipped one.
/// </summary>
internal sealed class CrowdedBattle
{
    public const int Level = 19;

    private readonly List<BaseEnemyController> _enemies = new();

    private CrowdedBattle(World world, CountingLogSink log)
    {
        World = world;
        Log = log;
    }

    public World World { get; }

    /// <summary>Counts the log lines (the spawner writes one every frame) without keeping them.</summary>
    public CountingLogSink Log { get; }

    /// <param name="crowd">Live enemies on the field when the battle is handed over.</param>
    /// <param name="bombs">Stored count of each bomb kind.</param>
    /// <param name="genRate">The level's release interval in seconds; 0 keeps the shipped one.</param>
    /// <param name="everyLayerMeets">Undo the battle's layer matrix, so that every pair of colliders is tested (as before it had one).</param>
    public static CrowdedBattle Open(int crowd, int bombs = 10, float genRate = 0, ulong seed = 3, bool everyLayerMeets = false)
    {
        var log = new CountingLogSink();
        var world = new World(new WorldOptions { Seed = seed, LogSinks = new ILogSink[] { log } });
        GameScenes.Register(world, Content(genRate));
        world.Store.Write(ProgressKeys.CurrentLevel, Level);
        for (int n = 0; n < 3; n++) world.Store.Write(ProgressKeys.Bomb(n), bombs);
        AutoplayBot.Attach(world);
        world.Scenes.LoadImmediately(GameScenes.GamePlay);
        if (everyLayerMeets) world.Physics.LayerContacts.MeetAll();
        var battle = new CrowdedBattle(world, log);
        for (int frame = 0; battle.LiveEnemies() < crowd; frame++)
        {
            if (frame > 60 * 400 || world.Time.TimeScale == 0) throw new InvalidOperationException($"The field never held {crowd} live enemies.");
            battle.Step();
        }
        return battle;
    }

    public void Step() => World.Step(HeadlessRunner.DefaultFrameDelta);

    /// <summary>
    /// Plays <paramref name="frames"/> frames and reports the physics step's pair counts: the first
    /// frame's, and means and highs frame by frame. Pair tests are the pairs the narrow phase
    /// looked at, overlaps those found touching, and begins the contacts delivered to behaviours.
    /// </summary>
    public string MeasurePairs(int frames)
    {
        long overlaps = 0, tests = 0, begins = 0;
        int mostOverlaps = 0, mostTests = 0, mostBegins = 0;
        string first = "";
        for (int i = 0; i < frames; i++)
        {
            Step();
            var physics = World.Physics;
            if (i == 0) first = $"first frame {physics.PairTestsLastStep} pair tests, {physics.OverlapsLastStep} overlap, {physics.ContactBeginsLastStep} begin";
            overlaps += physics.OverlapsLastStep;
            tests += physics.PairTestsLastStep;
            begins += physics.ContactBeginsLastStep;
            mostOverlaps = Math.Max(mostOverlaps, physics.OverlapsLastStep);
            mostTests = Math.Max(mostTests, physics.PairTestsLastStep);
            mostBegins = Math.Max(mostBegins, physics.ContactBeginsLastStep);
        }
        return $"{World.Physics.ColliderCount} colliders, {LiveEnemies()} live enemies at the end; {first}; per physics step {tests / (double)frames:0} pair tests (at most {mostTests}), " +
               $"{overlaps / (double)frames:0} pairs overlap (at most {mostOverlaps}), {begins / (double)frames:0.0} contacts begin (at most {mostBegins})";
    }

    public int LiveEnemies()
    {
        _enemies.Clear();
        World.FindObjectsOfType(_enemies);
        int n = 0;
        foreach (var e in _enemies)
            if (e.currentState != BaseEnemyController.STATE.DIE) n++;
        return n;
    }

    private static GameContent Content(float genRate)
    {
        string Shipped(string file) => GameContent.ShippedText(file);
        var battlefield = Regex.Replace(Shipped(GameContent.BattlefieldFile), "\"barrierMaxLife\"\\s*:\\s*\\[[^\\]]*\\]",
            "\"barrierMaxLife\": [1000000000, 1000000000, 1000000000, 1000000000]");
        var levels = Shipped(GameContent.LevelDataFile);
        if (genRate > 0)
        {
            // The last recipe's interval is the last one in the file.
            var all = Regex.Matches(levels, "\"genRate\"\\s*:\\s*[0-9.]+");
            var last = all[^1];
            levels = levels[..last.Index] + "\"genRate\": " + genRate.ToString(CultureInfo.InvariantCulture) + levels[(last.Index + last.Length)..];
        }
        var content = GameContent.FromText(levels, Shipped(GameContent.EnemiesFile), battlefield, "shipped, unbreakable barrier",
            Shipped(GameContent.GunsFile), Shipped(GameContent.BombsFile));
        if (content.LevelData.levelList.Count != GameContent.LevelCount) throw new InvalidOperationException("The shipped levels changed shape.");
        return content;
    }
}

/// <summary>A log sink that looks at each line and keeps nothing, as a file sink with a buffer would.</summary>
internal sealed class CountingLogSink : ILogSink
{
    public long Lines;
    public long Characters;

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        Lines++;
        Characters += message.Length;
    }
}
