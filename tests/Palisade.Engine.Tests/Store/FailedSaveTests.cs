/*
 * Makes the SQLite store refuse its commits through RefuseCommits and compares what the store
 * holds in memory with what the file holds. Started gives each test a store with two saved values,
 * and OnDisk reads the file apart from that store, also while it is open. Unsaved values get out
 * by one of three ways tried here: the next write, a Flush or the closing of the store.
 */
namespace Palisade.Engine.Tests.Store;

/// <summary>
/// A save that fails (SQLite turns the commit back, as it does on a full disk) loses nothing: the
/// values stay in memory, the store says why, and everything unsaved goes to the file together at
/// the next chance. The file never holds half of what was written.
/// </summary>
public sealed class FailedSaveTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string StorePath => _folder.File("progress.db");

    /// <summary>
    /// Needs an existing file, since ReadExisting gives null where there is none; each test calls
    /// Started first.
    /// </summary>
    private IReadOnlyList<KeyValuePair<string, int>> OnDisk() => SqliteProgressStore.ReadExisting(StorePath)!.Entries;

    /// <summary>
    /// Both writes are outside a group, so each is saved by itself before the caller turns commits
    /// off. The caller disposes the store.
    /// </summary>
    private SqliteProgressStore Started()
    {
        var store = SqliteProgressStore.Open(StorePath);
        store.Write("Coin", 100);
        store.Write("Level1", 1);
        return store;
    }

    [Fact]
    public void A_failed_write_is_kept_in_memory_and_saved_with_the_next_one()
    {
        using var store = Started();
        store.RefuseCommits = true;

        store.Write("Coin", 151);

        Assert.Equal(151, store.Read("Coin"));
        Assert.Equal("save refused", store.SaveProblem?.Reason);
        Assert.Contains(StorePath, store.SaveProblem!.Detail);
        Assert.DoesNotContain('\n', store.SaveProblem.Detail);
        Assert.Equal([new("Coin", 100), new("Level1", 1)], OnDisk());

        store.RefuseCommits = false;
        // Names only Level2, yet the check below finds Coin at 151 on disk as well: the write
        // carries the older unsaved value along.
        store.Write("Level2", 1);

        Assert.Null(store.SaveProblem);
        Assert.Equal([new("Coin", 151), new("Level1", 1), new("Level2", 1)], OnDisk());
    }

    [Fact]
    public void A_group_whose_commit_fails_leaves_the_file_as_before_and_is_saved_whole_by_a_later_flush()
    {
        using var store = Started();
        var before = OnDisk();
        store.RefuseCommits = true;

        // The refused commit does not throw; the failure shows in SaveProblem and in Flush
        // returning false.
        using (var purchase = store.BeginGroup())
        {
            store.Write("Rank_Gun_1", 1);
            store.Write("Coin", 88);
            store.Write("Gun_1", 1);
            purchase.Commit();
        }

        Assert.Equal(before, OnDisk());
        Assert.Equal([new("Coin", 88), new("Gun_1", 1), new("Level1", 1), new("Rank_Gun_1", 1)], store.Entries);
        Assert.False(store.Flush());
        Assert.Equal(before, OnDisk());

        store.RefuseCommits = false;
        Assert.True(store.Flush());
        Assert.Null(store.SaveProblem);
        Assert.Equal([new("Coin", 88), new("Gun_1", 1), new("Level1", 1), new("Rank_Gun_1", 1)], OnDisk());
    }

    [Fact]
    public void Closing_saves_what_is_left_unsaved()
    {
        using (var store = Started())
        {
            store.RefuseCommits = true;
            store.Write("Coin", 7);
            // Commits work again but nothing is written after this, so only the Dispose at the end
            // of the block can bring the 7 to the file.
            store.RefuseCommits = false;
        }

        Assert.Equal(7, OnDisk().Single(e => e.Key == "Coin").Value);
    }

    [Fact]
    public void A_store_closed_while_it_still_cannot_save_keeps_the_file_as_it_was_before_the_group()
    {
        using (var store = Started())
        {
            store.RefuseCommits = true;
            // Declared inside the store's block, so the group ends before the store closes.
            using var end = store.BeginGroup();
            store.Write("Level2", 1);
            store.Write("Coin", 151);
            end.Commit();
        }

        using var reopened = SqliteProgressStore.Open(StorePath);
        // No notice means the file still opened as a sound store and was not moved aside.
        Assert.Null(reopened.Notice);
        Assert.Equal([new("Coin", 100), new("Level1", 1)], reopened.Entries);
    }
}
