/*
 * Runs the same group rules against the store in memory and the SQLite store, then a few that
 * concern the memory store alone. Make gives a store together with a function that reads its saved
 * state, and the tests compare the two before, inside and after a group. A group takes effect only
 * through Commit; disposing it without one takes its writes back, and with them those of the group
 * around it.
 */
namespace Palisade.Engine.Tests.Store;

/// <summary>
/// Writes that belong together, in a group: seen at once inside it, saved whole at its commit,
/// dropped whole when it ends without one; on the store in memory and on the file alike.
/// </summary>
public sealed class StoreGroupTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string StorePath => _folder.File("progress.db");

    public static TheoryData<string> Kinds => new() { "memory", "file" };

    /// <summary>A store of the kind with Coin = 100 saved, and what a fresh look at its saved state shows.</summary>
    private (ProgressStore Store, Func<IReadOnlyList<KeyValuePair<string, int>>> Saved) Make(string kind)
    {
        if (kind == "memory")
        {
            var memory = new MemoryProgressStore([new("Coin", 100)]);
            // Reads the very store under test, so inside an open group it shows writes not yet
            // committed. The checks inside a group that nothing is saved yet are therefore made
            // for the file only.
            return (memory, () => memory.Entries);
        }
        var file = SqliteProgressStore.Open(StorePath);
        file.Write("Coin", 100);
        // Looks at the file apart from the open store, so it sees committed values only.
        return (file, () => SqliteProgressStore.ReadExisting(StorePath)!.Entries);
    }

    /// <summary>
    /// Does nothing for a store that is not disposable, so tests can call it for either kind.
    /// </summary>
    private static void Close(ProgressStore store) => (store as IDisposable)?.Dispose();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Inside_a_group_reads_see_its_writes_and_a_commit_saves_them_all(string kind)
    {
        var (store, saved) = Make(kind);
        using (var group = store.BeginGroup())
        {
            store.Write("Coin", 80);
            store.Write("Bomb_0", 11);
            Assert.Equal(80, store.Read("Coin"));
            Assert.Equal(11, store.Read("Bomb_0"));
            Assert.Equal([new("Bomb_0", 11), new("Coin", 80)], store.Entries);
            if (kind == "file") Assert.Equal([new("Coin", 100)], saved());
            group.Commit();
        }

        Assert.Equal([new("Bomb_0", 11), new("Coin", 80)], saved());
        Close(store);
        // Looks again after closing, since closing may save too and must not change the result.
        if (kind == "file") Assert.Equal([new("Bomb_0", 11), new("Coin", 80)], SqliteProgressStore.ReadExisting(StorePath)!.Entries);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_group_that_fails_part_way_leaves_the_store_as_it_was(string kind)
    {
        var (store, saved) = Make(kind);
        var before = saved();

        // The exception leaves the local function past its using declaration, so the group is
        // disposed without a Commit, and the 80 already written is taken back.
        Assert.Throws<InvalidOperationException>(FailPartWay);

        void FailPartWay()
        {
            using var group = store.BeginGroup();
            store.Write("Coin", 80);
            throw new InvalidOperationException("the callback failed between the two writes");
        }

        Assert.Equal(100, store.Read("Coin"));
        Assert.Equal(before, store.Entries);
        Assert.Equal(before, saved());
        Close(store);
        if (kind == "file") Assert.Equal(before, SqliteProgressStore.ReadExisting(StorePath)!.Entries);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_group_inside_another_joins_it_and_dropping_it_drops_both(string kind)
    {
        var (store, saved) = Make(kind);
        using (var outer = store.BeginGroup())
        {
            store.Write("Coin", 1);
            using (var inner = store.BeginGroup())
            {
                store.Write("Gun_1", 1);
                // Commits only into the outer group: the file still shows Coin at 100 until the
                // outer one commits.
                inner.Commit();
            }
            if (kind == "file") Assert.Equal([new("Coin", 100)], saved());
            outer.Commit();
        }
        Assert.Equal([new("Coin", 1), new("Gun_1", 1)], saved());

        using (var outer = store.BeginGroup())
        {
            store.Write("Coin", 2);
            // The inner group ends without a Commit. The outer Commit below then does not throw,
            // but it saves nothing either: Coin goes back from 2 to 1 and Gun_2 never appears.
            using (store.BeginGroup()) store.Write("Gun_2", 1);
            outer.Commit();
        }

        Assert.Equal([new("Coin", 1), new("Gun_1", 1)], saved());
        Assert.Equal(1, store.Read("Coin"));
        Close(store);
    }

    [Fact]
    public void The_store_in_memory_logs_a_group_s_writes_in_their_order_when_it_commits()
    {
        var store = new MemoryProgressStore();
        using (var group = store.BeginGroup())
        {
            store.Write("Equip_0", 0);
            store.Write("Equip_1", 0);
            store.Write("Equip_1", 1);
            // Nothing is logged while the group is open. After the commit both writes to Equip_1
            // are there, the 0 before the 1, so the log is a history and not just the final
            // values.
            Assert.Empty(store.WriteLog);
            group.Commit();
        }

        Assert.Equal([("Equip_0", 0), ("Equip_1", 0), ("Equip_1", 1)], store.WriteLog);
    }

    [Fact]
    public void A_write_that_fails_in_the_store_in_memory_drops_its_group()
    {
        var store = new MemoryProgressStore([new("Coin", 100)]);
        // The hook runs ahead of the write and throws on the second key, when Coin is already 90
        // inside the group. Commit is never reached, so that 90 must vanish as well.
        store.BeforeWrite = (key, _) =>
        {
            if (key == "Bomb_0") throw new IOException("injected");
        };

        Assert.Throws<IOException>(() =>
        {
            using var group = store.BeginGroup();
            store.Write("Coin", 90);
            store.Write("Bomb_0", 11);
            group.Commit();
        });

        Assert.Equal([new("Coin", 100)], store.Entries);
        Assert.Empty(store.WriteLog);
    }

    [Fact]
    public void Groups_close_innermost_first()
    {
        var store = new MemoryProgressStore();
        var outer = store.BeginGroup();
        using var inner = store.BeginGroup();

        // The inner group is still open here, so committing the outer one is refused instead of
        // closing both.
        Assert.Throws<InvalidOperationException>(outer.Commit);
    }
}
