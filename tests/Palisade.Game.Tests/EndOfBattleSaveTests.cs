/*
 * Breaks the save at the end of a won battle in two ways and compares the stored progress before
 * and after. One test makes the coin write throw in the battle's own store; the other lets a
 * SQLite store refuse its commits, then accept them. Both play the same win through Win, so only
 * the point of failure differs.
 */
using Palisade.Engine;
using Palisade.Game;
using Palisade.Game.Tests.Shop;

namespace Palisade.Game.Tests;

/// <summary>
/// A won battle saves the next level's unlock and the coins together: a failure part way (a write
/// that throws, or a commit SQLite turns back) leaves the saved progress as it was before the end.
/// </summary>
public sealed class EndOfBattleSaveTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder. The store is
    /// disposed when its test method returns, before Dispose deletes the folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-battle-end-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Wins level 3 with 12 kills on a store holding 200 coins.</summary>
    private static void Win(HeadlessWorld world)
    {
        world.Step();
        for (int i = 0; i < 12; i++) GameRun.Of(world.World).GameManager._instance.AddCoin(1);
        world.World.FindObjectOfType<UIManager>()!.ShowGameClear();
        // Runs just past the two-second end sequence, at whose end the progress is saved.
        world.RunFor(2.1f);
    }

    [Fact]
    public void A_won_battle_whose_coins_cannot_be_written_saves_no_unlock_either()
    {
        var w = BattleWorld.Battle(3, content: TestContent.Quiet(), store: (ProgressKeys.Coin, 200));
        var before = w.Store.Entries;
        // Only the coin key is refused. The unlock is written ahead of the coins, so it has to be
        // undone for the entries to match.
        w.Store.BeforeWrite = (key, _) =>
        {
            if (key == ProgressKeys.Coin) throw new IOException("the write failed");
        };

        Win(w.Headless);

        Assert.Contains(w.Errors, e => e.Contains("the write failed", StringComparison.Ordinal));
        Assert.Equal(before, w.Store.Entries);
        Assert.Equal(0, w.Store.Read(ProgressKeys.Level(4)));
    }

    [Fact]
    public void A_won_battle_whose_commit_fails_leaves_the_file_as_it_was_and_saves_both_later()
    {
        string path = Path.Join(_folder, "progress.db");
        using var store = SqliteProgressStore.Open(path);
        store.Write(ProgressKeys.Coin, 200);
        store.Write(ProgressKeys.CurrentLevel, 3);
        var world = HeadlessWorld.Create(1, store);
        GameScenes.Register(world.World, TestContent.Quiet());
        world.World.Scenes.LoadImmediately(GameScenes.GamePlay);
        var onDisk = SqliteProgressStore.ReadExisting(path)!.Entries;
        // Refusal starts after the scene has loaded and the file has been read, so it affects only
        // the save made by the win.
        store.RefuseCommits = true;

        Win(world);

        Assert.Empty(world.Errors);
        Assert.True(world.World.FindObjectOfType<UIManager>()!.gameClearPanel.ActiveSelf);
        Assert.Equal(onDisk, SqliteProgressStore.ReadExisting(path)!.Entries);
        // The open store already holds the new values, 200 + 12 = 212 coins and the unlock, while
        // the file read separately still has the old ones.
        Assert.Equal(212, store.Read(ProgressKeys.Coin));
        Assert.Equal(1, store.Read(ProgressKeys.Level(4)));
        Assert.Equal("save refused", store.SaveProblem?.Reason);

        store.RefuseCommits = false;
        // Flush commits what the refused save left waiting; no second win is needed.
        Assert.True(store.Flush());
        var saved = SqliteProgressStore.ReadExisting(path)!.Entries.ToDictionary();
        Assert.Equal(212, saved[ProgressKeys.Coin]);
        Assert.Equal(1, saved[ProgressKeys.Level(4)]);
    }
}
