using System.Collections.Immutable;
using System.Globalization;
using System.Runtime.CompilerServices;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Proof;

/// <summary>What a soak is played with.</summary>
public sealed record SoakOptions
{
    /// <summary>Battles to play back to back.</summary>
    public int Battles { get; init; } = 10;

    /// <summary>The authored data; the shipped assets when null.</summary>
    public GameContent? Content { get; init; }

    public ulong Seed { get; init; } = 1;

    /// <summary>A battle that has not ended after this many seconds of game time is left through the pause panel.</summary>
    public double MaxBattleSeconds { get; init; } = BattleSimulation.DefaultMaxSeconds;

    /// <summary>Called with the soak's world before its first scene opens.</summary>
    public Action<World>? Prepare { get; init; }

    /// <summary>Told about each battle once the next one has opened and the memory is measured.</summary>
    public Action<SoakBattle>? BattleDone { get; init; }
}

/// <summary>How the player leaves a finished battle: the end panel's replay, or home (quit), or home to the map selection (next).</summary>
public enum SoakExit
{
    Replay,
    Quit,
    Next,
}

/// <summary>
/// One battle of a soak and what was left alive once the next battle had opened. A value, and its
/// arrays shared with the first battle's while nothing changes, so that the soak's own records do
/// not add to the memory it measures.
/// </summary>
public readonly record struct SoakBattle
{
    /// <summary>1 for the first battle.</summary>
    public required int Number { get; init; }

    public required int Level { get; init; }

    /// <summary>"clear", "over", or "none" when the time allowed ran out first.</summary>
    public required string Outcome { get; init; }

    /// <summary>Game seconds from the battle's first frame to its end.</summary>
    public required double Seconds { get; init; }

    /// <summary>How the battle was left.</summary>
    public required SoakExit Exit { get; init; }

    /// <summary>Managed memory after a full collection, once the next battle had opened.</summary>
    public required long ManagedBytes { get; init; }

    /// <summary>Objects in the world at that moment: the next battle's and the kept ones.</summary>
    public required int Objects { get; init; }

    /// <summary>The kept objects' names, in ordinal order.</summary>
    public required ImmutableArray<string> Kept { get; init; }

    /// <summary>Objects of this battle, not kept, still in the world or still reachable after a full collection; 0 when the scene loads let everything go.</summary>
    public required int LeftOver { get; init; }

    /// <summary>The names of a few of them, for the report.</summary>
    public required ImmutableArray<string> LeftOverNames { get; init; }
}

/// <summary>The battles of a soak and the verdict on its two rules.</summary>
public sealed record SoakReport(ImmutableArray<SoakBattle> Battles)
{
    /// <summary>The memory after the last battle may exceed that after the first by this share at most.</summary>
    public const double MaxGrowth = 0.10;

    public double Growth => Battles.Length == 0 || Battles[0].ManagedBytes == 0
        ? 0
        : (double)(Battles[^1].ManagedBytes - Battles[0].ManagedBytes) / Battles[0].ManagedBytes;

    /// <summary>What broke the rules, one sentence each; empty when the soak passed.</summary>
    public ImmutableArray<string> Failures
    {
        get
        {
            var inv = CultureInfo.InvariantCulture;
            var failures = ImmutableArray.CreateBuilder<string>();
            if (Battles.Length > 0 && Growth > MaxGrowth)
                failures.Add(string.Create(inv, $"Managed memory grew {Growth * 100:0.0} % from after the first battle ({Mib(Battles[0].ManagedBytes)}) to after the last ({Mib(Battles[^1].ManagedBytes)}); at most {MaxGrowth * 100:0} % is allowed."));
            foreach (var b in Battles)
            {
                if (b.LeftOver > 0)
                    failures.Add(string.Create(inv, $"Battle {b.Number}: {b.LeftOver} of its objects were still alive once the next battle had opened ({string.Join(", ", b.LeftOverNames)})."));
                if (!b.Kept.SequenceEqual(Battles[0].Kept))
                    failures.Add($"Battle {b.Number}: the kept objects were {Names(b.Kept)}, after the first battle {Names(Battles[0].Kept)}.");
            }
            return failures.ToImmutable();
        }
    }

    public bool Passed => Failures.IsEmpty;

    public static string Mib(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.00", CultureInfo.InvariantCulture) + " MiB";

    private static string Names(ImmutableArray<string> names) => names.IsEmpty ? "none" : string.Join(", ", names);
}

/// <summary>A soak could not go on: a control the player needs was not there, or a battle did not open.</summary>
public sealed class SoakException(string message) : Exception(message);

/// <summary>
/// Plays autoplay battles back to back in one world, as a player goes round the game: the home
/// menu, a map, a level, the loading bar, the battle (the bot aims), then the end panel's replay,
/// home or next in turn, and on to the next battle. Once each next battle has opened and run its
/// first two frames (the second takes a physics step), the managed memory is measured after a full
/// collection and the finished battle's objects are looked for: only the kept ones may still be alive.
/// </summary>
public sealed class SoakRunner
{
    /// <summary>Longest the loading bar may take from the level's tap to the battle (it takes 601 frames).</summary>
    public const int MaxLoadingFrames = 1200;

    /// <summary>Longest a video may cover the game before the player gives up on it.</summary>
    public const int MaxVideoFrames = 60 * 60;

    private static readonly string[] MapButtons = ["CityMap", "TangoMap", "WherehouseMap", "JiklyMap"];
    private const int LevelsPerMap = 5;

    private readonly SoakOptions _options;
    private readonly HeadlessGame _game;
    private readonly int _levels;
    private ImmutableArray<string> _kept;

    public SoakRunner(SoakOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.Battles, 1);
        _options = options;
        var content = options.Content ?? GameContent.Default;
        _levels = content.LevelData.levelList.Count;
        _game = new HeadlessGame(content, options.Seed);
        options.Prepare?.Invoke(_game.World);
    }

    /// <summary>The world the soak plays in.</summary>
    public World World => _game.World;

    /// <exception cref="SoakException">The player could not go on.</exception>
    public SoakReport Run()
    {
        var battles = ImmutableArray.CreateBuilder<SoakBattle>();
        _game.Open(GameScenes.Home);
        _game.Frame();
        int level = 0;
        OpenFromHome(level);
        for (int n = 1; n <= _options.Battles; n++)
        {
            double start = _game.Seconds;
            string outcome = PlayOut();
            double seconds = _game.Seconds - start;
            var finished = Snapshot();
            var exit = Leave(outcome, (SoakExit)((n - 1) % 3));
            if (exit != SoakExit.Replay)
            {
                if (exit == SoakExit.Next) level = (level + 1) % _levels;
                OpenFromHome(level);
            }
            // The battle's second frame has taken a physics step, whose scratch (the colliders that
            // joined since the last step) lets go of the last battle's final shots.
            _game.Frame();
            var battle = Measure(n, outcome, seconds, exit, finished);
            battles.Add(battle);
            _options.BattleDone?.Invoke(battle);
        }
        return new SoakReport(battles.ToImmutable());
    }

    /// <summary>Plays the open battle with the bot until an end panel shows or the time allowed runs out.</summary>
    private string PlayOut()
    {
        _game.Bot.Enabled = true;
        string outcome = "none";
        _game.RunUntil(() => _game.BattleEnded(out outcome), (long)Math.Ceiling(_options.MaxBattleSeconds * 60));
        _game.Bot.Enabled = false;
        return outcome;
    }

    /// <summary>
    /// Takes the end panel's control for this turn: replay; home (quit); home to the map selection
    /// (next). The clear panel has no home control and the game-over panel no next, so there the
    /// other way home is taken. A battle that did not end is left through the pause panel's home.
    /// </summary>
    private SoakExit Leave(string outcome, SoakExit turn)
    {
        if (!_game.WaitOutVideo(MaxVideoFrames)) throw new SoakException($"A video still covered the game after {MaxVideoFrames / 60} s.");
        var exit = (outcome, turn) switch
        {
            ("none", _) => SoakExit.Quit,
            (_, SoakExit.Replay) => SoakExit.Replay,
            ("clear", _) => SoakExit.Next,
            _ => SoakExit.Quit,
        };
        if (outcome == "none") Click("PauseButton");
        int loads = World.Scenes.LoadCount;
        Click(exit switch { SoakExit.Replay => "Replay", SoakExit.Next => "Next", _ => "Home" });
        // Switched on before the next battle's first frame, so that it lets go of the last battle's gunner at once.
        if (exit == SoakExit.Replay) _game.Bot.Enabled = true;
        if (!_game.RunUntil(() => World.Scenes.LoadCount != loads, 10))
            throw new SoakException($"'{exit}' on the {outcome} panel loaded no scene.");
        return exit;
    }

    /// <summary>From the home scene: the map selection (through play unless it is open already), the map, the level, the loading bar.</summary>
    private void OpenFromHome(int level)
    {
        if (_game.SceneName != GameScenes.Home) throw new SoakException($"Expected the home scene, found '{_game.SceneName}'.");
        _game.Bot.Enabled = false;
        if (!_game.Shows("ModePenal")) Click("PlayButton");
        Click(MapButtons[level / LevelsPerMap]);
        Click($"Level[{level}]");
        _game.Bot.Enabled = true;
        if (!_game.RunUntil(() => _game.SceneName == GameScenes.GamePlay, MaxLoadingFrames))
            throw new SoakException($"Level {level} did not open within {MaxLoadingFrames} frames of its tap.");
    }

    private void Click(string name)
    {
        try
        {
            _game.Click(name);
        }
        catch (InvalidOperationException e)
        {
            throw new SoakException($"In the scene '{_game.SceneName}' at second {_game.Seconds.ToString("0.00", CultureInfo.InvariantCulture)}: {e.Message}.");
        }
    }

    /// <summary>The finished battle's objects that are not kept, held weakly so that holding them keeps nothing alive.</summary>
    private FinishedBattle Snapshot()
    {
        var objects = new List<WeakReference<SceneObject>>(World.Objects.Count);
        foreach (var o in World.Objects)
            if (!World.IsKept(o)) objects.Add(new WeakReference<SceneObject>(o));
        return new FinishedBattle(Battle.Of(World).Level, objects);
    }

    private sealed record FinishedBattle(int Level, List<WeakReference<SceneObject>> Objects);

    // Not inlined into the loop, so that nothing of the finished battle lingers in a frame of the caller.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private SoakBattle Measure(int number, string outcome, double seconds, SoakExit exit, FinishedBattle finished)
    {
        // The window's renderer reads the UI's draw list every frame, which lets go of the last
        // scene's widgets; headless, nothing may have read it since the scene changed.
        _ = World.Ui.DrawList;
        long bytes = GC.GetTotalMemory(forceFullCollection: true);
        GC.WaitForPendingFinalizers();
        bytes = Math.Min(bytes, GC.GetTotalMemory(forceFullCollection: true));

        int leftOver = 0;
        foreach (var weak in finished.Objects)
            if (weak.TryGetTarget(out _)) leftOver++;

        return new SoakBattle
        {
            Number = number,
            Level = finished.Level,
            Outcome = outcome,
            Seconds = seconds,
            Exit = exit,
            ManagedBytes = bytes,
            Objects = World.Objects.Count,
            Kept = KeptNames(),
            LeftOver = leftOver,
            LeftOverNames = leftOver == 0 ? [] : LeftOverNames(finished),
        };
    }

    /// <summary>The kept objects' names in ordinal order; the first battle's array again while they are the same.</summary>
    private ImmutableArray<string> KeptNames()
    {
        if (!_kept.IsDefault)
        {
            int count = 0;
            bool same = true;
            foreach (var o in World.Objects)
            {
                if (!World.IsKept(o)) continue;
                count++;
                same &= _kept.Contains(o.Name);
            }
            if (same && count == _kept.Length) return _kept;
        }
        var names = new List<string>();
        foreach (var o in World.Objects)
            if (World.IsKept(o)) names.Add(o.Name);
        names.Sort(StringComparer.Ordinal);
        var kept = names.ToImmutableArray();
        if (_kept.IsDefault) _kept = kept;
        return kept;
    }

    private static ImmutableArray<string> LeftOverNames(FinishedBattle finished)
    {
        var names = new List<string>();
        foreach (var weak in finished.Objects)
            if (weak.TryGetTarget(out var o)) names.Add(o.Name);
        return names.Distinct().Take(8).ToImmutableArray();
    }
}
