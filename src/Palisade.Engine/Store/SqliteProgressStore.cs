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
/// Saved progress in an embedded SQLite database, held by one program at a time. Every key is loaded
/// into memory when the store opens, so reads never touch the disk; every write (or group of
/// writes) is one committed transaction, made durable before <see cref="Write"/> or the group's
/// commit returns.
/// </summary>
/// <remarks>
/// <para>The store is held from <see cref="Open"/> to <see cref="Dispose"/>: a second program that opens
/// it to write is refused at once, naming the holder (<see cref="StoreLock"/>), so no program ever
/// writes from a copy another has overtaken. Commands that only look read it with
/// <see cref="ReadExisting"/>, which needs no claim and changes nothing.</para>
/// <para>A save that fails (a full disk) is no loss: the values stay in memory, reads see them,
/// <see cref="SaveProblem"/> says why, and every value not yet saved is saved together, in one
/// transaction, at the next write, at <see cref="Flush"/> and at <see cref="Dispose"/>.</para>
/// <para>The database runs in WAL mode with synchronous=FULL: a commit is one append to the log and
/// one fsync, so a write survives a killed process and a power cut. Closing the store checkpoints
/// the log and removes the side files, leaving the file and its lock file.</para>
/// </remarks>
public sealed class SqliteProgressStore : ProgressStore, IDisposable
{
    /// <summary>"PLSD" in the database header, so a file can be told apart from other SQLite files.</summary>
    internal const int ApplicationId = StoreFile.ApplicationId;

    /// <summary>Layout version in the header (user_version); a newer one is refused, not moved aside.</summary>
    internal const int FormatVersion = StoreFile.FormatVersion;

    /// <summary>Suffix of a file moved out of the way, followed by a number: "progress.db.unreadable-1".</summary>
    public const string UnreadableSuffix = ".unreadable-";

    /// <summary>Suffix of the file beside the store that names the program holding it: "progress.db.lock".</summary>
    public const string LockSuffix = StoreLock.Suffix;

    /// <summary>Who holds a store when the opener does not say.</summary>
    public const string DefaultHolder = "a Palisade program";

    private const int SqliteConstraint = 19;
    private const int SqliteConstraintCommitHook = SqliteConstraint | (2 << 8);

    private readonly SortedDictionary<string, int> _values;
    private readonly List<string> _unsaved = new();
    private readonly HashSet<string> _unsavedKeys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _unsavedRecords = new(StringComparer.Ordinal);
    private readonly StoreLock _lock;
    private SqliteConnection? _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _keyParameter;
    private readonly SqliteParameter _valueParameter;
    private readonly SqliteCommand _upsertRecord;
    private readonly SqliteParameter _recordKeyParameter;
    private readonly SqliteParameter _recordValueParameter;
    private SaveProblem? _problem;
    private SQLitePCL.delegate_commit? _commitHook;

    private SqliteProgressStore(string path, SqliteConnection connection, SortedDictionary<string, int> values,
        SortedDictionary<string, int> records, string? notice, string? noticeDetail, StoreLock held)
    {
        LoadRecords(records);
        Path = path;
        Notice = notice;
        NoticeDetail = noticeDetail ?? notice;
        _connection = connection;
        _values = values;
        _lock = held;
        (_upsert, _keyParameter, _valueParameter) = Upsert(connection, "progress");
        (_upsertRecord, _recordKeyParameter, _recordValueParameter) = Upsert(connection, "records");
    }

    /// <summary>The prepared write of one key's value into a table, with its two parameters.</summary>
    private static (SqliteCommand Command, SqliteParameter Key, SqliteParameter Value) Upsert(SqliteConnection connection, string table)
    {
        var command = connection.CreateCommand();
        command.CommandText =
            $"INSERT INTO {table} (key, value) VALUES ($key, $value) " +
            "ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        var key = command.Parameters.Add("$key", SqliteType.Text);
        var value = command.Parameters.Add("$value", SqliteType.Integer);
        command.Prepare();
        return (command, key, value);
    }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    /// <summary>
    /// Set when the file found at <see cref="Path"/> could not be read and was moved aside: one short
    /// line naming both paths and why, for the console. Null after a normal open.
    /// </summary>
    public string? Notice { get; }

    /// <summary>The <see cref="Notice"/> with the whole report behind it (what SQLite's integrity check found), for the log.</summary>
    public string? NoticeDetail { get; }

    /// <summary>
    /// Opens the store at the path and holds it until disposed, creating it (and its folder) when
    /// missing.
    /// </summary>
    /// <param name="path">The database file.</param>
    /// <param name="unreadable">What to do with a file there that does not read as saved progress.</param>
    /// <param name="holder">Who holds it, as another program that is refused will name it ("palisade play"); the process id is added.</param>
    /// <exception cref="StoreUnavailableException">The path cannot be used at all, holds a file that is not ours, or another program holds the store.</exception>
    public static SqliteProgressStore Open(string path, UnreadableFile unreadable = UnreadableFile.MoveAsideOnlyOurs, string holder = DefaultHolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(holder);
        string full = CheckedPath(path);
        // A file that is not ours is refused before anything is made or written, even beside it.
        var look = StoreFile.Look(full);
        if (look.Found == FoundFile.NotOurs && unreadable == UnreadableFile.MoveAsideOnlyOurs) throw NotOurs(full, look.Why!);

        var folders = MadeFolders.For(full);
        StoreLock? held = null;
        SqliteConnection? connection = null;
        try
        {
            held = StoreLock.Take(LockedPath(full), full, $"{holder} (process {Environment.ProcessId})");
            // Judged again now that no other program of ours can be changing it.
            look = StoreFile.Look(full);
            if (look.Found == FoundFile.NotOurs && unreadable == UnreadableFile.MoveAsideOnlyOurs) throw NotOurs(full, look.Why!);

            Inspection found = new(null, look.Why);
            if (look.Found != FoundFile.NotOurs)
            {
                connection = StoreFile.Connect(full);
                found = StoreFile.InspectSnapshot(connection, full);
            }
            string? notice = null, detail = null;
            if (found.Problem != null)
            {
                connection?.Dispose();
                connection = null;
                string aside = StoreFile.MoveAside(full, found.Problem);
                notice = $"The saved progress at {ShownText.Escape(full)} could not be read ({found.Problem}); " +
                         $"it was moved to {ShownText.Escape(aside)} and a fresh store was started.";
                detail = found.Detail is null ? null : $"{notice} {found.Detail}";
            }
            connection ??= StoreFile.Connect(full);
            if (notice != null)
            {
                found = StoreFile.InspectSnapshot(connection, full);
                if (found.Problem != null)
                    throw StoreFile.Unavailable(full, $"a fresh store could not be started ({found.Problem})");
            }
            var entries = StoreFile.Prepare(connection, full, found.Entries, found.Version);
            return new SqliteProgressStore(full, connection, entries, found.Records ?? StoreFile.NewEntries(), notice, detail, held);
        }
        catch (Exception e)
        {
            connection?.Dispose();
            held?.Abandon();
            // Refused because another opener holds the store: the folders are that opener's now,
            // and it may be about to put its lock file in them.
            if (e is not StoreUnavailableException { Holder: not null }) folders.RemoveIfLeftEmpty();
            throw;
        }
    }

    /// <summary>
    /// The entries of the store at the path, read without holding it and without creating or
    /// changing any file; null when no file is there. An empty file reads as the empty store. What
    /// is there is judged as by <see cref="Open"/>; one that must be moved aside is, when no other
    /// program holds it, and the snapshot then carries the <see cref="StoreSnapshot.Notice"/>.
    /// </summary>
    /// <exception cref="StoreUnavailableException">The path cannot be used, holds a file that is not ours, or is unreadable while another program holds it.</exception>
    public static StoreSnapshot? ReadExisting(string path, UnreadableFile unreadable = UnreadableFile.MoveAsideOnlyOurs, string holder = DefaultHolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = CheckedPath(path);
        var look = StoreFile.Look(full);
        switch (look.Found)
        {
            case FoundFile.Nothing:
                return null;
            case FoundFile.Empty:
                return new StoreSnapshot(StoreFile.NewEntries(), null, null);
            case FoundFile.NotOurs when unreadable == UnreadableFile.MoveAsideOnlyOurs:
                throw NotOurs(full, look.Why!);
            case FoundFile.NotOurs:
                return Repair(full, look.Why!, unreadable, holder);
        }
        // A creation cut short leaves a journal that only a writer can roll back.
        if (File.Exists(full + "-journal")) return Repair(full, "its last change was cut short", unreadable, holder);
        var read = StoreReader.Read(full);
        return read.Problem is null
            ? new StoreSnapshot(read.Entries ?? StoreFile.NewEntries(), null, null)
            : Repair(full, read.Problem, unreadable, holder);
    }

    /// <summary>Opens the store to set right what a reader cannot: it claims the store for the moment, so it is refused while another program holds it.</summary>
    private static StoreSnapshot Repair(string full, string problem, UnreadableFile unreadable, string holder)
    {
        try
        {
            using var store = Open(full, unreadable, holder);
            return new StoreSnapshot(store._values, store.Notice, store.NoticeDetail);
        }
        catch (StoreUnavailableException e) when (e.Holder is not null)
        {
            throw new StoreUnavailableException(full,
                $"The saved progress at {ShownText.Escape(full)} could not be read ({problem}); it is in use by {e.Holder}, so it was left as it is.",
                e, e.Holder);
        }
    }

    public override int Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_connection == null, this);
        if (TryReadStaged(key, out int staged)) return staged;
        return _values.TryGetValue(key, out int value) ? value : 0;
    }

    /// <summary>Keeps the value and saves it; a save that fails is tried again later (<see cref="SaveProblem"/>).</summary>
    public override void Write(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_connection == null, this);
        if (TryStage(key, value)) return;
        Keep(key, value);
        Save();
    }

    public override IReadOnlyList<KeyValuePair<string, int>> Entries
    {
        get
        {
            ObjectDisposedException.ThrowIf(_connection == null, this);
            return WithStaged(_values);
        }
    }

    public override SaveProblem? SaveProblem => _problem;

    /// <summary>Saves every value not saved yet, together; true when nothing is left unsaved.</summary>
    public override bool Flush()
    {
        ObjectDisposedException.ThrowIf(_connection == null, this);
        return Save();
    }

    protected override void SaveGroup(IReadOnlyList<KeyValuePair<string, int>> writes, IReadOnlyList<KeyValuePair<string, int>> records)
    {
        ObjectDisposedException.ThrowIf(_connection == null, this);
        foreach (var (key, value) in writes) Keep(key, value);
        foreach (var (key, value) in records) _unsavedRecords[key] = value;
        Save();
    }

    /// <summary>
    /// When set, every commit is turned back by SQLite itself, as a full disk would fail it: for
    /// tests of what a failed save keeps and loses, here and in the programs that show it.
    /// </summary>
    public bool RefuseCommits
    {
        get => _commitHook is not null && _refuse;
        set
        {
            ObjectDisposedException.ThrowIf(_connection == null, this);
            _refuse = value;
            if (_commitHook is not null) return;
            _commitHook = _ => _refuse ? 1 : 0;
            SQLitePCL.raw.sqlite3_commit_hook(_connection.Handle, _commitHook, null);
        }
    }

    private bool _refuse;

    private void Keep(string key, int value)
    {
        _values[key] = value;
        if (_unsavedKeys.Add(key)) _unsaved.Add(key);
    }

    /// <summary>Every key not saved yet, in the order first written, and every record not saved yet, in one transaction.</summary>
    private bool Save()
    {
        if (_unsaved.Count == 0 && _unsavedRecords.Count == 0)
        {
            _problem = null;
            return true;
        }
        var connection = _connection!;
        try
        {
            StoreFile.Execute(connection, "BEGIN IMMEDIATE");
            foreach (string key in _unsaved)
            {
                _keyParameter.Value = key;
                _valueParameter.Value = _values[key];
                _upsert.ExecuteNonQuery();
            }
            foreach (var (key, value) in _unsavedRecords)
            {
                _recordKeyParameter.Value = key;
                _recordValueParameter.Value = value;
                _upsertRecord.ExecuteNonQuery();
            }
            StoreFile.Execute(connection, "COMMIT");
        }
        catch (SqliteException e)
        {
            try
            {
                StoreFile.RollBackIfOpen(connection);
            }
            catch (SqliteException)
            {
                // SQLite ends a transaction it cannot finish by itself; nothing of it was saved.
            }
            _problem = Problem(e);
            return false;
        }
        _unsaved.Clear();
        _unsavedKeys.Clear();
        _unsavedRecords.Clear();
        _problem = null;
        return true;
    }

    private SaveProblem Problem(SqliteException e)
    {
        int code = e.SqliteErrorCode & 0xFF;
        string reason = e.SqliteExtendedErrorCode == SqliteConstraintCommitHook ? "save refused"
            : StoreFile.DiskFull(e, Path) ? "disk full" : code switch
        {
            10 => "disk error",
            8 => "read-only",
            5 or 6 => "file locked",
            3 or 23 => "no permission",
            14 => "file cannot be opened",
            _ => StoreFile.Reason(e),
        };
        return new SaveProblem(Path, reason, StoreFile.Reason(e), _unsaved.Count + _unsavedRecords.Count);
    }

    /// <summary>Saves what is not saved yet (a last try), closes the file and lets the store go.</summary>
    public void Dispose()
    {
        if (_connection == null) return;
        DropOpenGroups();
        Save();
        _upsert.Dispose();
        _upsertRecord.Dispose();
        _connection.Dispose();
        _connection = null;
        _lock.Dispose();
    }

    // ---- the path ----------------------------------------------------------------------------

    /// <summary>The full path, once it is known to be a place a file can be kept.</summary>
    private static string CheckedPath(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        if (FilePaths.FileProblem(full) is { } problem) throw StoreFile.Unavailable(full, "it " + problem);
        return full;
    }

    /// <summary>The file the claim is made beside: through a link to the store, its target, so that two names of one store share one lock.</summary>
    private static string LockedPath(string full)
    {
        try
        {
            return new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException)
        {
            return full;
        }
    }

    private static StoreUnavailableException NotOurs(string full, string why) =>
        StoreFile.Unavailable(full, $"it is not Palisade's saved progress ({why}); it was left as it is");

    /// <summary>The folders made for a new store, so that an open that fails leaves none of them behind.</summary>
    private readonly struct MadeFolders
    {
        private readonly string? _first;

        private MadeFolders(string? first) => _first = first;

        /// <summary>Makes the store's folder and those above it that are missing.</summary>
        public static MadeFolders For(string full)
        {
            string folder = System.IO.Path.GetDirectoryName(full) ?? full;
            string? first = null;
            for (string? f = folder; f != null && !Directory.Exists(f); f = System.IO.Path.GetDirectoryName(f)) first = f;
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                new MadeFolders(first).RemoveIfLeftEmpty();
                throw StoreFile.Unavailable(full, $"its folder {ShownText.Escape(folder)} cannot be created ({ShownText.OneLine(e.Message)})", e);
            }
            return new MadeFolders(first);
        }

        /// <summary>Removes the folders made, as long as nothing is in them.</summary>
        public void RemoveIfLeftEmpty()
        {
            if (_first is null) return;
            try
            {
                RemoveEmpty(_first);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left behind: another program has put something there meanwhile.
            }
        }

        private static void RemoveEmpty(string folder)
        {
            foreach (string sub in Directory.GetDirectories(folder)) RemoveEmpty(sub);
            if (!Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
        }
    }
}

/// <summary>A store's entries as read by a command that only looks, with the notice of a file moved aside on the way.</summary>
public sealed class StoreSnapshot
{
    internal StoreSnapshot(SortedDictionary<string, int> entries, string? notice, string? noticeDetail)
    {
        Entries = entries.ToList();
        Notice = notice;
        NoticeDetail = noticeDetail ?? notice;
    }

    /// <summary>Every key with its value, in key order (ordinal).</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Entries { get; }

    /// <summary>As <see cref="SqliteProgressStore.Notice"/>: one short line when an unreadable file was moved aside; null otherwise.</summary>
    public string? Notice { get; }

    /// <summary>As <see cref="SqliteProgressStore.NoticeDetail"/>.</summary>
    public string? NoticeDetail { get; }
}
