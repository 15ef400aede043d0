/*
 * Drives the game with seeded random input and checks both sides of the result: a healthy run
 * passes and visits every scene, and a planted fault ends the run with an exact description.
 * Faults are planted by a small behaviour that is put into the world before play and acts once the
 * clock reaches a set second. The same seed must give the same run, because the failure message
 * offers the seed as the way to repeat it.
 */
using Palisade.Cli;
using Palisade.Engine;
using Palisade.Host;
using Palisade.Proof;
using Palisade.Session;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Proof;

/// <summary>Random input over the whole game: a short run passing, the same run for a seed, and each kind of fault caught with its second and seed.</summary>
public sealed class MonkeyTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    [Fact]
    public void A_few_minutes_of_random_input_over_every_scene_pass()
    {
        var run = _cli.Run("monkey", "--seconds", "240", "--seed", "3");

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        var lines = run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Game time advances by sixty frames a second: 240 seconds are 14400 frames.
        Assert.StartsWith("Monkey passed: 240.0 s of game time (14400 frames), ", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" actions, seed 3", lines[0], StringComparison.Ordinal);
        // Every registered scene was visited at least once.
        var visits = lines[1]["Scenes visited: ".Length..lines[1].IndexOf(';')].Split(", ").Select(v => v.Split(' ')).ToList();
        // The expected names come from a freshly created world, not from a list kept here, so a
        // newly registered scene must be reached by the random input too. Both sides are in
        // ordinal order.
        var scenes = GameWorld.Create(new WorldOptions(), null).Scenes.Registered.Select(s => s.Name).Order(StringComparer.Ordinal);
        Assert.Equal(scenes, visits.Select(v => v[0]));
        Assert.All(visits, v => Assert.True(int.Parse(v[1], System.Globalization.CultureInfo.InvariantCulture) > 0, string.Join(' ', v)));
        Assert.Equal(["monkey: 240.0 s played"], run.ErrorLines);
    }

    [Fact]
    public void The_same_seed_plays_the_same_run_and_another_seed_another()
    {
        static MonkeyReport Play(ulong seed) => new MonkeyRunner(new MonkeyOptions { Seconds = 90, Seed = seed }).Run();
        var first = Play(11);
        var again = Play(11);
        var other = Play(12);

        Assert.Null(first.Failure);
        Assert.Equal((first.Frames, first.Actions, first.Restarts), (again.Frames, again.Actions, again.Restarts));
        Assert.Equal(first.Visits, again.Visits);
        // The tuples differ if any one of the three numbers does, so two seeds may happen to agree
        // on some of them.
        Assert.NotEqual((first.Actions, first.Visits.Values.Sum(), first.Restarts), (other.Actions, other.Visits.Values.Sum(), other.Restarts));
    }

    /// <summary>Does something wrong once the world's game clock passes <see cref="At"/>.</summary>
    public sealed class Saboteur : Behaviour
    {
        public double At;
        public Action<Saboteur>? Deed;

        protected override void OnEveryFrame()
        {
            // The comparison is "at or after", because a frame need not fall exactly on the chosen
            // second. The deed is done again on each later frame for as long as the run goes on.
            if (Time.UnscaledNow >= At) Deed?.Invoke(this);
        }
    }

    /// <summary>
    /// Plays up to 60 seconds with the saboteur added through the Prepare hook, and returns the
    /// report whether or not the run failed.
    /// </summary>
    private static MonkeyReport PlayWith(double at, Action<Saboteur> deed, ulong seed = 7) =>
        new MonkeyRunner(new MonkeyOptions
        {
            Seconds = 60,
            Seed = seed,
            Prepare = world =>
            {
                var obj = world.CreateObject("Saboteur");
                obj.AddComponent<Saboteur>(s => { s.At = at; s.Deed = deed; });
                world.Keep(obj);
            },
        }).Run();

    /// <summary>
    /// Each row holds a label, the deed and the full text expected. The texts include the class,
    /// method and object names, so renaming the saboteur or its callback means changing them here.
    /// </summary>
    public static TheoryData<string, Action<Saboteur>, string> Faults => new()
    {
        { "a callback that throws", _ => throw new InvalidOperationException("the saboteur struck"),
            "the game reported an error: InvalidOperationException in Saboteur.OnEveryFrame on 'Saboteur': the saboteur struck" },
        { "a position that is not a number", s => s.SceneObject.Transform.LocalPosition = new(float.NaN, 0, 0),
            "the object 'Saboteur' is at (NaN, 0, 0)" },
        { "a key no player can produce", s => s.Store.Write("Cheat", 1),
            "the store holds \"Cheat\", a key the game never writes" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_ends_the_run_with_what_it_was_its_game_second_and_the_seed(string fault, Action<Saboteur> deed, string what)
    {
        var report = PlayWith(at: 20, deed);

        var failure = Assert.IsType<MonkeyFailure>(report.Failure);
        Assert.Equal(what, failure.What);
        Assert.Equal(7UL, failure.Seed);
        // Within the second the store is looked at, for the store's fault; at once for the others.
        Assert.InRange(failure.Second, 20, fault.Contains("store", StringComparison.Ordinal) ? 21 : 20.05);
        // The run stops on the failing frame, so the report's length and the failure's position
        // must be the same.
        Assert.Equal(failure.Second, report.Seconds);
        Assert.Equal(failure.Frame, report.Frames);
    }

    [Fact]
    public void The_command_names_the_fault_its_second_its_scene_and_how_to_repeat_it()
    {
        var failure = PlayWith(at: 12.5, _ => throw new InvalidOperationException("boom"), seed: 9).Failure!;

        // The suggested length is rounded up so that the repeat reaches the fault: a failure at
        // 12.52 asks for 13 seconds, where 12 would end too early.
        Assert.Equal(
            $"monkey failed at second {failure.Second:0.00} (frame {failure.Frame}) in the scene '{failure.Scene}': the game reported an error: " +
            $"InvalidOperationException in Saboteur.OnEveryFrame on 'Saboteur': boom. Seed 9: 'palisade monkey --seconds {Math.Ceiling(failure.Second)} --seed 9' repeats it.",
            MonkeyCommand.Describe(failure));
    }
}
