using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Palisade.Replay;
using Palisade.Session;

namespace Palisade.Tests.Replay;

/// <summary>Battles reached as a player reaches them: through the home menu, one after another in one run.</summary>
public sealed class HomeRunReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-replay-home-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A window's frames are never quite the same length.
    private static readonly float[] Lengths = { 1f / 60, 1f / 58, 1f / 61, 0.0171f, 1f / 60, 0.0159f };

    private sealed class Run
    {
        private readonly ScriptedInput _finger = new();
        private long _frame;

        public Run(string folder)
        {
            var world = GameWorld.Create(new WorldOptions { Seed = 11, InputSource = _finger }, GameContent.Default);
            world.Scenes.LoadImmediately(GameScenes.Home);
            Host = new RecordingHost(world, new ReplayFolder(folder, utcNow: () => new DateTime(2030, 1, 1).AddSeconds(_frame)));
        }

        public RecordingHost Host { get; }

        private World World => Host.World;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Host.Frame(Lengths[_frame++ % Lengths.Length]);
        }

        public void Click(string name)
        {
            _finger.Tap(World.Ui.ScreenCentreOf(World.Find(name)!.GetComponent<Button>()!));
            Frames(3);
        }

        /// <summary>From the level's button to the end of its battle, the bot playing it.</summary>
        public void PlayLevel(int level)
        {
            Click($"Level[{level}]");
            while (World.Scenes.Current?.Name != GameScenes.GamePlay) Frames(1);
            var bot = AutoplayBot.Attach(World);
            int written = Host.Written.Count;
            while (Host.Written.Count == written) Frames(1);
            Frames(10); // the end panel shows with time stopped
            bot.Detach();
        }
    }

    [Fact]
    public void The_first_and_second_battles_of_a_run_begun_on_the_home_menu_replay_to_their_results()
    {
        var run = new Run(_folder);
        run.Frames(30);
        run.Click("PlayButton");
        run.Click("CityMap");
        run.PlayLevel(0);
        run.Click("Next"); // home again, on the map selection
        run.Frames(5);
        run.Click("CityMap");
        run.PlayLevel(1);

        Assert.Equal(2, run.Host.Written.Count);
        Assert.True(run.Host.World.Time.Now > 150, "the second battle began well into the run");
        foreach (var written in run.Host.Written)
        {
            var replay = ReplayReader.Read(written.Path, ReplayIdentity.Of(GameContent.Default));
            var replayed = ReplayPlayer.PlayHeadless(replay, GameContent.Default);
            Assert.Equal(replay.RecordedResult, replayed.ToJson());
            Assert.Equal(written.Outcome, replayed.Outcome);
            Assert.NotEqual("none", replayed.Outcome);
            Assert.InRange(replayed.GameSeconds, replayed.Frames / 62.0, replayed.Frames / 58.0); // the battle's own time, not the run's
        }
        Assert.Equal(new[] { 0, 1 }, run.Host.Written.Select(w => w.Level));
    }
}
