/*
 * Checks who may open a saved-progress database and what a reader leaves behind on disk. The tests
 * go through SqliteProgressStore: Open claims the store through a lock file beside the database,
 * ReadExisting reads without claiming, and disposing the store frees the claim. To show that a
 * read touches nothing, a test takes a listing of the folder with Folder before the read and
 * compares it with one taken after. A last case takes the claim directly through StoreLock, so
 * that a damaged database has a holder but no open connection.
 */
namespace Palisade.Engine.Tests.Store;

/// <summary>
/// One program holds a store for as long as it has it open; a second opener is refused at once,
/// naming the holder. Reading needs no claim: it works while the store is held, and it creates
/// and changes no file.
/// </summary>
public sealed class StoreHolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each starts with its own folder
    /// and no lock left by another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string StorePath => _folder.File("progress.db");

    /// <summary>
    /// Every file of the folder with its contents; SQLite's shared-memory index ("-shm") by its name
    /// only, as every reader marks in it what it reads.
    /// </summary>
    private List<(string Name, string Bytes)> Folder() =>
        Directory.GetFiles(_folder.Path).Order(StringComparer.Ordinal)
            .Select(f => (Path.GetFileName(f), f.EndsWith("-shm", StringComparison.Ordinal) ? "" : Convert.ToBase64String(File.ReadAllBytes(f)))).ToList();

    [Fact]
    public void A_held_store_is_refused_to_a_second_opener_naming_the_holder_until_it_closes()
    {
        var first = SqliteProgressStore.Open(StorePath, holder: "palisade play");

        var e = Assert.Throws<StoreUnavailableException>(() => SqliteProgressStore.Open(StorePath, holder: "palisade store set"));

        string holder = $"palisade play (process {Environment.ProcessId})";
        Assert.Equal(holder, e.Holder);
        Assert.Equal($"The saved progress at {StorePath} is in use by {holder}; close that first.", e.Message);
        Assert.Equal($"{holder}\n", ReadShared(StorePath + SqliteProgressStore.LockSuffix));

        first.Dispose();
        using var second = SqliteProgressStore.Open(StorePath, holder: "palisade store set");
        Assert.Equal($"palisade store set (process {Environment.ProcessId})\n", ReadShared(StorePath + SqliteProgressStore.LockSuffix));
    }

    private static string ReadShared(string path)
    {
        // The holder may still have the lock file open for writing. Sharing both read and write
        // lets this handle exist beside such a handle; FileShare.Read would make the open fail
        // with an IOException.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(file);
        return reader.ReadToEnd();
    }

    [Fact]
    public void A_store_can_be_read_while_it_is_held_and_shows_what_the_holder_saved()
    {
        using var holder = SqliteProgressStore.Open(StorePath, holder: "palisade play");
        holder.Write("Coin", 5);
        holder.Write("Level1", 1);
        // Taken after both writes, so a difference found later can only come from the read.
        var before = Folder();

        var read = SqliteProgressStore.ReadExisting(StorePath, holder: "palisade store list");

        Assert.Equal([new("Coin", 5), new("Level1", 1)], read!.Entries);
        Assert.Equal(before, Folder());
        holder.Write("Coin", 6);
        // Value 6 was written after the first read, so this call has to fetch it from disk while
        // the holder is still open.
        Assert.Equal(6, SqliteProgressStore.ReadExisting(StorePath)!.Entries.Single(kv => kv.Key == "Coin").Value);
    }

    [Fact]
    public void Reading_a_closed_store_creates_and_changes_no_file()
    {
        // The store is closed before the listing is taken, so the listing shows what remains at
        // rest: the database and its lock file, which outlives the claim.
        using (var store = SqliteProgressStore.Open(StorePath)) store.Write("Coin", 9);
        var before = Folder();
        var written = File.GetLastWriteTimeUtc(StorePath);

        var read = SqliteProgressStore.ReadExisting(StorePath);

        Assert.Equal([new("Coin", 9)], read!.Entries);
        Assert.Equal(before, Folder());
        Assert.Equal(written, File.GetLastWriteTimeUtc(StorePath));
        Assert.Equal(["progress.db", "progress.db.lock"], before.Select(f => f.Name));
    }

    [Fact]
    public void An_empty_file_reads_as_the_empty_store_and_stays_empty()
    {
        // Zero bytes is a file that exists but has no database in it yet. The length and the
        // listing below show that reading neither fills it in nor adds a lock file.
        File.WriteAllBytes(StorePath, []);

        var read = SqliteProgressStore.ReadExisting(StorePath);

        Assert.Empty(read!.Entries);
        Assert.Equal(0, new FileInfo(StorePath).Length);
        Assert.Equal(["progress.db"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_damaged_store_held_by_another_program_is_refused_to_a_reader_and_left_as_it_is()
    {
        using (var store = SqliteProgressStore.Open(StorePath))
        {
            for (int i = 0; i < 400; i++) store.Write("Key_" + i, i);
        }
        // The store is already disposed here, so the bytes are complete and the claim is free to
        // be taken again below.
        byte[] bytes = File.ReadAllBytes(StorePath);
        File.WriteAllBytes(StorePath, bytes[..(bytes.Length / 2)]);
        using var other = SqliteProgressStoreOpenedAsAnotherProgram();

        var e = Assert.Throws<StoreUnavailableException>(() => SqliteProgressStore.ReadExisting(StorePath));

        Assert.StartsWith($"The saved progress at {StorePath} could not be read (", e.Message);
        Assert.EndsWith($"it is in use by palisade play (process {Environment.ProcessId}), so it was left as it is.", e.Message);
        // A file set aside as unreadable would carry this suffix and a number; its absence shows
        // the damaged store was not moved while held.
        Assert.False(File.Exists(StorePath + SqliteProgressStore.UnreadableSuffix + "1"));
    }

    /// <summary>Holds the store's claim without opening the database, as a program that has the lock file would.</summary>
    private IDisposable SqliteProgressStoreOpenedAsAnotherProgram() =>
        StoreLock.Take(StorePath, StorePath, $"palisade play (process {Environment.ProcessId})");
}
