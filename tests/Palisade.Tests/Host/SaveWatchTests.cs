using Palisade.Engine;
using Palisade.Host;
using Palisade.Platform;
using Palisade.Tests.Cli;

namespace Palisade.Tests.Host;

/// <summary>
/// In the window a save that fails is told of once, in a notice and with its whole reason in the
/// log, and tried again every few seconds until the progress is saved.
/// </summary>
public sealed class SaveWatchTests : IDisposable
{
    private const float Frame = 1f / 60;

    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-save-watch-").FullName;
    private readonly SqliteProgressStore _store;
    private readonly HeadlessWorld _world;
    private readonly ScreenNotice _notice = new();
    private readonly SaveWatch _watch = new();
    private int _shown;

    public SaveWatchTests()
    {
        _store = SqliteProgressStore.Open(Path.Join(_folder, "progress.db"));
        _world = HeadlessWorld.Create(1, _store);
    }

    public void Dispose()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Runs the watch for so many seconds of frames, as the host does, counting the notices it shows.</summary>
    private void Run(float seconds)
    {
        for (int i = 0; i < (int)(seconds / Frame); i++)
        {
            string? before = _notice.Text;
            float left = _notice.SecondsLeft;
            _notice.Advance(Frame);
            _watch.Update(_world.World, Frame, _notice);
            if (_notice.Text is not null && (before is null || _notice.SecondsLeft > left)) _shown++;
        }
    }

    private IEnumerable<string> Warnings => _world.Log.Messages(LogLevel.Warning);

    [Fact]
    public void A_failed_save_is_told_once_and_tried_again_until_it_is_saved()
    {
        _store.RefuseCommits = true;
        _store.Write("Coin", 151);

        Run(1);
        Assert.Equal("Progress could not be saved (save refused); it will be saved when it can.", _notice.Text);
        Assert.Equal(_store.SaveProblem!.Detail, Assert.Single(Warnings));

        Run(20);
        Assert.Equal(1, _shown);
        Assert.Single(Warnings);
        Assert.NotNull(_store.SaveProblem);

        _store.RefuseCommits = false;
        Run(SaveWatch.RetrySeconds + 1);
        Assert.Null(_store.SaveProblem);
        Assert.Equal(151, SqliteProgressStore.ReadExisting(_store.Path)!.Entries.Single(e => e.Key == "Coin").Value);
        Assert.Contains(_world.Log.Messages(LogLevel.Info), l => l == "The saved progress is saved again.");

        _store.RefuseCommits = true;
        _store.Write("Coin", 152);
        Run(1);
        Assert.Equal(2, _shown);
    }

    [Fact]
    public void With_everything_saved_the_watch_shows_nothing_and_logs_nothing()
    {
        _store.Write("Coin", 1);

        Run(10);

        Assert.Null(_notice.Text);
        Assert.Empty(Warnings);
    }
}
