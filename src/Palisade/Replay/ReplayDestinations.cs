using System.Globalization;
using System.Text.RegularExpressions;
using Palisade.Engine;

namespace Palisade.Replay;

/// <summary>Where recorded battles go.</summary>
public interface IReplayDestination
{
    /// <summary>The file for the battle of <paramref name="level"/> that is opening, or null when it is not recorded.</summary>
    string? NextFile(int level);

    /// <summary>A replay has been written in full to a file <see cref="NextFile"/> gave.</summary>
    void Written(string path);
}

/// <summary>One file, holding the first battle played (--record FILE).</summary>
public sealed class SingleReplayFile : IReplayDestination
{
    private bool _given;

    public SingleReplayFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>True once the battle's replay is in the file.</summary>
    public bool WasWritten { get; private set; }

    public string? NextFile(int level)
    {
        if (_given) return null;
        _given = true;
        return Path;
    }

    public void Written(string path) => WasWritten = true;
}

/// <summary>
/// A folder holding the latest battles, each in a file of its own named by the time it began (UTC)
/// and its level, "battle-20250314-101502123-level7.replay"; once one is written, the oldest of
/// ours beyond <see cref="Keep"/> are deleted. Files that are not replays named this way are left alone.
/// </summary>
public sealed partial class ReplayFolder : IReplayDestination
{
    public const int DefaultKeep = 10;

    private const string Stamp = "yyyyMMdd-HHmmssfff";

    private readonly Func<DateTime> _utcNow;

    public ReplayFolder(string folder, int keep = DefaultKeep, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        Folder = Path.GetFullPath(folder);
        Keep = keep;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Folder { get; }

    public int Keep { get; }

    public string? NextFile(int level)
    {
        // Names sort in the order the battles began; two in the same millisecond take the next free one.
        var at = _utcNow();
        while (true)
        {
            string path = Path.Combine(Folder, $"battle-{at.ToString(Stamp, CultureInfo.InvariantCulture)}-level{level.ToString(CultureInfo.InvariantCulture)}.replay");
            if (!File.Exists(path) && !File.Exists(path + ReplayFile.PartialSuffix)) return path;
            at = at.AddMilliseconds(1);
        }
    }

    public void Written(string path)
    {
        var ours = Directory.EnumerateFiles(Folder, "battle-*.replay")
            .Where(f => OurName().IsMatch(Path.GetFileName(f)) && ReplayFile.LooksLikeReplay(f))
            .Order(StringComparer.Ordinal)
            .ToList();
        foreach (var old in ours.Take(Math.Max(0, ours.Count - Keep)))
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Kept: the next battle tries again.
            }
        }
    }

    [GeneratedRegex(@"^battle-\d{8}-\d{9}-level-?\d+\.replay$")]
    private static partial Regex OurName();
}

/// <summary>
/// The player's setting to record every battle: while it is on, each battle that opens goes into the
/// replays folder (the latest <see cref="ReplayFolder.DefaultKeep"/> kept); while it is off, none
/// does. The setting is read as each battle opens, so turning it on or off on the settings panel
/// counts from the next battle; one under way is recorded to its end as it began.
/// </summary>
public sealed class RecordBattlesSetting : IReplayDestination
{
    private readonly ISettingsService _settings;
    private readonly ReplayFolder? _folder;
    private readonly Action<string> _warn;
    private bool _noFolderReported;

    /// <param name="folder">The replays folder (made when the first replay is written); null when none is known, and the setting is then said to do nothing.</param>
    /// <param name="warn">Hears, once, that the setting is on with no folder to record into.</param>
    public RecordBattlesSetting(ISettingsService settings, string? folder, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(warn);
        _settings = settings;
        _folder = folder is null ? null : new ReplayFolder(folder);
        _warn = warn;
    }

    /// <summary>The folder the replays go into; null when none is known.</summary>
    public string? Folder => _folder?.Folder;

    public string? NextFile(int level)
    {
        if (!_settings.Current.RecordBattles) return null;
        if (_folder is null)
        {
            if (!_noFolderReported)
                _warn("Battles are not recorded although the setting asks for it: no data folder is known (no home folder is set); pass --record-dir DIR to record them.");
            _noFolderReported = true;
            return null;
        }
        return _folder.NextFile(level);
    }

    public void Written(string path) => _folder?.Written(path);
}
