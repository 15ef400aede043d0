using System.Runtime.InteropServices;
using System.Text;

namespace Palisade.Engine;

/// <summary>What lies at a path, as far as a program that reads and writes plain files cares.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    Pipe,
    Device,
    Socket,
}

/// <summary>
/// Checks a path before a file is opened there: a pipe would block the open for ever, a device
/// is no place for saved data, and a path that cannot name a file fails only after folders were
/// made for it. .NET reports pipes, devices and sockets as empty regular files, so their kind is
/// asked of the runtime's own native layer.
/// </summary>
public static class FilePaths
{
    /// <summary>The longest file name (one path component, in UTF-8 bytes) the common file systems take.</summary>
    public const int MaxNameBytes = 255;

    /// <summary>The longest whole path (in UTF-8 bytes) Linux opens; macOS takes less, Windows is not limited here.</summary>
    public const int MaxPathBytes = 4095;

    /// <summary>What is at the path; links are followed (a link to a pipe is a pipe), a dangling link is missing.</summary>
    public static FileKind KindOf(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!File.Exists(path)) return FileKind.Missing;
        return UnixStat.KindOf(path) ?? FileKind.Regular;
    }

    /// <summary>
    /// Why a plain file cannot be kept at the path, as a clause that follows "it" ("is a pipe, not a
    /// file"), or null when it can: nothing is there yet, or a regular file (or a link to one) is.
    /// Nothing on disk is changed.
    /// </summary>
    public static string? FileProblem(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (EndsInSeparator(path)) return "ends with a path separator, so it names a folder, not a file";
        string? name = TooLongName(path);
        if (name != null) return $"has a name of more than {MaxNameBytes} bytes, too long for the file system";
        if (TooLongPath(path)) return $"is longer than {MaxPathBytesHere} bytes, too long for the file system";
        return KindOf(path) switch
        {
            FileKind.Folder => "is a folder, not a file",
            FileKind.Pipe => "is a pipe, not a file",
            FileKind.Device => "is a device, not a file",
            FileKind.Socket => "is a socket, not a file",
            _ => null,
        };
    }

    /// <summary>Bytes free for this user on the file system holding <paramref name="path"/> (which must exist), or null when it cannot be told.</summary>
    public static long? FreeBytes(string path)
    {
        try
        {
            string where = OperatingSystem.IsWindows() ? Path.GetPathRoot(Path.GetFullPath(path))! : path;
            return new DriveInfo(where).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private static bool EndsInSeparator(string path) =>
        path[^1] == Path.DirectorySeparatorChar || path[^1] == Path.AltDirectorySeparatorChar;

    /// <summary>The longest whole path (in UTF-8 bytes) this system opens: its PATH_MAX less the final zero.</summary>
    public static int MaxPathBytesHere => OperatingSystem.IsMacOS() ? 1023 : MaxPathBytes;

    private static bool TooLongPath(string path) =>
        !OperatingSystem.IsWindows() && Encoding.UTF8.GetByteCount(Path.GetFullPath(path)) > MaxPathBytesHere;

    /// <summary>The first component of the path too long for a file name, or null.</summary>
    private static string? TooLongName(string path)
    {
        foreach (string part in path.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))
        {
            if (Encoding.UTF8.GetByteCount(part) > MaxNameBytes) return part;
        }
        return null;
    }

    /// <summary>
    /// The file type from stat(2) through the runtime's own shim (libSystem.Native, present in every
    /// .NET on Linux and macOS and linked into a native build), whose status record is the same on
    /// every system: its flags, then the mode with the POSIX type bits.
    /// </summary>
    private static class UnixStat
    {
        // The rest of the record (owner, size, times, device, inode) is not read; room is left
        // generously so that a longer record in a later runtime is still written safely.
        [StructLayout(LayoutKind.Sequential, Size = 256)]
        private struct Status
        {
            public int Flags;
            public int Mode;
        }

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
        private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out Status status);

        private const int TypeMask = 0xF000;
        private const int FifoType = 0x1000;
        private const int CharacterDeviceType = 0x2000;
        private const int FolderType = 0x4000;
        private const int BlockDeviceType = 0x6000;
        private const int RegularType = 0x8000;
        private const int SocketType = 0xC000;

        /// <summary>The kind, or null where it cannot be asked (Windows, where no such files sit among plain ones).</summary>
        public static FileKind? KindOf(string path)
        {
            if (OperatingSystem.IsWindows()) return null;
            try
            {
                if (Stat(path, out var status) != 0) return null;
                return (status.Mode & TypeMask) switch
                {
                    FifoType => FileKind.Pipe,
                    CharacterDeviceType or BlockDeviceType => FileKind.Device,
                    FolderType => FileKind.Folder,
                    SocketType => FileKind.Socket,
                    RegularType => FileKind.Regular,
                    _ => null,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }
    }
}
