/*
 * Checks the SQLite store against real files: values that survive reopening, files that are no
 * store, and paths that cannot hold one. Whether an unreadable file is moved aside or refused
 * depends on the UnreadableFile judgement given to Open and on the application id in the SQLite
 * header, which marks a store as ours. MakeUnreadable lays such a file at StorePath and returns
 * its bytes, so that a test can show afterwards that they were not changed. Most tests close one
 * store and open a second on the same path, because only then do the values come from the file.
 * Each test works in a temporary folder of its own.
 */
using System.Text;
using Microsoft.Data.Sqlite;

namespace Palisade.Engine.Tests.Store;

public sealed class SqliteProgressStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Two folders deep, and neither exists at the start: Open has to create them, and tests that
    /// place a file by hand must do so first.
    /// </summary>
    private string StorePath => _folder.File("data", "Palisade", "progress.db");

    [Fact]
    public void A_new_store_reads_zero_for_every_key_and_creates_its_folder()
    {
        using var store = SqliteProgressStore.Open(StorePath);

        Assert.Null(store.Notice);
        Assert.Equal(StorePath, store.Path);
        // The file is there from the opening on, before any write.
        Assert.True(File.Exists(StorePath));
        Assert.Equal(0, store.Read("Coin"));
        Assert.Equal(0, store.Read(""));
        Assert.Empty(store.Entries);
    }

    /// <summary>
    /// Zero is a case of its own: an absent key reads as zero too, so only the comparison of
    /// Entries shows that a written zero is kept. The two limits show that the full range of int
    /// fits.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_written_value_survives_reopening(int value)
    {
        using (var store = SqliteProgressStore.Open(StorePath))
        {
            store.Write("Coin", value);
            Assert.Equal(value, store.Read("Coin"));
        }

        using var reopened = SqliteProgressStore.Open(StorePath);
        Assert.Null(reopened.Notice);
        Assert.Equal(value, reopened.Read("Coin"));
        Assert.Equal([new KeyValuePair<string, int>("Coin", value)], reopened.Entries);
    }

    [Fact]
    public void A_write_replaces_the_earlier_value_on_disk_too()
    {
        using (var store = SqliteProgressStore.Open(StorePath))
        {
            // A second key, so that the checks also show that replacing Coin leaves its neighbour
            // alone.
            store.Write("Level3", 1);
            store.Write("Coin", 100000);
            store.Write("Coin", 42);
            Assert.Equal(42, store.Read("Coin"));
        }

        using var reopened = SqliteProgressStore.Open(StorePath);
        Assert.Equal(42, reopened.Read("Coin"));
        Assert.Equal(1, reopened.Read("Level3"));
        Assert.Equal(2, reopened.Entries.Count);
    }

    /// <summary>
    /// Ordinal order compares character codes: capitals come before small letters, Level10 before
    /// Level2 because '1' is below '2', and Ä after bomb. A culture's sorting would give another
    /// order.
    /// </summary>
    [Fact]
    public void Entries_are_in_ordinal_key_order()
    {
        using (var store = SqliteProgressStore.Open(StorePath))
        {
            foreach (string key in new[] { "Level10", "Bomb_0", "Level2", "bomb", "Level1", "Ä" })
                store.Write(key, key.Length);
        }

        using var reopened = SqliteProgressStore.Open(StorePath);
        Assert.Equal(["Bomb_0", "Level1", "Level10", "Level2", "bomb", "Ä"], reopened.Entries.Select(e => e.Key));
    }

    /// <summary>
    /// The lock file stays after closing, while a journal or write-ahead log must be gone;
    /// otherwise a copy of the database file alone could miss saved values.
    /// </summary>
    [Fact]
    public void A_closed_store_is_its_file_and_the_lock_file_beside_it()
    {
        using (var store = SqliteProgressStore.Open(StorePath)) store.Write("Coin", 5);

        Assert.Equal(["progress.db", "progress.db.lock"],
            Directory.GetFiles(Path.GetDirectoryName(StorePath)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Keys_and_values_go_in_as_data_not_as_sql()
    {
        // Pasted into a statement, the single quote would end the text and the dashes would
        // comment out the rest; the double quote tries the other kind of SQL quoting.
        const string key = "x'); DROP TABLE progress; --\"";
        using (var store = SqliteProgressStore.Open(StorePath)) store.Write(key, 7);

        using var reopened = SqliteProgressStore.Open(StorePath);
        Assert.Null(reopened.Notice);
        Assert.Equal(7, reopened.Read(key));
    }

    [Fact]
    public void A_disposed_store_refuses_use()
    {
        var store = SqliteProgressStore.Open(StorePath);
        store.Dispose();
        // The second call must do nothing, so that an explicit Dispose and a using block can meet
        // on one store.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.Read("Coin"));
        Assert.Throws<ObjectDisposedException>(() => store.Write("Coin", 1));
    }

    // ---- files that are not a store -------------------------------------------------------

    /// <summary>Damaged stores of ours: their SQLite header still carries our mark.</summary>
    public static TheoryData<string> DamagedStores => new() { "truncated-page", "altered-table" };

    /// <summary>Files that cannot be shown to be ours: no SQLite header, or no mark of ours in it.</summary>
    public static TheoryData<string> ForeignFiles => new()
    {
        "garbage", "header-then-garbage", "truncated-header", "foreign-schema", "foreign-empty-table", "foreign-empty-database", "foreign-blank-database",
    };

    /// <summary>
    /// Joins the damaged and the foreign kinds, except foreign-blank-database, which is tried only
    /// at a named path.
    /// </summary>
    public static TheoryData<string> UnreadableKinds => new()
    {
        "garbage", "header-then-garbage", "truncated-header", "truncated-page", "foreign-schema", "foreign-empty-table", "foreign-empty-database", "altered-table",
    };

    /// <summary>
    /// Creates the folder itself, as no store has been opened yet, and returns exactly the bytes
    /// that lie at StorePath afterwards. An unknown kind throws, so a misspelt name in the lists
    /// fails its test.
    /// </summary>
    private byte[] MakeUnreadable(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        switch (kind)
        {
            case "garbage":
                return Write(Encoding.ASCII.GetBytes("this is not a database, it is a shopping list\n"));
            case "header-then-garbage":
                // The first 16 bytes are those of a true SQLite file, so a look at them alone
                // would accept it; nothing after them makes sense.
                return Write([.. Encoding.ASCII.GetBytes("SQLite format 3\0"), .. Enumerable.Repeat((byte)0xA5, 8192)]);
            case "truncated-header":
                // The SQLite header is 100 bytes long and keeps the application id in bytes 68 to
                // 71. A cut at 60 loses the mark, which is why this kind counts as foreign and
                // truncated-page as ours.
                return Write(StoreBytes()[..60]);
            case "truncated-page":
            {
                // Half of a store of several pages keeps the whole header with the mark, but pages
                // that the header counts are missing.
                byte[] full = StoreBytes();
                return Write(full[..(full.Length / 2)]);
            }
            case "foreign-schema":
                Foreign("CREATE TABLE settings (name TEXT, value TEXT)", "INSERT INTO settings VALUES ('volume', 'loud')");
                return File.ReadAllBytes(StorePath);
            case "foreign-empty-table":
                // Has our table's name but not our mark: the name alone must not make the file
                // ours.
                Foreign("CREATE TABLE progress (key TEXT, value INTEGER)");
                return File.ReadAllBytes(StorePath);
            case "foreign-empty-database":
                // Another program's database with nothing in it yet but its own version number.
                Foreign("PRAGMA user_version = 7");
                return File.ReadAllBytes(StorePath);
            case "foreign-blank-database":
                // Has no table and version 0, so nothing in it tells whose it is. It is refused at
                // a named path all the same, unlike a file of zero bytes, which becomes a store.
                Foreign("PRAGMA user_version = 0", "VACUUM");
                return File.ReadAllBytes(StorePath);
            case "altered-table":
                // The mark and the version fit but the value column is REAL and holds 0.5, which
                // is no int. The mark makes this a damaged store of ours and not a foreign file.
                Foreign($"PRAGMA application_id = {SqliteProgressStore.ApplicationId}", "PRAGMA user_version = 1",
                    "CREATE TABLE progress (key TEXT PRIMARY KEY, value REAL)", "INSERT INTO progress VALUES ('Coin', 0.5)");
                return File.ReadAllBytes(StorePath);
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }

        byte[] Write(byte[] bytes)
        {
            File.WriteAllBytes(StorePath, bytes);
            return bytes;
        }
    }

    /// <summary>The bytes of a real store with a few hundred keys (several pages).</summary>
    private byte[] StoreBytes()
    {
        // A path of its own, so StorePath stays free until the caller puts the bytes there. The
        // store is closed before the file is read, so they are complete without a log beside them.
        string other = _folder.File("donor.db");
        using (var store = SqliteProgressStore.Open(other))
        {
            for (int i = 0; i < 400; i++) store.Write("Key_" + i, i);
        }
        return File.ReadAllBytes(other);
    }

    /// <summary>
    /// Runs the statements one after another on a plain connection that knows nothing of the store.
    /// Pooling is off so that disposing the connection really closes the file; a pooled one would
    /// keep it open while the test reads or moves it.
    /// </summary>
    private void Foreign(params string[] statements)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = StorePath, Pooling = false }.ToString());
        connection.Open();
        foreach (string sql in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Under MoveAside a file need not be shown to be ours to be moved.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableKinds))]
    public void At_the_game_s_own_path_an_unreadable_file_is_moved_aside_untouched_and_a_fresh_store_starts(string kind)
    {
        AssertMovedAside(kind, UnreadableFile.MoveAside);
    }

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_damaged_store_of_ours_is_moved_aside_at_a_named_path_too(string kind)
    {
        AssertMovedAside(kind, UnreadableFile.MoveAsideOnlyOurs);
    }

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void At_a_named_path_a_file_that_is_not_ours_is_refused_in_one_line_and_left_as_it_is(string kind)
    {
        byte[] original = MakeUnreadable(kind);
        string folder = Path.GetDirectoryName(StorePath)!;
        // Taken after the file is laid down and compared at the end, so a lock file, journal or
        // moved copy left by the refusal would fail the test. Both lists are sorted because a
        // folder's listing has no promised order.
        var before = Directory.GetFileSystemEntries(folder).Order().ToList();

        var e = Assert.Throws<StoreUnavailableException>(() => SqliteProgressStore.Open(StorePath, UnreadableFile.MoveAsideOnlyOurs));

        Assert.Equal(StorePath, e.Path);
        Assert.StartsWith($"Cannot use the saved progress at {StorePath}: it is not Palisade's saved progress (", e.Message);
        Assert.EndsWith("; it was left as it is.", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal(original, File.ReadAllBytes(StorePath));
        Assert.Equal(before, Directory.GetFileSystemEntries(folder).Order());
    }

    [Fact]
    public void Named_paths_are_the_default_judgement()
    {
        MakeUnreadable("garbage");

        Assert.Throws<StoreUnavailableException>(() => SqliteProgressStore.Open(StorePath));
    }

    [Fact]
    public void An_empty_file_at_a_named_path_becomes_the_store()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        // Zero bytes hold nothing to lose, so even the stricter judgement may start a store here.
        File.WriteAllBytes(StorePath, []);

        using (var store = SqliteProgressStore.Open(StorePath, UnreadableFile.MoveAsideOnlyOurs))
        {
            Assert.Null(store.Notice);
            store.Write("Coin", 3);
        }

        using var reopened = SqliteProgressStore.Open(StorePath, UnreadableFile.MoveAsideOnlyOurs);
        Assert.Equal(3, reopened.Read("Coin"));
    }

    /// <summary>
    /// Opens twice. The first opening must move the file with its bytes unchanged, name both paths
    /// in a notice of one line and start empty; the second must find a normal store with the new
    /// value and no notice, so the move is told only once.
    /// </summary>
    private void AssertMovedAside(string kind, UnreadableFile unreadable)
    {
        byte[] original = MakeUnreadable(kind);
        string aside = StorePath + ".unreadable-1";

        using (var store = SqliteProgressStore.Open(StorePath, unreadable))
        {
            Assert.NotNull(store.Notice);
            Assert.Contains(StorePath, store.Notice);
            Assert.Contains(aside, store.Notice);
            Assert.DoesNotContain('\n', store.Notice);
            Assert.Equal(original, File.ReadAllBytes(aside));
            Assert.Empty(store.Entries);
            store.Write("Coin", 12);
        }

        using var reopened = SqliteProgressStore.Open(StorePath, unreadable);
        Assert.Null(reopened.Notice);
        Assert.Equal(12, reopened.Read("Coin"));
    }

    [Fact]
    public void Reading_a_store_where_there_is_none_creates_nothing()
    {
        Assert.Null(SqliteProgressStore.ReadExisting(StorePath));

        // Checks the temporary folder itself, so the missing parent folders of StorePath must not
        // have been created either.
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void Reading_an_existing_store_gives_its_entries()
    {
        using (var store = SqliteProgressStore.Open(StorePath)) store.Write("Coin", 8);

        var existing = SqliteProgressStore.ReadExisting(StorePath);

        Assert.NotNull(existing);
        Assert.Equal([new KeyValuePair<string, int>("Coin", 8)], existing!.Entries);
        Assert.Null(existing.Notice);
    }

    /// <summary>
    /// The number goes on past names already taken: the first file becomes 1, the stranger's file
    /// holds 2, so the second becomes 3.
    /// </summary>
    [Fact]
    public void A_second_unreadable_file_never_replaces_the_first()
    {
        File.WriteAllText(_folder.File("progress.db"), "first");
        File.WriteAllText(_folder.File("progress.db.unreadable-2"), "someone's own file");
        using (var store = SqliteProgressStore.Open(_folder.File("progress.db"), UnreadableFile.MoveAside)) Assert.NotNull(store.Notice);
        File.WriteAllText(_folder.File("progress.db"), "second");

        using var again = SqliteProgressStore.Open(_folder.File("progress.db"), UnreadableFile.MoveAside);

        Assert.Contains(_folder.File("progress.db.unreadable-3"), again.Notice);
        Assert.Equal("first", File.ReadAllText(_folder.File("progress.db.unreadable-1")));
        Assert.Equal("someone's own file", File.ReadAllText(_folder.File("progress.db.unreadable-2")));
        Assert.Equal("second", File.ReadAllText(_folder.File("progress.db.unreadable-3")));
    }

    /// <summary>
    /// SQLite takes a journal or log beside a database of the same name as belonging to it. Left
    /// behind, the old one would be applied to the fresh store; moved under the matching name, it
    /// stays with its own database.
    /// </summary>
    [Theory]
    [InlineData("-journal")]
    [InlineData("-wal")]
    public void Side_files_move_aside_with_their_database(string suffix)
    {
        string path = _folder.File("progress.db");
        File.WriteAllText(path, "garbage");
        File.WriteAllText(path + suffix, "its journal");

        using var store = SqliteProgressStore.Open(path, UnreadableFile.MoveAside);

        Assert.NotNull(store.Notice);
        Assert.Equal("its journal", File.ReadAllText(path + ".unreadable-1" + suffix));
        Assert.Equal(0, store.Read("Coin"));
    }

    /// <summary>
    /// The mark is ours and only the version is one too high, so the file is neither foreign nor
    /// damaged. It must stay in place for the program that can read it.
    /// </summary>
    [Fact]
    public void A_store_from_a_newer_format_is_refused_and_left_alone()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        Foreign($"PRAGMA application_id = {SqliteProgressStore.ApplicationId}", $"PRAGMA user_version = {SqliteProgressStore.FormatVersion + 1}",
            "CREATE TABLE progress2 (k TEXT)");
        byte[] before = File.ReadAllBytes(StorePath);

        var e = Assert.Throws<StoreUnavailableException>(() => SqliteProgressStore.Open(StorePath));

        Assert.Contains("newer", e.Message);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.False(File.Exists(StorePath + ".unreadable-1"));
    }

    // ---- paths that cannot be used --------------------------------------------------------

    [Theory]
    [InlineData("a folder")]
    [InlineData("parent is a file")]
    [InlineData("grandparent is a file")]
    public void A_path_that_cannot_hold_a_store_gives_a_one_line_error(string kind)
    {
        string path;
        switch (kind)
        {
            case "a folder":
                // A folder already stands where the file should be.
                path = _folder.File("progress.db");
                Directory.CreateDirectory(path);
                break;
            case "parent is a file":
                File.WriteAllText(_folder.File("plain"), "x");
                path = _folder.File("plain", "progress.db");
                break;
            default:
                // Here a folder named sub would have to be created below a plain file, so the
                // failure comes from making folders, a step earlier than opening the database.
                File.WriteAllText(_folder.File("plain"), "x");
                path = _folder.File("plain", "sub", "progress.db");
                break;
        }

        var e = Assert.Throws<StoreUnavailableException>(() => SqliteProgressStore.Open(path));

        Assert.Equal(path, e.Path);
        Assert.StartsWith($"Cannot use the saved progress at {path}: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // For the folder kind there is no plain file and the check compares x with itself; for the
        // other two it shows that the file in the way kept its content.
        Assert.Equal("x", kind == "a folder" ? "x" : File.ReadAllText(_folder.File("plain")));
    }

    /// <summary>
    /// Each kind comes twice, once for Open and once for ReadExisting, as both must refuse.
    /// </summary>
    public static TheoryData<string, bool> NoPlainFile => new()
    {
        { "pipe", false }, { "pipe", true }, { "device", false }, { "device", true }, { "trailing slash", false }, { "trailing slash", true },
        { "long name", false }, { "long name", true }, { "long path", false }, { "long path", true },
    };

    [Theory]
    [MemberData(nameof(NoPlainFile))]
    public void A_path_that_names_no_plain_file_is_refused_at_once_and_nothing_is_made(string kind, bool reading)
    {
        // These two kinds rest on mkfifo and /dev/null, which Windows does not have.
        if (OperatingSystem.IsWindows() && kind is "pipe" or "device") return;
        // The folder new does not exist, so one created before the refusal would show in the
        // listing. The last kind strings together 21 folder names of 200 letters, 4,200 characters
        // before the separators, to be too long as a whole.
        string path = kind switch
        {
            "pipe" => _folder.File("pipe.db"),
            "device" => "/dev/null",
            "trailing slash" => _folder.File("new", "progress.db") + Path.DirectorySeparatorChar,
            "long name" => _folder.File("new", new string('n', FilePaths.MaxNameBytes + 1) + ".db"),
            _ => _folder.File([.. Enumerable.Repeat(new string('d', 200), 21), "progress.db"]),
        };
        if (kind == "pipe")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            mkfifo.WaitForExit();
        }
        // Listed after the pipe is made, so the pipe belongs to the expected state.
        var before = Directory.GetFileSystemEntries(_folder.Path).Order().ToList();

        // On a thread of its own, so that a store that waits on the pipe for ever fails the test instead of hanging it.
        Exception? thrown = null;
        // The exception is caught and carried out in thrown, because one that escaped a thread
        // would end the whole test process. As a background thread it cannot keep the process
        // alive if it never returns.
        var opener = new Thread(() =>
        {
            try
            {
                if (reading) SqliteProgressStore.ReadExisting(path);
                else SqliteProgressStore.Open(path).Dispose();
            }
            catch (Exception e)
            {
                thrown = e;
            }
        }) { IsBackground = true };
        opener.Start();
        // Also makes the read of thrown below sound, since the thread has finished by then.
        Assert.True(opener.Join(TimeSpan.FromSeconds(60)), "the store waited on the path instead of refusing it");

        // Fails on null too, so a path that was accepted is caught here.
        var e = Assert.IsType<StoreUnavailableException>(thrown);
        Assert.StartsWith($"Cannot use the saved progress at {Path.GetFullPath(path)}: it ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal(before, Directory.GetFileSystemEntries(_folder.Path).Order());
    }

    [Fact]
    public void The_notice_of_a_damaged_store_is_one_short_line_and_the_integrity_report_goes_to_its_detail()
    {
        using (var store = SqliteProgressStore.Open(StorePath))
        {
            for (int i = 0; i < 2000; i++) store.Write("Key_" + i, i);
        }
        // A stretch in the middle of every page after the first is overwritten: the header and our
        // mark stay, and SQLite's check finds a long list of broken cells.
        using (var file = new FileStream(StorePath, FileMode.Open, FileAccess.ReadWrite))
        {
            // Assumes pages of 4096 bytes and skips the first, which holds the header. In a file
            // of 12,288 bytes the 100 bytes would be written at 6,096 and at 10,192.
            for (long page = 4096; page + 4096 <= file.Length; page += 4096)
            {
                file.Position = page + 2000;
                file.Write(Enumerable.Repeat((byte)0xFF, 100).ToArray());
            }
        }

        // The default judgement is enough to move the file, because the mark was left whole.
        using var moved = SqliteProgressStore.Open(StorePath);

        string aside = StorePath + ".unreadable-1";
        Assert.Equal($"The saved progress at {StorePath} could not be read (it is damaged); it was moved to {aside} and a fresh store was started.", moved.Notice);
        Assert.StartsWith(moved.Notice + " SQLite's integrity check: ", moved.NoticeDetail);
        // The length shows that the long report really went to the detail; the next check shows
        // that its lines were joined into one.
        Assert.True(moved.NoticeDetail!.Length > 1000, moved.NoticeDetail);
        Assert.DoesNotContain('\n', moved.NoticeDetail!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_store_left_unclosed_with_its_mark_still_only_in_its_log_is_taken_for_ours(bool reading)
    {
        // An earlier Palisade switched a new file to WAL before writing its mark; killed before its
        // first close, it left the mark, the table and the keys in the log alone.
        string donor = _folder.File("donor.db");
        // With automatic checkpoints off, the committed pages stay in the log. Both files have to
        // be copied while this connection is open, because closing the last connection writes the
        // log back into the database and deletes it.
        using (var open = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = donor, Pooling = false }.ToString()))
        {
            open.Open();
            foreach (string sql in new[]
            {
                "PRAGMA journal_mode = WAL", "PRAGMA wal_autocheckpoint = 0", "BEGIN",
                $"PRAGMA application_id = {SqliteProgressStore.ApplicationId}", $"PRAGMA user_version = {StoreFile.FirstFormatVersion}",
                StoreFile.TableSql, "INSERT INTO progress VALUES ('Coin', 51)", "COMMIT",
            })
            {
                using var command = open.CreateCommand();
                command.CommandText = sql;
                command.ExecuteNonQuery();
            }
            Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
            File.Copy(donor, StorePath);
            File.Copy(donor + "-wal", StorePath + "-wal");
        }
        // Bytes 68 to 71 are the header's application id. Zeros prove that the mark is missing
        // from the main file, so the next check can pass only if the log is taken into account.
        Assert.Equal([0, 0, 0, 0], File.ReadAllBytes(StorePath)[68..72]);
        Assert.Equal(FoundFile.Ours, StoreFile.Look(StorePath).Found);

        var entries = reading ? SqliteProgressStore.ReadExisting(StorePath)!.Entries : OpenAndRead();

        Assert.Equal([new KeyValuePair<string, int>("Coin", 51)], entries);

        IReadOnlyList<KeyValuePair<string, int>> OpenAndRead()
        {
            using var store = SqliteProgressStore.Open(StorePath);
            Assert.Null(store.Notice);
            return store.Entries;
        }
    }
}
