namespace Palisade.Engine;

/// <summary>
/// Saved progress: string keys to 32-bit signed integers. A key never written reads 0; a write
/// replaces; nothing is ever deleted.
/// </summary>
/// <remarks>
/// Writes that belong together (a purchase, a battle's end) go in a group, saved whole or not at all:
/// <code>
/// using var group = Store.BeginGroup();
/// Store.Write("Coin", coins - price);
/// Store.Write("Bomb_0", bombs + 1);
/// group.Commit();
/// </code>
/// Inside a group, reads see the group's writes at once. <see cref="StoreGroup.Commit"/> hands the
/// writes, in the order they were made, to the backing store as one unit; a group disposed without
/// it (an exception part way) is dropped and the store reads as it did before the group. A group
/// begun inside another joins it: only the outermost one saves. A store that keeps groups whole
/// stages its writes through <see cref="TryStage"/> and saves them in <see cref="SaveGroup"/>; one
/// that does not writes straight through, group or not.
/// <para>Beside the progress the store keeps the player's records (a level's best results) under keys
/// of their own: <see cref="ReadRecord"/> and <see cref="WriteRecord"/>. They are never among the
/// <see cref="Entries"/>, so they cannot meet a progress key, and a group saves them with its writes.</para>
/// </remarks>
public abstract class ProgressStore
{
    private readonly List<KeyValuePair<string, int>> _staged = new();
    private readonly Dictionary<string, int> _stagedLatest = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, int> _records = new(StringComparer.Ordinal);
    private readonly List<KeyValuePair<string, int>> _stagedRecords = new();
    private readonly Dictionary<string, int> _stagedRecordsLatest = new(StringComparer.Ordinal);
    private int _openGroups;
    private bool _groupDropped;

    /// <summary>The stored value, or 0 for a key never written.</summary>
    public abstract int Read(string key);

    /// <summary>Stores the value under the key, replacing any earlier value.</summary>
    public abstract void Write(string key, int value);

    /// <summary>Every key written so far with its value, in key order (ordinal).</summary>
    public abstract IReadOnlyList<KeyValuePair<string, int>> Entries { get; }

    /// <summary>The record kept under the key, or 0 for one never written.</summary>
    public int ReadRecord(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_stagedRecordsLatest.TryGetValue(key, out int staged)) return staged;
        return _records.TryGetValue(key, out int value) ? value : 0;
    }

    /// <summary>Keeps a record under the key, replacing any earlier one; saved with the open group if there is one.</summary>
    public void WriteRecord(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var write = new KeyValuePair<string, int>(key, value);
        if (_openGroups > 0)
        {
            _stagedRecords.Add(write);
            _stagedRecordsLatest[key] = value;
            return;
        }
        _records[key] = value;
        SaveGroup([], [write]);
    }

    /// <summary>Every record kept so far with its value, in key order (ordinal).</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Records
    {
        get
        {
            var all = new SortedDictionary<string, int>(_records, StringComparer.Ordinal);
            foreach (var (key, value) in _stagedRecordsLatest) all[key] = value;
            return all.ToList();
        }
    }

    /// <summary>Takes the records a store found saved, when it opens.</summary>
    protected void LoadRecords(IEnumerable<KeyValuePair<string, int>> saved)
    {
        foreach (var (key, value) in saved) _records[key] = value;
    }

    /// <summary>
    /// Why the latest values are not all saved yet, or null when they are. A store that could not
    /// save keeps the values (reads see them) and tries again at the next write and at <see cref="Flush"/>.
    /// </summary>
    public virtual SaveProblem? SaveProblem => null;

    /// <summary>Tries to save whatever is not saved yet; true when everything is.</summary>
    public virtual bool Flush() => true;

    /// <summary>Begins a group of writes that is saved whole at its <see cref="StoreGroup.Commit"/>, or not at all.</summary>
    public StoreGroup BeginGroup()
    {
        _openGroups++;
        return new StoreGroup(this, _openGroups);
    }

    /// <summary>Whether the group opened at <paramref name="depth"/> is the innermost one open, the only one that may close.</summary>
    internal bool IsInnermost(int depth) => depth == _openGroups || _openGroups == 0;

    /// <summary>
    /// Stages the write when a group is open (true), to be saved with the group; false outside a
    /// group, where the store saves it at once.
    /// </summary>
    protected bool TryStage(string key, int value)
    {
        if (_openGroups == 0) return false;
        _staged.Add(new KeyValuePair<string, int>(key, value));
        _stagedLatest[key] = value;
        return true;
    }

    /// <summary>The value an open group has written under the key, if it has.</summary>
    protected bool TryReadStaged(string key, out int value) => _stagedLatest.TryGetValue(key, out value);

    /// <summary>The open group's values laid over <paramref name="saved"/>, in key order.</summary>
    protected IReadOnlyList<KeyValuePair<string, int>> WithStaged(SortedDictionary<string, int> saved)
    {
        if (_stagedLatest.Count == 0) return saved.ToList();
        var all = new SortedDictionary<string, int>(saved, StringComparer.Ordinal);
        foreach (var (key, value) in _stagedLatest) all[key] = value;
        return all.ToList();
    }

    /// <summary>
    /// Saves a committed group's writes and records, each in the order they were made, as one unit;
    /// also a single record written outside a group. A store that keeps nothing on disk has nothing to do.
    /// </summary>
    protected virtual void SaveGroup(IReadOnlyList<KeyValuePair<string, int>> writes, IReadOnlyList<KeyValuePair<string, int>> records)
    {
    }

    internal void DropGroupsOutOfOrder() => DropOpenGroups();

    /// <summary>Drops whatever an open group has staged (the store is closing).</summary>
    protected void DropOpenGroups()
    {
        _openGroups = 0;
        _groupDropped = false;
        _staged.Clear();
        _stagedLatest.Clear();
        _stagedRecords.Clear();
        _stagedRecordsLatest.Clear();
    }

    internal void CloseGroup(bool commit)
    {
        // Closed already by a store that closed (DropOpenGroups): nothing is left to save or drop.
        if (_openGroups == 0) return;
        _openGroups--;
        if (!commit) _groupDropped = true;
        if (_openGroups > 0) return;

        try
        {
            if (!_groupDropped && (_staged.Count > 0 || _stagedRecords.Count > 0))
            {
                foreach (var (key, value) in _stagedRecords) _records[key] = value;
                SaveGroup(_staged, _stagedRecords);
            }
        }
        finally
        {
            _groupDropped = false;
            _staged.Clear();
            _stagedLatest.Clear();
            _stagedRecords.Clear();
            _stagedRecordsLatest.Clear();
        }
    }
}

/// <summary>
/// An open group of writes (<see cref="ProgressStore.BeginGroup"/>): <see cref="Commit"/> saves it
/// whole; disposing it without committing drops it. A group inside another commits into it, and
/// dropping it drops the outer one too.
/// </summary>
public sealed class StoreGroup : IDisposable
{
    private readonly ProgressStore _store;
    private readonly int _depth;
    private bool _closed;

    internal StoreGroup(ProgressStore store, int depth)
    {
        _store = store;
        _depth = depth;
    }

    /// <summary>Saves the group's writes as one unit (or leaves them to the outer group).</summary>
    public void Commit()
    {
        if (_closed) throw new InvalidOperationException("This store group is closed already.");
        Close(commit: true);
    }

    /// <summary>Drops the group's writes unless it was committed.</summary>
    public void Dispose()
    {
        if (_closed) return;
        // Out of order (an outer group before its inner one): everything open is dropped.
        if (!_store.IsInnermost(_depth)) _store.DropGroupsOutOfOrder();
        else Close(commit: false);
        _closed = true;
    }

    private void Close(bool commit)
    {
        if (!_store.IsInnermost(_depth)) throw new InvalidOperationException("Store groups close innermost first.");
        _closed = true;
        _store.CloseGroup(commit);
    }
}

/// <summary>Why saved progress is not saved yet.</summary>
/// <param name="Store">Where it is saved (a file's path).</param>
/// <param name="Reason">A few words ("disk full") that fit in a notice for the player.</param>
/// <param name="Cause">What went wrong, in the words of what failed ("database or disk is full, SQLite error 13").</param>
/// <param name="UnsavedValues">How many keys hold values not saved yet.</param>
public sealed record SaveProblem(string Store, string Reason, string Cause, int UnsavedValues)
{
    /// <summary>One line for the log: where, why, and that nothing is lost yet.</summary>
    public string Detail => UnsavedValues == 1
        ? $"Could not save progress to {ShownText.Escape(Store)}: {Cause}; 1 value is kept in memory until it can be saved."
        : $"Could not save progress to {ShownText.Escape(Store)}: {Cause}; {UnsavedValues} values are kept in memory until they can be saved.";

    /// <summary>One line for the end of a run that could not save: where, why, and what is lost.</summary>
    public string Lost => UnsavedValues == 1
        ? $"Could not save progress to {ShownText.Escape(Store)}: {Cause}; 1 value changed in this run is lost."
        : $"Could not save progress to {ShownText.Escape(Store)}: {Cause}; {UnsavedValues} values changed in this run are lost.";
}

/// <summary>A store that lives in memory only: tests and headless runs.</summary>
public sealed class MemoryProgressStore : ProgressStore
{
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);

    public MemoryProgressStore() { }

    public MemoryProgressStore(IEnumerable<KeyValuePair<string, int>> initial)
    {
        foreach (var kv in initial) _values[kv.Key] = kv.Value;
    }

    /// <summary>Every saved write in order (a group's when it commits), for tests that check what was saved and when.</summary>
    public List<(string Key, int Value)> WriteLog { get; } = new();

    /// <summary>Called with every write before it is taken; a test throws from it to make a write fail part way.</summary>
    public Action<string, int>? BeforeWrite { get; set; }

    public override int Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (TryReadStaged(key, out int staged)) return staged;
        return _values.TryGetValue(key, out var v) ? v : 0;
    }

    public override void Write(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        BeforeWrite?.Invoke(key, value);
        if (TryStage(key, value)) return;
        _values[key] = value;
        WriteLog.Add((key, value));
    }

    public override IReadOnlyList<KeyValuePair<string, int>> Entries => WithStaged(_values);

    protected override void SaveGroup(IReadOnlyList<KeyValuePair<string, int>> writes, IReadOnlyList<KeyValuePair<string, int>> records)
    {
        foreach (var (key, value) in writes)
        {
            _values[key] = value;
            WriteLog.Add((key, value));
        }
    }
}
