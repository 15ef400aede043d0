/*
 * Checks that records and progress entries are two separate sets of numbers in one store, saved
 * together and kept through closing and reopening. Most cases write through SqliteProgressStore,
 * dispose it, and open the same path again, so that what they assert comes from disk and not from
 * memory. One case builds a database of the first format by hand with plain SQLite commands and
 * follows its upgrade. The last holds MemoryProgressStore to the same separation.
 */
using Microsoft.Data.Sqlite;

namespace Palisade.Engine.Tests.Store;

/// <summary>The records a store keeps beside the progress: saved with it, never among its entries.</summary>
public sealed class StoreRecordsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Neither parent folder exists at the start, so opening a store here also relies on Open
    /// creating them.
    /// </summary>
    private string StorePath => _folder.File("data", "Palisade", "progress.db");

    private static long Pragma(string path, string name)
    {
        // Without pooling, disposing the connection really closes the file, so no handle stays to
        // hinder later opens or the folder's removal. Read-only mode keeps the check from creating
        // or altering the database.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA {name}";
        return (long)command.ExecuteScalar()!;
    }

    [Fact]
    public void Records_survive_reopening_apart_from_the_progress_keys()
    {
        using (var store = SqliteProgressStore.Open(StorePath))
        {
            store.Write("Coin", 5);
            // The same key gets 5 as progress and 77 as a record; if the two shared a table, one
            // would overwrite the other.
            store.WriteRecord("Coin", 77);
            Assert.Equal(5, store.Read("Coin"));
            Assert.Equal(77, store.ReadRecord("Coin"));
        }

        using var reopened = SqliteProgressStore.Open(StorePath);
        Assert.Equal([new KeyValuePair<string, int>("Coin", 5)], reopened.Entries);
        Assert.Equal([new KeyValuePair<string, int>("Coin", 77)], reopened.Records);
        // A record that was never written reads as 0, not as an error.
        Assert.Equal(0, reopened.ReadRecord("Level1"));
        Assert.Equal([new KeyValuePair<string, int>("Coin", 5)], SqliteProgressStore.ReadExisting(StorePath)!.Entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_group_saves_its_records_with_its_writes_or_neither(bool commit)
    {
        using (var store = SqliteProgressStore.Open(StorePath))
        {
            // Declared inside the store's block, the group is disposed before the store. Without
            // Commit, that disposal drops both writes, and both values read 0 after reopening.
            using var group = store.BeginGroup();
            store.Write("Level1", 1);
            store.WriteRecord("best", 9);
            // Inside the group its own writes are visible before they are committed.
            Assert.Equal(9, store.ReadRecord("best"));
            if (commit) group.Commit();
        }

        using var reopened = SqliteProgressStore.Open(StorePath);
        Assert.Equal(commit ? 1 : 0, reopened.Read("Level1"));
        Assert.Equal(commit ? 9 : 0, reopened.ReadRecord("best"));
    }

    [Fact]
    public void A_store_of_the_first_format_opens_with_its_keys_and_is_upgraded_to_keep_records()
    {
        // SQLite creates a missing database file but not its folder, and Open has not run yet to
        // do so.
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        using (var old = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString()))
        {
            old.Open();
            // The statements run in order: the table must exist before the rows go in.
            foreach (string sql in new[]
            {
                $"PRAGMA application_id = {SqliteProgressStore.ApplicationId}", $"PRAGMA user_version = {StoreFile.FirstFormatVersion}",
                StoreFile.TableSql, "INSERT INTO progress VALUES ('Coin', 51), ('Level1', 1)",
            })
            {
                using var command = old.CreateCommand();
                command.CommandText = sql;
                command.ExecuteNonQuery();
            }
        }
        // Read before Open has upgraded anything, so ReadExisting has to understand the first
        // format as it stands.
        Assert.Equal([new("Coin", 51), new KeyValuePair<string, int>("Level1", 1)], SqliteProgressStore.ReadExisting(StorePath)!.Entries);

        using (var store = SqliteProgressStore.Open(StorePath))
        {
            Assert.Null(store.Notice);
            Assert.Equal(51, store.Read("Coin"));
            Assert.Empty(store.Records);
            store.WriteRecord("best", 3);
        }

        // Checked once the store is closed, so the new version number is known to be in the file.
        Assert.Equal(SqliteProgressStore.FormatVersion, Pragma(StorePath, "user_version"));
        using var reopened = SqliteProgressStore.Open(StorePath);
        Assert.Equal(3, reopened.ReadRecord("best"));
        Assert.Equal(1, reopened.Read("Level1"));
    }

    [Fact]
    public void The_memory_store_keeps_records_apart_too()
    {
        var store = new MemoryProgressStore();
        store.WriteRecord("Coin", 4);
        Assert.Equal(0, store.Read("Coin"));
        Assert.Empty(store.Entries);
        Assert.Equal(4, store.ReadRecord("Coin"));
    }
}
