using Microsoft.Data.Sqlite;

namespace Palisade.Engine;

/// <summary>What becomes of a file at the store's path that does not read as saved progress.</summary>
public enum UnreadableFile
{
    /// <summary>
    /// Moved aside only when it carries Palisade's mark in its SQLite header (a damaged store of
    /// ours); anything else is refused and left as it is. For paths a person named, which may hold
    /// their own files.
    /// </summary>
    MoveAsideOnlyOurs,

    /// <summary>Moved aside whatever it is: the path is the game's own, so what lies there is presumably ours.</summary>
    MoveAside,
}

/// <summary>
/// Saved progress in an embedded SQLite database. Every key is loaded into memory when the store
/// opens, so reads never touch the disk; every write is its own committed statement, made durable
/// before <see cref="Write"/> returns, then applied to the cache.
/// </summary>
/// <remarks>
/// The database runs in WAL mode with synchronous=FULL: a commit is one append to the log and one
/// fsync, so a write survives a killed process and a power cut, and a burst of writes (the shop
/// sets several keys at once) costs one sync each instead of the three a rollback journal needs.
/// Closing the store checkpoints the log and removes the side files, leaving a single file.
/// </remarks>
public sealed class SqliteProgressStore : ProgressStore, IDisposable
{
    /// <summary>"PLSD" in the database header, so a file can be told apart from other SQLite files.</summary>
    internal const int ApplicationId = 0x504C5344;

    /// <summary>Layout version in the header (user_version); a newer one is refused, not moved aside.</summary>
    internal const int FormatVersion = 1;

    internal const string TableSql =
        "CREATE TABLE progress (key TEXT NOT NULL PRIMARY KEY, " +
        "value INTEGER NOT NULL CHECK (value BETWEEN -2147483648 AND 2147483647)) STRICT, WITHOUT ROWID";

    /// <summary>Suffix of a file moved out of the way, followed by a number: "progress.db.unreadable-1".</summary>
    public const string UnreadableSuffix = ".unreadable-";

    /// <summary>Files SQLite keeps beside a database; they belong to it and move with it.</summary>
    internal static readonly string[] SideFileSuffixes = { "-wal", "-shm", "-journal" };

    private readonly SortedDictionary<string, int> _cache;
    private SqliteConnection? _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _keyParameter;
    private readonly SqliteParameter _valueParameter;

    private SqliteProgressStore(string path, SqliteConnection connection, SortedDictionary<string, int> cache,
        string? notice)
    {
        Path = path;
        Notice = notice;
        _connection = connection;
        _cache = cache;
        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO progress (key, value) VALUES ($key, $value) " +
            "ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        _keyParameter = _upsert.Parameters.Add("$key", SqliteType.Text);
        _valueParameter = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();
    }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    /// <summary>
    /// Set when the file found at <see cref="Path"/> could not be read and was moved aside: one line
    /// naming both paths, for the log or the console. Null after a normal open.
    /// </summary>
    public string? Notice { get; }

    /// <summary>Opens the store at the path, creating it (and its folder) when missing.</summary>
    /// <param name="path">The database file.</param>
    /// <param name="unreadable">What to do with a file there that does not read as saved progress.</param>
    /// <exception cref="StoreUnavailableException">The path cannot be used at all, or holds a file that is not ours.</exception>
    public static SqliteProgressStore Open(string path, UnreadableFile unreadable = UnreadableFile.MoveAsideOnlyOurs)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = System.IO.Path.GetFullPath(path);
        if (Directory.Exists(full)) throw Unavailable(full, "it is a folder, not a file");
        string folder = System.IO.Path.GetDirectoryName(full) ?? full;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unavailable(full, $"its folder {folder} cannot be created ({OneLine(e.Message)})", e);
        }

        // A file without SQLite's header is judged before SQLite sees it: SQLite would delete the
        // side files beside it as junk, and they go aside with it instead.
        string? problem = HeaderProblem(full);
        SqliteConnection? connection = null;
        try
        {
            Inspection found = default;
            if (problem == null)
            {
                connection = Connect(full);
                found = InspectSnapshot(connection, full);
                problem = found.Problem;
            }
            string? notice = null;
            if (connection == null || problem != null)
            {
                connection?.Dispose();
                connection = null;
                if (unreadable == UnreadableFile.MoveAsideOnlyOurs && !CarriesOurMark(full))
                    throw Unavailable(full, $"it is not Palisade's saved progress ({problem}); it was left as it is");
                string aside = MoveAside(full, problem!);
                notice = $"The saved progress at {full} could not be read ({problem}); " +
                         $"it was moved to {aside} and a fresh store was started.";
                connection = Connect(full);
                found = InspectSnapshot(connection, full);
                if (found.Problem != null)
                    throw Unavailable(full, $"a fresh store could not be started ({found.Problem})");
            }
            var entries = Prepare(connection, full, found.Entries);
            return new SqliteProgressStore(full, connection, entries, notice);
        }
        catch
        {
            connection?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the store when a file is at the path; null when there is none, and then nothing is
    /// created (for commands that only look). What is there is judged as by <see cref="Open"/>.
    /// </summary>
    public static SqliteProgressStore? OpenExisting(string path, UnreadableFile unreadable = UnreadableFile.MoveAsideOnlyOurs)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = System.IO.Path.GetFullPath(path);
        return File.Exists(full) || Directory.Exists(full) ? Open(full, unreadable) : null;
    }

    public override int Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_connection == null, this);
        return _cache.TryGetValue(key, out int value) ? value : 0;
    }

    /// <exception cref="StoreUnavailableException">The value could not be saved; the cache keeps the old one.</exception>
    public override void Write(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_connection == null, this);
        _keyParameter.Value = key;
        _valueParameter.Value = value;
        try
        {
            _upsert.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            throw new StoreUnavailableException(Path,
                $"Could not save progress to {Path}: {Reason(e)}.", e);
        }
        _cache[key] = value;
    }

    public override IReadOnlyList<KeyValuePair<string, int>> Entries
    {
        get
        {
            ObjectDisposedException.ThrowIf(_connection == null, this);
            return _cache.ToList();
        }
    }

    public void Dispose()
    {
        if (_connection == null) return;
        _upsert.Dispose();
        _connection.Dispose();
        _connection = null;
    }

    // ---- opening -----------------------------------------------------------------------------

    private readonly record struct Inspection(SortedDictionary<string, int>? Entries, string? Problem);

    private static SortedDictionary<string, int> NewCache() => new(StringComparer.Ordinal);

    private static SqliteConnection Connect(string full)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection keeps the file open after Dispose: the log would not be folded
            // back in, and a file that must be moved aside would still be held.
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw Unavailable(full, "it is read-only");
            // Other processes may be opening, creating or writing the same file at this moment;
            // their locks are waited for rather than reported as failures.
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
            return connection;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw Unavailable(full, $"it cannot be opened ({Reason(e)})", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static ReadOnlySpan<byte> SqliteMagic => "SQLite format 3\0"u8;

    /// <summary>"not a database" for a file that does not start like one; null for none, empty or plausible.</summary>
    private static string? HeaderProblem(string full)
    {
        try
        {
            using var file = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Span<byte> start = stackalloc byte[16];
            int read = file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
            if (read == 0) return null;
            return start[..read].SequenceEqual(SqliteMagic[..read]) ? null : "not a database";
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unavailable(full, $"it cannot be read ({OneLine(e.Message)})", e);
        }
    }

    /// <summary>Where SQLite's header keeps the application id (big-endian), and the header's length.</summary>
    private const int ApplicationIdOffset = 68;
    private const int HeaderLength = 100;

    /// <summary>
    /// Whether the file's SQLite header carries our application id: then it is a store of ours,
    /// however damaged the rest. The header is read directly, as SQLite may refuse the file.
    /// </summary>
    private static bool CarriesOurMark(string full)
    {
        try
        {
            using var file = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Span<byte> header = stackalloc byte[HeaderLength];
            if (file.ReadAtLeast(header, HeaderLength, throwOnEndOfStream: false) < HeaderLength) return false;
            return header[..SqliteMagic.Length].SequenceEqual(SqliteMagic)
                && System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[ApplicationIdOffset..]) == ApplicationId;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// <see cref="Inspect"/> in one read transaction, so that its several reads see one state of a
    /// file another process may be creating or writing at the same moment.
    /// </summary>
    private static Inspection InspectSnapshot(SqliteConnection connection, string full)
    {
        try
        {
            Execute(connection, "BEGIN");
        }
        catch (SqliteException e)
        {
            throw Unavailable(full, $"it cannot be read ({Reason(e)})", e);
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
    /// Reads the file without changing it: either its entries (or null entries for an empty
    /// database), or what makes it unreadable. Failures that are not about the content throw.
    /// </summary>
    private static Inspection Inspect(SqliteConnection connection, string full, bool checkPages = true)
    {
        try
        {
            if (checkPages)
            {
                string check = Scalar(connection, "PRAGMA quick_check") as string ?? "no answer";
                if (check != "ok") return new(null, $"it is damaged: {OneLine(check)}");
            }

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

            if (schema.Count == 0 && applicationId is 0 or ApplicationId) return new(null, null);
            if (applicationId != ApplicationId)
                return new(null, "it is a database of something else, not saved progress");
            if (version > FormatVersion)
            {
                throw Unavailable(full,
                    $"it was written by a newer Palisade (format {version}; this one reads format {FormatVersion})");
            }
            if (version != FormatVersion || schema.Count != 1 || schema[0].Type != "table"
                || schema[0].Name != "progress" || schema[0].Sql != TableSql)
            {
                return new(null, $"its tables are not those of saved progress format {FormatVersion}");
            }

            var entries = NewCache();
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "SELECT key, value FROM progress";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    long value = reader.GetInt64(1);
                    if (value is < int.MinValue or > int.MaxValue)
                        return new(null, $"the value of key \"{reader.GetString(0)}\" is out of range");
                    entries[reader.GetString(0)] = (int)value;
                }
            }
            return new(entries, null);
        }
        catch (SqliteException e) when (IsContentError(e))
        {
            return new(null, Reason(e));
        }
        catch (SqliteException e)
        {
            throw Unavailable(full, $"it cannot be read ({Reason(e)})", e);
        }
    }

    /// <summary>
    /// Sets the connection up for writing and returns the entries; a new store gets its mark and
    /// table first. Creation happens under the write lock and looks again once it holds it, since
    /// another process may have created the same store in the meantime.
    /// </summary>
    private static SortedDictionary<string, int> Prepare(SqliteConnection connection, string full, SortedDictionary<string, int>? entries)
    {
        try
        {
            // The journal mode is kept in the file; synchronous is per connection.
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            if (entries != null) return entries;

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
                }
                Execute(connection, "COMMIT");
                return again.Entries ?? NewCache();
            }
            catch
            {
                if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0) Execute(connection, "ROLLBACK");
                throw;
            }
        }
        catch (SqliteException e)
        {
            throw Unavailable(full, $"it cannot be written ({Reason(e)})", e);
        }
    }

    /// <summary>
    /// Renames the file, and any side files SQLite left with it, to the first free
    /// "name.unreadable-N" in the same folder. Nothing existing is ever replaced.
    /// </summary>
    private static string MoveAside(string full, string problem)
    {
        try
        {
            for (int n = 1; n < 100_000; n++)
            {
                string target = full + UnreadableSuffix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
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
            throw Unavailable(full, $"it could not be read ({problem}) and could not be moved aside ({OneLine(e.Message)})", e);
        }
    }

    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path);

    // ---- helpers -----------------------------------------------------------------------------

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>How long to wait for another process's lock before giving up.</summary>
    private const int BusyTimeoutMilliseconds = 10_000;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>The file's content is wrong, as opposed to the file being out of reach.</summary>
    private static bool IsContentError(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    private static string Reason(SqliteException e)
    {
        int code = e.SqliteErrorCode & 0xFF;
        string text = code switch
        {
            SqliteNotADatabase => "not a database",
            SqliteCorrupt => "the database is damaged",
            _ => SQLitePCL.raw.sqlite3_errstr(e.SqliteErrorCode).utf8_to_string() ?? e.Message,
        };
        return $"{OneLine(text)}, SQLite error {code}";
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim().TrimEnd('.');

    private static StoreUnavailableException Unavailable(string full, string why, Exception? inner = null) =>
        new(full, $"Cannot use the saved progress at {full}: {why}.", inner);
}
