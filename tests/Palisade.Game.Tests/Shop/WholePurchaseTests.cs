/*
 * Checks that a purchase's several writes stand or fall together. The four purchases in the table
 * run through three tests: a clean run that pins the order of writes, a write that throws midway
 * in the fixture's store, and a real SQLite file whose commit is refused. The two failures end
 * differently. A throwing write undoes the purchase and reaches the caller, while a refused commit
 * leaves the file untouched but keeps the purchase in memory until a later Flush saves it.
 */
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Game.Tests.Shop;

/// <summary>
/// Every purchase is saved whole or not at all: a failure part way (a write that throws, or a
/// commit SQLite turns back) leaves the saved progress exactly as it was before the purchase.
/// </summary>
public sealed class WholePurchaseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each gets its own folder and database file.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-purchase-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A purchase: the progress before it, the control's operation, and the write that fails part way.</summary>
    public sealed record Purchase(string Name, (string Key, int Value)[] Before, Action<ShopManager> Buy, string FailingKey, (string Key, int Value)[] After)
    {
        /// <summary>
        /// Gives the test runner a short name for the case in place of the record's full contents.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// After lists the writes in order, not just the end state. A bomb takes 100 - 20 = 80 coins
    /// and raises the refilled 10 to 11; equipping writes gun 2 twice, first 0 with the other rows
    /// and then 1. FailingKey names the last write, so earlier ones are already done when it fails.
    /// </summary>
    private static readonly Purchase[] Purchases =
    [
        new("bomb", [(ProgressKeys.Coin, 100)], shop => shop.BuyBomb(1), ProgressKeys.Bomb(1),
            [(ProgressKeys.Coin, 80), (ProgressKeys.Bomb(1), 11)]),
        new("barrier", [(ProgressKeys.Coin, 100)], shop => shop.BuyBarrier(2), ProgressKeys.Barrier(2),
            [(ProgressKeys.Coin, 60), (ProgressKeys.Barrier(2), 1)]),
        new("gun upgrade", [(ProgressKeys.Coin, 100)], shop => shop.UpgradeGun(1), ProgressKeys.Gun(1),
            [(ProgressKeys.RankGun(1), 1), (ProgressKeys.Coin, 90), (ProgressKeys.Gun(1), 1)]),
        new("equip", [(ProgressKeys.RankGun(2), 1), (ProgressKeys.Equip(0), 1)], shop => shop.EquipGun(2), ProgressKeys.Equip(2),
            [(ProgressKeys.Equip(0), 0), (ProgressKeys.Equip(1), 0), (ProgressKeys.Equip(2), 0), (ProgressKeys.Equip(3), 0), (ProgressKeys.Equip(2), 1)]),
    ];

    public static TheoryData<Purchase> All => new(Purchases);

    [Theory]
    [MemberData(nameof(All))]
    public void A_purchase_is_saved_in_one_group_in_the_order_of_its_writes(Purchase purchase)
    {
        var f = ShopFixture.Open(null, purchase.Before);
        f.W.Store.WriteLog.Clear();

        purchase.Buy(f.Shop);

        Assert.Equal(purchase.After, f.W.Store.WriteLog);
        Assert.Empty(f.W.Errors);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void A_purchase_whose_write_fails_part_way_leaves_the_progress_as_it_was(Purchase purchase)
    {
        var f = ShopFixture.Open(null, purchase.Before);
        var before = f.W.Store.Entries;
        int logged = f.W.Store.WriteLog.Count;
        f.W.Store.BeforeWrite = (key, value) =>
        {
            // Zero is let through because equipping first clears the same key; failing there would
            // stop the purchase before its final write.
            if (key == purchase.FailingKey && value != 0) throw new IOException("the write failed");
        };

        Assert.Throws<IOException>(() => purchase.Buy(f.Shop));

        Assert.Equal(before, f.W.Store.Entries);
        // Undone writes must also be missing from the log, which lists only what was kept.
        Assert.Equal(logged, f.W.Store.WriteLog.Count);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void A_purchase_whose_commit_fails_leaves_the_file_as_it_was_keeps_the_purchase_and_saves_it_whole_later(Purchase purchase)
    {
        string path = Path.Join(_folder, "progress.db");
        using var store = SqliteProgressStore.Open(path);
        foreach (var (key, value) in purchase.Before) store.Write(key, value);
        var world = HeadlessWorld.Create(1, store);
        GameScenes.Register(world.World, ShopFixture.Content());
        world.World.Scenes.LoadImmediately(GameScenes.Home);
        world.Step();
        world.World.FindObjectOfType<HomeManager>()!.OpenShop();
        world.Step();
        // Read after set-up, so the refilled bombs and gun 0's ownership belong to the starting
        // state.
        var onDisk = SqliteProgressStore.ReadExisting(path)!.Entries;
        store.RefuseCommits = true;

        // No exception is expected here: the failure shows up in SaveProblem, and the player keeps
        // what was bought.
        purchase.Buy(world.World.FindObjectOfType<ShopManager>()!);

        Assert.Equal(onDisk, SqliteProgressStore.ReadExisting(path)!.Entries);
        Assert.NotNull(store.SaveProblem);
        var expected = Apply(onDisk, purchase.After);
        Assert.Equal(expected, store.Entries);

        store.RefuseCommits = false;
        Assert.True(store.Flush());
        Assert.Equal(expected, SqliteProgressStore.ReadExisting(path)!.Entries);
        Assert.Empty(world.Errors);
    }

    private static List<KeyValuePair<string, int>> Apply(IEnumerable<KeyValuePair<string, int>> entries, (string Key, int Value)[] writes)
    {
        // The result is compared as a sequence with the store's entries, so the keys must be in
        // ordinal order. A repeated key keeps its last value: gun 2's equip flag ends at 1.
        var all = new SortedDictionary<string, int>(entries.ToDictionary(), StringComparer.Ordinal);
        foreach (var (key, value) in writes) all[key] = value;
        return all.ToList();
    }
}
