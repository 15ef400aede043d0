using Microsoft.Data.Sqlite;

namespace Palisade.Engine;

/// <summary>What lies at a store's path, judged from its first bytes without changing anything.</summary>
internal enum FoundFile
{
    /// <summary>No file: a store is created there.</summary>
    Nothing,

    /// <summary>An empty file (0 bytes): it becomes the store; until then it reads as the empty store.</summary>
    Empty,

    /// <summary>An SQLite database carrying our mark: a store of ours, however damaged.</summary>
    Ours,

    /// <summary>Something that cannot be shown to be ours: no SQLite header, or a database without our mark.</summary>
    NotOurs,
}

/// <summary>A store file's content as read: its entries (null for a blank database, which is made into a store), or what makes it unreadable.</summary>
/// <param name="Problem">A short clause ("it is damaged"); null when the file reads as saved progress.</param>
/// <param name="Detail">The whole report behind the problem, for the log; null when there is nothing more to say.</param>
/// <param name="Records">The player's records kept beside the entries (empty for a file of the first format).</param>
/// <param name="Version">The file's format; one older than <see cref="StoreFile.FormatVersion"/> is upgraded when the store opens to write.</param>
internal readonly record struct Inspection(SortedDictionary<string, int>? Entries, string? Problem, string? Detail = null,
    SortedDictionary<string, int>? Records = null, long Version = StoreFile.FormatVersion);

/// <summary>
/// The SQLite side of a store file: judging what lies at the path, connecting, reading every entry
/// in one snapshot, making a new store, moving an unreadable file aside. Shared by the store that
/// writes (<see cref="SqliteProgressStore"/>) and the reading of a store by commands that only look.
/// </summary>
internal static class StoreFile
{
    /// <summary>"PLSD" in the database header, so a file can be told apart from other SQLite files.</summary>
    public const int ApplicationId = 0x504C5344;

    /// <summary>
    /// Layout version in the header (user_version); a newer one is refused, not moved aside. Format 1
    /// holds the progress table alone; format 2 adds the records table, and a format 1 file is
    /// upgraded to it in one transaction when a program opens it to write.
    /// </summary>
    public const int FormatVersion = 2;

    /// <summary>The first format: the progress table alone.</summary>
    public const int FirstFormatVersion = 1;

    public const string TableSql =
        "CREATE TABLE progress (key TEXT NOT NULL PRIMARY KEY, " +
        "value INTEGER NOT NULL CHECK (value BETWEEN -2147483648 AND 2147483647)) STRICT, WITHOUT ROWID";

    /// <summary>The player's records (a level's best results), apart from the progress keys.</summary>
    public const string RecordsTableSql =
        "CREATE TABLE records (key TEXT NOT NULL PRIMARY KEY, " +
        "value INTEGER NOT NULL CHECK (value BETWEEN -2147483648 AND 2147483647)) STRICT, WITHOUT ROWID";

    /// <summary>Files SQLite keeps beside a database; they belong to it and move with it.</summary>
    public static readonly string[] SideFileSuffixes = { "-wal", "-shm", "-journal" };

    /// <summary>How long to wait for another connection's lock (a reader's, or another program's) before giving up.</summary>
    private const int BusyTimeoutMilliseconds = 10_000;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>Where SQLite's header keeps the application id (big-endian), and the header's length.</summary>
    private const int ApplicationIdOffset = 68;
    public const int HeaderLength = 100;

    private static ReadOnlySpan<byte> SqliteMagic => "SQLite format 3\0"u8;

    public const string ForeignDatabase = "it is a database of something else, not saved progress";

    // ---- judging what is there ------------------------------------------------------------------

    /// <summary>
    /// What lies at the path, read from its header without SQLite (which would change or delete
    /// what it does not like), and why it is not ours when it is not.
    /// </summary>
    public static (FoundFile Found, string? Why) Look(string full)
    {
        Span<byte> header = stackalloc byte[HeaderLength];
        int read;
        try
        {
            using var file = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            read = file.ReadAtLeast(header, HeaderLength, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return (FoundFile.Nothing, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unavailable(full, $"it cannot be read ({ShownText.OneLine(e.Message)})", e);
        }
        if (read == 0) return (FoundFile.Empty, null);
        if (read < HeaderLength || !header[..SqliteMagic.Length].SequenceEqual(SqliteMagic)) return (FoundFile.NotOurs, "not a database");
        if (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[ApplicationIdOffset..]) == ApplicationId) return (FoundFile.Ours, null);
        // A store made by an earlier Palisade and killed before its first close has its mark only
        // in the log beside it, not yet in the file: SQLite reads the two together.
        return MarkInLog(full) ? (FoundFile.Ours, null) : (FoundFile.NotOurs, ForeignDatabase);
    }

    private static bool MarkInLog(string full)
    {
        var log = new FileInfo(full + "-wal");
        if (!log.Exists || log.Length == 0) return false;
        try
        {
            using var connection = Connect(full, readOnly: true);
            return Scalar(connection, "PRAGMA application_id") is long id && id == ApplicationId;
        }
        catch (Exception e) when (e is SqliteException or StoreUnavailableException)
        {
            return false;
        }
    }

    // ---- connecting and reading ------------------------------------------------------------------

    public static SqliteConnection Connect(string full, bool readOnly = false)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // A pooled connection keeps the file open after Dispose: the log would not be folded
            // back in, and a file that must be moved aside would still be held.
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            if (!readOnly && SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw Unavailable(full, "it is read-only");
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
            return connection;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw Unavailable(full, $"it cannot be opened ({Reason(e, full)})", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// <see cref="Inspect"/> in one read transaction, so that its several reads see one state of a
    /// file that a program holding it may be writing at the same moment.
    /// </summary>
    public static Inspection InspectSnapshot(SqliteConnection connection, string full)
    {
        try
        {
            Execute(connection, "BEGIN");
        }
        catch (SqliteException e)
        {
            throw Unavailable(full, $"it cannot be read ({Reason(e, full)})", e);
        }
        try
        {
            return Inspect(connection, full);
        }
        finally
        {
            if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0) Execute(connection, "ROLLBACK");
        }
    }

    /// <summary>
    /// Reads the database without changing it: either its entries (null entries for a blank one, to
    /// be made into a store), or what makes it unreadable. Failures that are not about the content throw.
    /// </summary>
    public static Inspection Inspect(SqliteConnection connection, string full, bool checkPages = true)
    {
        try
        {
            if (checkPages && IntegrityReport(connection) is { } report)
                return new(null, "it is damaged", $"SQLite's integrity check: {report}");

            long applicationId = (long)(Scalar(connection, "PRAGMA application_id") ?? 0L);
            long version = (long)(Scalar(connection, "PRAGMA user_version") ?? 0L);
            var schema = new List<(string Type, string Name, string? Sql)>();
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "SELECT type, name, sql FROM sqlite_schema";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                    schema.Add((reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
            }

            // Nothing in it: a new file (one with another program's header was refused before SQLite
            // saw it), or a store of ours whose making was cut short and rolled back.
            if (schema.Count == 0 && applicationId is 0 or ApplicationId) return new(null, null);
            if (applicationId != ApplicationId) return new(null, ForeignDatabase);
            if (version > FormatVersion)
            {
                throw Unavailable(full,
                    $"it was written by a newer Palisade (format {version}; this one reads format {FormatVersion})");
            }
            if (!HasTablesOf(version, schema))
            {
                return new(null, $"its tables are not those of saved progress format {(version == FirstFormatVersion ? FirstFormatVersion : FormatVersion)}");
            }

            var entries = NewEntries();
            if (ReadTable(connection, "progress", entries) is { } badKey)
                return new(null, $"the value of key \"{ShownText.Escape(badKey)}\" is out of range");
            var records = NewEntries();
            if (version >= FormatVersion && ReadTable(connection, "records", records) is { } badRecord)
                return new(null, $"the value of record \"{ShownText.Escape(badRecord)}\" is out of range");
            return new(entries, null, Records: records, Version: version);
        }
        catch (SqliteException e) when (IsContentError(e))
        {
            return new(null, Reason(e));
        }
        catch (SqliteException e)
        {
            throw Unavailable(full, $"it cannot be read ({Reason(e, full)})", e);
        }
    }

    /// <summary>Whether the tables are exactly those of the format: progress alone in the first, progress and records in the current.</summary>
    private static bool HasTablesOf(long version, List<(string Type, string Name, string? Sql)> schema)
    {
        var expected = version switch
        {
            FirstFormatVersion => new[] { ("progress", TableSql) },
            FormatVersion => new[] { ("progress", TableSql), ("records", RecordsTableSql) },
            _ => null,
        };
        if (expected is null || schema.Count != expected.Length) return false;
        return expected.All(t => schema.Any(s => s.Type == "table" && s.Name == t.Item1 && s.Sql == t.Item2));
    }

    /// <summary>Reads a key-value table into the entries; the key of a value out of range when there is one.</summary>
    private static string? ReadTable(SqliteConnection connection, string table, SortedDictionary<string, int> into)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT key, value FROM {table}";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            long value = reader.GetInt64(1);
            if (value is < int.MinValue or > int.MaxValue) return reader.GetString(0);
            into[reader.GetString(0)] = (int)value;
        }
        return null;
    }

    /// <summary>What SQLite's quick check found, as one line; null when the pages are sound.</summary>
    private static string? IntegrityReport(SqliteConnection connection)
    {
        var lines = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA quick_check";
            using var reader = command.ExecuteReader();
            while (reader.Read()) lines.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        }
        if (lines is ["ok"]) return null;
        return lines.Count == 0 ? "no answer" : ShownText.OneLine(string.Join("; ", lines).Replace('\n', ';'));
    }

    public static SortedDictionary<string, int> NewEntries() => new(StringComparer.Ordinal);

    // ---- making a store and keeping it ---------------------------------------------------------

    /// <summary>
    /// Sets the connection up for writing and returns the entries. A new store gets its mark, format
    /// and table in one transaction before anything else is written, so that no file is ever left
    /// half made without our mark; only then is the log (WAL) switched on.
    /// </summary>
    public static SortedDictionary<string, int> Prepare(SqliteConnection connection, string full, SortedDictionary<string, int>? entries,
        long version = FormatVersion)
    {
        try
        {
            Execute(connection, "PRAGMA synchronous = FULL");
            if (entries == null)
            {
                Execute(connection, "BEGIN IMMEDIATE");
                try
                {
                    var again = Inspect(connection, full, checkPages: false);
                    if (again.Problem != null)
                        throw Unavailable(full, $"it changed while it was being opened ({again.Problem})");
                    if (again.Entries == null)
                    {
                        Execute(connection, $"PRAGMA application_id = {ApplicationId}");
                        Execute(connection, $"PRAGMA user_version = {FormatVersion}");
                        Execute(connection, TableSql);
                        Execute(connection, RecordsTableSql);
                    }
                    Execute(connection, "COMMIT");
                    entries = again.Entries ?? NewEntries();
                }
                catch
                {
                    RollBackIfOpen(connection);
                    throw;
                }
            }
            else if (version < FormatVersion)
            {
                Upgrade(connection, full);
            }
            // The journal mode is kept in the file; synchronous is per connection.
            Execute(connection, "PRAGMA journal_mode = WAL");
            return entries;
        }
        catch (SqliteException e)
        {
            throw Unavailable(full, $"it cannot be written ({Reason(e, full)})", e);
        }
    }

    /// <summary>Adds the records table to a first-format store and marks it current, in one transaction: all of it or none.</summary>
    private static void Upgrade(SqliteConnection connection, string full)
    {
        Execute(connection, "BEGIN IMMEDIATE");
        try
        {
            var again = Inspect(connection, full, checkPages: false);
            if (again.Problem != null) throw Unavailable(full, $"it changed while it was being opened ({again.Problem})");
            if (again.Version < FormatVersion)
            {
                Execute(connection, RecordsTableSql);
                Execute(connection, $"PRAGMA user_version = {FormatVersion}");
            }
            Execute(connection, "COMMIT");
        }
        catch
        {
            RollBackIfOpen(connection);
            throw;
        }
    }

    /// <summary>
    /// Renames the file, and any side files SQLite left with it, to the first free
    /// "name.unreadable-N" in the same folder. Nothing existing is ever replaced.
    /// </summary>
    public static string MoveAside(string full, string problem)
    {
        try
        {
            for (int n = 1; n < 100_000; n++)
            {
                string target = full + SqliteProgressStore.UnreadableSuffix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (Taken(target) || SideFileSuffixes.Any(s => Taken(target + s))) continue;
                try
                {
                    File.Move(full, target, overwrite: false);
                }
                catch (IOException) when (Taken(target))
                {
                    continue; // someone else took the name between the check and the move
                }
                foreach (string suffix in SideFileSuffixes)
                {
                    if (File.Exists(full + suffix)) File.Move(full + suffix, target + suffix, overwrite: false);
                }
                return target;
            }
            throw new IOException("every name for it is taken");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unavailable(full, $"it could not be read ({problem}) and could not be moved aside ({ShownText.OneLine(e.Message)})", e);
        }
    }

    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path);

    // ---- helpers -----------------------------------------------------------------------------

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static void RollBackIfOpen(SqliteConnection connection)
    {
        if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0) Execute(connection, "ROLLBACK");
    }

    /// <summary>The file's content is wrong, as opposed to the file being out of reach.</summary>
    private static bool IsContentError(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>Below this many bytes free, a failure to write or to make a side file is put down to a full disk.</summary>
    private const long NearlyFullBytes = 1 << 20;

    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;

    /// <summary>
    /// Whether the failure comes from the disk holding the store being (nearly) full: SQLite says
    /// so itself only for some writes, and a side file it cannot make is "disk I/O error".
    /// </summary>
    public static bool DiskFull(SqliteException e, string full)
    {
        int code = e.SqliteErrorCode & 0xFF;
        if (code == SqliteFull) return true;
        if (code != SqliteIoError) return false;
        string folder = System.IO.Path.GetDirectoryName(full) ?? full;
        return FilePaths.FreeBytes(folder) is < NearlyFullBytes;
    }

    /// <summary>As <see cref="Reason(SqliteException)"/>, saying so first when the disk is full.</summary>
    public static string Reason(SqliteException e, string full) =>
        (e.SqliteErrorCode & 0xFF) == SqliteIoError && DiskFull(e, full) ? $"the disk is full: {Reason(e)}" : Reason(e);

    /// <summary>SQLite's own words for the failure and its number: "database or disk is full, SQLite error 13".</summary>
    public static string Reason(SqliteException e)
    {
        int code = e.SqliteErrorCode & 0xFF;
        string text = code switch
        {
            SqliteNotADatabase => "not a database",
            SqliteCorrupt => "the database is damaged",
            _ => SQLitePCL.raw.sqlite3_errstr(e.SqliteErrorCode).utf8_to_string() ?? e.Message,
        };
        return $"{ShownText.OneLine(text)}, SQLite error {code}";
    }


    public static StoreUnavailableException Unavailable(string full, string why, Exception? inner = null) =>
        new(full, $"Cannot use the saved progress at {ShownText.Escape(full)}: {why}.", inner);
}
