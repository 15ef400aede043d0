using System.Text;

namespace Palisade.Engine;

/// <summary>
/// The claim of one program on one store, so that no two of them write it from copies of their own:
/// a lock file beside the store ("progress.db.lock") holding a line that names the holder, and a
/// lock on one byte far beyond that line, which the system drops when the holder ends however it
/// ends. Another program that cannot take the byte reads the line to say who holds the store.
/// </summary>
/// <remarks>
/// The byte lies beyond the text so that the text stays readable on systems whose locks are
/// mandatory (Windows). On Unix the lock is a POSIX record lock, which belongs to the whole process
/// and is dropped when the process closes any handle on the file: so the stores held in this
/// process are also listed here, and a second claim in the same process is refused from that list
/// without the file being opened again. The lock file is left in place when the store closes:
/// removing it could let a program waiting on the old file and one creating a new one both hold the store.
/// Where the system has no byte locks (macOS), the whole lock file is locked instead, and a refused
/// program can say only that another one holds the store.
/// </remarks>
internal sealed class StoreLock : IDisposable
{
    public const string Suffix = ".lock";

    /// <summary>Where the locked byte lies: far beyond any holder's line.</summary>
    private const long LockedByte = 1L << 30;

    /// <summary>The longest holder line read back.</summary>
    private const int MaxHolderBytes = 1024;

    private static readonly Dictionary<string, string> s_heldHere =
        new(OperatingSystem.IsLinux() ? StringComparer.Ordinal : StringComparer.OrdinalIgnoreCase);

    private readonly string _key;
    private readonly string _lockPath;
    private readonly bool _made;
    private FileStream? _file;
    private bool _released;

    private StoreLock(string key, string lockPath, FileStream? file, bool made)
    {
        _key = key;
        _lockPath = lockPath;
        _file = file;
        _made = made;
    }

    /// <summary>The lock file of the store at <paramref name="storePath"/>.</summary>
    public static string PathOf(string storePath) => storePath + Suffix;

    /// <summary>
    /// Claims the store for <paramref name="holder"/> (a line such as "palisade play (process 1234)").
    /// </summary>
    /// <exception cref="StoreUnavailableException">Another program holds it (<see cref="StoreUnavailableException.Holder"/> names it), or the lock file cannot be used.</exception>
    public static StoreLock Take(string storePath, string shownPath, string holder)
    {
        string key = Path.GetFullPath(storePath);
        lock (s_heldHere)
        {
            if (s_heldHere.TryGetValue(key, out string? other)) throw InUse(shownPath, other);
            s_heldHere.Add(key, holder);
        }
        try
        {
            string lockPath = PathOf(key);
            bool made = !File.Exists(lockPath);
            return new StoreLock(key, lockPath, Claim(lockPath, shownPath, holder), made);
        }
        catch
        {
            lock (s_heldHere) s_heldHere.Remove(key);
            throw;
        }
    }

    private static FileStream Claim(string lockPath, string shownPath, string holder)
    {
        if (FilePaths.FileProblem(lockPath) is { } problem)
            throw Unavailable(shownPath, $"its lock file {ShownText.Escape(lockPath)} {problem}");
        // macOS has no byte locks here: the whole file is locked instead, and its line cannot be read while held.
        bool byteLock = !OperatingSystem.IsMacOS();
        FileStream file;
        try
        {
            file = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite,
                byteLock ? FileShare.ReadWrite | FileShare.Delete : FileShare.None);
        }
        catch (IOException e) when (!byteLock && e.HResult == SharingViolation)
        {
            throw InUse(shownPath, "another Palisade program");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unavailable(shownPath, $"its lock file {ShownText.Escape(lockPath)} cannot be opened ({ShownText.OneLine(e.Message)})", e);
        }
        try
        {
            if (!OperatingSystem.IsMacOS())
            {
                try
                {
                    file.Lock(LockedByte, 1);
                }
                catch (IOException)
                {
                    throw InUse(shownPath, ReadHolder(file));
                }
            }
            byte[] line = Encoding.UTF8.GetBytes(holder + "\n");
            file.SetLength(0);
            file.Write(line);
            file.Flush();
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file.Dispose();
            throw Unavailable(shownPath, $"its lock file {ShownText.Escape(lockPath)} cannot be written ({ShownText.OneLine(e.Message)})", e);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>The HResult .NET gives a file another process has locked.</summary>
    private const int SharingViolation = unchecked((int)0x80070020);

    /// <summary>The holder's line; a holder that has only just taken the lock is given a moment to write it.</summary>
    private static string ReadHolder(FileStream file)
    {
        var buffer = new byte[MaxHolderBytes];
        for (int attempt = 0; attempt < 10; attempt++)
        {
            file.Position = 0;
            int read = file.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            string text = Encoding.UTF8.GetString(buffer, 0, read).Trim('\0', ' ', '\n', '\r');
            if (text.Length > 0) return text;
            Thread.Sleep(20);
        }
        return "another program";
    }

    private static StoreUnavailableException InUse(string shownPath, string holder)
    {
        string shown = ShownText.Escape(holder);
        return new StoreUnavailableException(shownPath,
            $"The saved progress at {ShownText.Escape(shownPath)} is in use by {shown}; close that first.", holder: shown);
    }

    private static StoreUnavailableException Unavailable(string shownPath, string why, Exception? inner = null) =>
        new(shownPath, $"Cannot use the saved progress at {ShownText.Escape(shownPath)}: {why}.", inner);


    /// <summary>Lets the store go: the system drops the byte lock with the handle.</summary>
    public void Dispose() => Release(removeIfMade: false);

    /// <summary>
    /// Lets the store go after an open that failed: a lock file this claim made is removed first,
    /// so that a refused path is left as it was found.
    /// </summary>
    public void Abandon() => Release(removeIfMade: true);

    private void Release(bool removeIfMade)
    {
        lock (s_heldHere)
        {
            if (_released) return;
            _released = true;
            if (removeIfMade && _made && _file is not null)
            {
                try
                {
                    File.Delete(_lockPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Left in place: it names a holder that has gone, which the next claim overwrites.
                }
            }
            _file?.Dispose();
            _file = null;
            s_heldHere.Remove(_key);
        }
    }
}
