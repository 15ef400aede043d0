using System.Globalization;
using System.Text;
using System.Text.Json;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>What a headless battle is run with.</summary>
public sealed record BattleSimulationOptions
{
    /// <summary>The level to play, written as "CurrentLevel" before the battle opens.</summary>
    public int Level { get; init; }

    public ulong Seed { get; init; } = 1;

    /// <summary>The saved progress the battle reads and writes; a fresh in-memory store when null.</summary>
    public ProgressStore? Store { get; init; }

    /// <summary>The authored data; the shipped assets when null.</summary>
    public GameContent? Content { get; init; }

    /// <summary>Longest stretch of game time to play, in seconds.</summary>
    public double MaxSeconds { get; init; } = BattleSimulation.DefaultMaxSeconds;

    /// <summary>Where the battle's log lines go (none when empty).</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = Array.Empty<ILogSink>();

    /// <summary>The leader gunner is played by <see cref="AutoplayBot"/>; otherwise nobody touches the field.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Seconds of every frame, as a window at that frame rate would step the battle.</summary>
    public float FrameDelta { get; init; } = HeadlessRunner.DefaultFrameDelta;

    /// <summary>The HUD's speed control, set as the battle opens: 1, 2 or 4 (game time per real second).</summary>
    public int Speed { get; init; } = 1;

    /// <summary>
    /// Undoes the battle's layer matrix once the scene is open, so every pair of colliders is tested
    /// and reported: for showing that the pairs the matrix leaves out change nothing.
    /// </summary>
    internal bool EveryLayerMeets { get; init; }
}

/// <summary>How a headless battle went.</summary>
public sealed record BattleResult
{
    public required int Level { get; init; }
    public required ulong Seed { get; init; }

    /// <summary>"clear", "over", or "none" when neither end came within the time allowed.</summary>
    public required string Outcome { get; init; }

    public required long Frames { get; init; }
    public required double GameSeconds { get; init; }

    /// <summary>The spawner's enemy count for the level.</summary>
    public required int TotalEnemies { get; init; }

    public required int Released { get; init; }

    /// <summary>The spawner's released count right after the boss release, or null when no boss came.</summary>
    public required int? BossReleasedAt { get; init; }

    public required int Kills { get; init; }
    public required int CoinsStart { get; init; }
    public required int CoinsEnd { get; init; }

    /// <summary>The remaining-enemy counter as displayed.</summary>
    public required int RemainingEnemy { get; init; }

    public required int BarrierLife { get; init; }
    public required int BarrierMaxLife { get; init; }

    /// <summary>Bullets the leader gunner fired.</summary>
    public int Shots { get; init; }

    /// <summary>Bullets the automatic gunner fired.</summary>
    public int AutoShots { get; init; }

    /// <summary>Bombs the bomber threw.</summary>
    public int Bombs { get; init; }

    /// <summary>The number of the gun the leader carried, from 0.</summary>
    public int EquippedGun { get; init; }

    /// <summary>Every saved key and value after the run, in key order.</summary>
    public required IReadOnlyList<KeyValuePair<string, int>> Store { get; init; }

    /// <summary>One JSON object with the fields above in camelCase; "store" is an object of key to value.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("level", Level);
            w.WriteNumber("seed", Seed);
            w.WriteString("outcome", Outcome);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("gameSeconds", Math.Round(GameSeconds, 4));
            w.WriteNumber("totalEnemies", TotalEnemies);
            w.WriteNumber("released", Released);
            if (BossReleasedAt is { } boss) w.WriteNumber("bossReleasedAt", boss);
            else w.WriteNull("bossReleasedAt");
            w.WriteNumber("kills", Kills);
            w.WriteNumber("coinsStart", CoinsStart);
            w.WriteNumber("coinsEnd", CoinsEnd);
            w.WriteNumber("remainingEnemy", RemainingEnemy);
            w.WriteNumber("barrierLife", BarrierLife);
            w.WriteNumber("barrierMaxLife", BarrierMaxLife);
            w.WriteNumber("shots", Shots);
            w.WriteNumber("autoShots", AutoShots);
            w.WriteNumber("bombs", Bombs);
            w.WriteNumber("equippedGun", EquippedGun);
            w.WriteStartObject("store");
            foreach (var (key, value) in Store) w.WriteNumber(key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A few readable lines.</summary>
    public string ToSummary()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        string outcome = Outcome switch { "clear" => "game clear", "over" => "game over", _ => "no end" };
        sb.Append(inv, $"Level {Level}, seed {Seed}: {outcome} after {GameSeconds.ToString("0.00", inv)} s of game time ({Frames} frames)\n");
        sb.Append(inv, $"Enemies: {Released} of {TotalEnemies} released, boss {(BossReleasedAt is { } b ? "as number " + b.ToString(inv) : "not released")}, {Kills} killed, counter shows {RemainingEnemy}\n");
        sb.Append(inv, $"Barrier: {BarrierLife} of {BarrierMaxLife}\n");
        sb.Append(inv, $"Defence: gun {EquippedGun}, leader {Shots} shots, automatic gunner {AutoShots} shots, {Bombs} bombs\n");
        sb.Append(inv, $"Coins: {CoinsStart} -> {CoinsEnd}\n");
        sb.Append("Store: ");
        sb.Append(Store.Count == 0 ? "(empty)" : string.Join(", ", Store.Select(kv => kv.Key + "=" + kv.Value.ToString(inv))));
        return sb.ToString();
    }
}

/// <summary>
/// Plays one battle headless, as a fresh application run would: a new world, the scenes
/// registered, "CurrentLevel" written, "GamePlay" opened and stepped at 1/60 s (or the frame delta
/// given) until an end panel shows with game time stopped, or the time allowed runs out. Each run is
/// a world of its own, so battles may run side by side on several threads.
/// </summary>
public static class BattleSimulation
{
    public const double DefaultMaxSeconds = 900;

    public static BattleResult Run(BattleSimulationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!(options.MaxSeconds > 0) || double.IsInfinity(options.MaxSeconds))
            throw new ArgumentOutOfRangeException(nameof(options), options.MaxSeconds, "The time allowed must be a positive number of seconds.");
        if (!(options.FrameDelta > 0) || options.FrameDelta > GameTime.MaxDeltaTime)
            throw new ArgumentOutOfRangeException(nameof(options), options.FrameDelta, $"The frame delta must be more than 0 and at most {GameTime.MaxDeltaTime} s.");
        if (!BattleSpeed.Speeds.Contains(options.Speed))
            throw new ArgumentOutOfRangeException(nameof(options), options.Speed, "The speed must be 1, 2 or 4.");
        var content = options.Content ?? GameContent.Default;

        var store = options.Store ?? new MemoryProgressStore();
        var world = new World(new WorldOptions { Seed = options.Seed, Store = store, LogSinks = options.LogSinks });
        GameScenes.Register(world, content);
        store.Write(ProgressKeys.CurrentLevel, options.Level);
        var tally = new BattleTally(world);
        if (options.Autoplay) AutoplayBot.Attach(world);
        world.Scenes.LoadImmediately(GameScenes.GamePlay);
        if (options.Speed != 1) world.FindObjectOfType<BattleSpeed>()!.SetSpeed(options.Speed);
        if (options.EveryLayerMeets) world.Physics.LayerContacts.MeetAll();

        float delta = options.FrameDelta;
        // Held at the largest count rather than overflowing for a time allowed beyond any battle.
        double frameBudget = Math.Ceiling(options.MaxSeconds / delta) + 1;
        long maxFrames = frameBudget >= long.MaxValue ? long.MaxValue : (long)frameBudget;
        while (tally.Frames < maxFrames && world.Time.Now < options.MaxSeconds - 1e-9)
        {
            world.Step(delta);
            tally.CountFrame();
            if (tally.HasEnded) break;
        }
        return tally.Result(options.Level, options.Seed);
    }
}
