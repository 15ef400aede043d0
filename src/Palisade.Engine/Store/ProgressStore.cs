namespace Palisade.Engine;

/// <summary>
/// Saved progress: string keys to 32-bit signed integers. A key never written reads 0; a write
/// replaces; nothing is ever deleted.
/// </summary>
public abstract class ProgressStore
{
    /// <summary>The stored value, or 0 for a key never written.</summary>
    public abstract int Read(string key);

    /// <summary>Stores the value under the key, replacing any earlier value.</summary>
    public abstract void Write(string key, int value);

    /// <summary>Every key written so far with its value, in key order (ordinal).</summary>
    public abstract IReadOnlyList<KeyValuePair<string, int>> Entries { get; }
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

    /// <summary>Every write in order, for tests that check what was saved and when.</summary>
    public List<(string Key, int Value)> WriteLog { get; } = new();

    public override int Read(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    public override void Write(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        WriteLog.Add((key, value));
    }

    public override IReadOnlyList<KeyValuePair<string, int>> Entries => _values.ToList();
}
