using Palisade.Cli;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Proof;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Proof;

/// <summary>
/// A short soak on short levels: battles back to back in one world through the home menu, the loading
/// bar and the end panels, the memory held, and nothing of a battle alive once the next has opened.
/// </summary>
[Collection(ManagedMemoryCollection.Name)]
public sealed class SoakTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    private string Data => ProofData.Write(_cli.PathOf("data"));

    [Fact]
    public void Battles_follow_each_other_through_replay_home_and_next_holding_the_memory_and_leaving_only_the_kept_objects()
    {
        var run = _cli.Run("soak", "--battles", "5", "--data", Data);

        // The memory measured here is the whole test process's, which the runner's own threads can
        // move by more than the soak's tenth; the test below holds the memory in a process of its own.
        var failures = run.ErrorLines.Where(l => l != "soak: 5 battles played").ToList();
        Assert.All(failures, f => Assert.StartsWith("Managed memory grew ", f, StringComparison.Ordinal));
        Assert.Equal(failures.Count == 0 ? ExitCodes.Ok : ExitCodes.Failure, run.ExitCode);
        var battles = run.Out.Split('\n').Where(l => l.StartsWith("Battle ", StringComparison.Ordinal)).ToList();
        // The turns are replay, quit, next; a cleared battle has no home control and a lost one no next,
        // so there the other way home is taken.
        Assert.Equal(
        [
            "Battle 1: level 0, game clear ... then replay",
            "Battle 2: level 0, game clear ... then next",
            "Battle 3: level 1, game over ... then home",
            "Battle 4: level 1, game over ... then replay",
            "Battle 5: level 1, game over ... then home",
        ], battles.Select(b => b[..b.IndexOf(" after ", StringComparison.Ordinal)] + " ... " + b[(b.IndexOf("then", StringComparison.Ordinal))..b.IndexOf(';')]));
        Assert.All(battles, b => Assert.EndsWith("(2 kept), 0 left over", b, StringComparison.Ordinal));
        Assert.Contains("Kept between battles: AudioManager, EasyAds\n", run.Out, StringComparison.Ordinal);
        Assert.Matches(@"Managed memory: [\d.]+ MiB after the first battle, [\d.]+ MiB after the last \([+-][\d.]+ %, at most \+10 % allowed\)", run.Out);
        if (failures.Count == 0) Assert.EndsWith("Soak passed: nothing but the kept objects outlived a battle.\n", run.Out, StringComparison.Ordinal);
        Assert.Equal("soak: 5 battles played", run.ErrorLines[0]);
    }

    [Fact]
    public async Task The_memory_after_the_last_battle_is_within_a_tenth_of_that_after_the_first()
    {
        // In a process of its own: the managed heap measured is then the soak's alone, not the test
        // runner's with whatever other tests left behind.
        var start = PalisadeProcess.StartInfo("soak", "--battles", "8", "--data", ProofData.WriteAllLost(_cli.PathOf("lost")));
        using var process = System.Diagnostics.Process.Start(start)!;
        var reading = process.StandardOutput.ReadToEndAsync();
        string errors = await process.StandardError.ReadToEndAsync();
        string output = await reading;
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));

        Assert.True(process.ExitCode == ExitCodes.Ok, output + errors);
        var battles = output.Split('\n').Where(l => l.StartsWith("Battle ", StringComparison.Ordinal)).ToList();
        Assert.Equal(8, battles.Count);
        Assert.All(battles, b => Assert.EndsWith("(2 kept), 0 left over", b, StringComparison.Ordinal));
        Assert.Matches(@"Managed memory: [\d.]+ MiB after the first battle, [\d.]+ MiB after the last \([+-][\d.]+ %, at most \+10 % allowed\)", output);
    }

    /// <summary>A kept object that holds on to every battle's HUD, as a leak would.</summary>
    public sealed class Hoarder : Behaviour
    {
        public readonly List<UIManager> Held = new();

        /// <summary>The names of the first held HUD's objects, taken while its battle ran.</summary>
        public HashSet<string> FirstHeldNames { get; } = new();

        protected override void OnEveryFrame()
        {
            if (FindObjectOfType<UIManager>() is not { } ui || Held.Contains(ui)) return;
            if (Held.Count == 0) FirstHeldNames.UnionWith(NamesUnder(ui.SceneObject.Transform));
            Held.Add(ui);
        }
    }

    [Fact]
    public void A_battle_held_on_to_after_the_next_has_opened_fails_the_soak_naming_its_objects()
    {
        Hoarder? hoarder = null;
        var report = new SoakRunner(new SoakOptions
        {
            Battles = 3,
            Content = DataFolder.Load(Data),
            Prepare = world =>
            {
                var holder = world.CreateObject("Hoarder");
                hoarder = holder.AddComponent<Hoarder>();
                world.Keep(holder);
            },
        }).Run();

        Assert.False(report.Passed);
        Assert.All(report.Battles, b => Assert.True(b.LeftOver > 0));
        Assert.Equal(["AudioManager", "EasyAds", "Hoarder"], report.Battles[0].Kept.ToArray());
        Assert.StartsWith("Battle 1: ", report.Failures[0], StringComparison.Ordinal);
        Assert.Contains("of its objects were still alive once the next battle had opened (", report.Failures[0], StringComparison.Ordinal);
        // The names are the held HUD's: its canvas and what lay under it (a few of them, in the world's order).
        var held = hoarder!.FirstHeldNames;
        Assert.Contains("Canvas", held);
        Assert.NotEmpty(report.Battles[0].LeftOverNames);
        Assert.Subset(held, report.Battles[0].LeftOverNames.ToHashSet());
    }

    private static HashSet<string> NamesUnder(Palisade.Engine.Transform root)
    {
        var names = new HashSet<string> { root.SceneObject.Name };
        foreach (var child in root.Children) names.UnionWith(NamesUnder(child));
        return names;
    }
}
