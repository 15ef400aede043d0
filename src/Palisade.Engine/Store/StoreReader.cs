using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Palisade.Engine;

/// <summary>
/// Reads a store of ours without claiming it and without creating or changing any file, so that
/// it can be looked at while a game holds it, and on a read-only disk.
/// </summary>
/// <remarks>
/// SQLite opening a database in WAL mode read-only makes its side files ("-wal", "-shm") when they
/// are missing and cannot remove them again, and needs room on the disk for them. So a store whose
/// log is missing or empty (closed, or held by a program that has not written yet) is copied into
/// memory and read there: a program changes the file only by folding its log back in, so a copy
/// taken while the log stays empty, with the file's length and time unchanged, is whole. A store
/// with something in its log is in use (or its holder was killed) and is read through it, read-only.
/// </remarks>
internal static class StoreReader
{
    /// <summary>The largest store copied into memory; a larger one is read through SQLite.</summary>
    private const int MaxCopiedBytes = 64 << 20;

    private const int CopyAttempts = 3;

    private const int DeserializeFreeOnClose = 1;
    private const int DeserializeReadOnly = 4;

    /// <summary>The store's entries, or what makes it unreadable.</summary>
    /// <exception cref="StoreUnavailableException">The file cannot be read at all.</exception>
    public static Inspection Read(string full)
    {
        for (int attempt = 0; attempt < CopyAttempts; attempt++)
        {
            if (!AllInTheFile(full)) break;
            var before = Stamp(full);
            if (before.Length > MaxCopiedBytes) break;
            byte[] bytes = ReadAll(full);
            if (!AllInTheFile(full) || Stamp(full) != before || bytes.Length != before.Length) continue;
            return ReadCopy(full, bytes);
        }
        using var connection = StoreFile.Connect(full, readOnly: true);
        return StoreFile.InspectSnapshot(connection, full);
    }

    /// <summary>
    /// Whether everything saved is in the file itself: no log with anything in it (an empty one is
    /// what a holder that has written nothing yet, or an open that failed, leaves) and no journal.
    /// </summary>
    private static bool AllInTheFile(string full)
    {
        if (File.Exists(full + "-journal")) return false;
        var log = new FileInfo(full + "-wal");
        return !log.Exists || log.Length == 0;
    }

    private readonly record struct FileStamp(long Length, DateTime Written);

    private static FileStamp Stamp(string full)
    {
        var info = new FileInfo(full);
        return info.Exists ? new FileStamp(info.Length, info.LastWriteTimeUtc) : default;
    }

    private static byte[] ReadAll(string full)
    {
        try
        {
            using var file = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var copy = new MemoryStream();
            file.CopyTo(copy);
            return copy.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw StoreFile.Unavailable(full, $"it cannot be read ({ShownText.OneLine(e.Message)})", e);
        }
    }

    /// <summary>Reads the copy as a database in memory of its own.</summary>
    private static Inspection ReadCopy(string full, byte[] bytes)
    {
        // The copy says "WAL" in its header (bytes 18 and 19), which a database in memory cannot
        // use; the log is empty (there is no side file), so the copy reads the same as a plain one.
        if (bytes.Length >= StoreFile.HeaderLength && bytes[18] == 2 && bytes[19] == 2)
        {
            bytes[18] = 1;
            bytes[19] = 1;
        }
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ":memory:", Pooling = false }.ToString());
        connection.Open();
        IntPtr buffer = SQLitePCL.raw.sqlite3_malloc64(Math.Max(1, bytes.Length));
        if (buffer == IntPtr.Zero) throw new OutOfMemoryException("No memory for a copy of the saved progress.");
        Marshal.Copy(bytes, 0, buffer, bytes.Length);
        // SQLite owns the buffer from here and frees it with the connection (or at once if it refuses it).
        int rc = SQLitePCL.raw.sqlite3_deserialize(connection.Handle, "main", buffer, bytes.Length, bytes.Length,
            DeserializeFreeOnClose | DeserializeReadOnly);
        if (rc != SQLitePCL.raw.SQLITE_OK)
            throw StoreFile.Unavailable(full, $"it cannot be read (SQLite error {rc & 0xFF} taking a copy)");
        return StoreFile.InspectSnapshot(connection, full);
    }
}
