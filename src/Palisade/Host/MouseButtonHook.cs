using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>
/// Chains the host's own mouse-button callback onto raylib's, so that every press and release
/// reaches a <see cref="ClickQueue"/> as it happens. raylib links GLFW in statically and does not
/// export it; the window's setter (glfwSetMouseButtonCallback) is taken from the library's exports
/// where a build has it, else from its symbol table (Linux x64), checked against two exported
/// functions so that a mismatched file is never called into. Where neither works the host goes on
/// reading the button's state once a frame, and says so once.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const string SetterName = "glfwSetMouseButtonCallback";
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;

    private static bool s_searched;
    private static IntPtr s_setter;
    private static string? s_searchProblem;

    private static IntPtr s_window;
    private static delegate* unmanaged<IntPtr, int, int, int, void> s_raylibCallback;
    private static ClickQueue? s_queue;

    /// <summary>Sends the open window's left-button changes to <paramref name="queue"/>; null when done, else why it cannot be.</summary>
    public static string? Install(ClickQueue queue)
    {
        IntPtr window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return "raylib gives no window handle.";
        if (window == s_window)
        {
            // Chained onto this window already (a window handed from host to host).
            s_queue = queue;
            return null;
        }
        IntPtr setter = FindSetter();
        if (setter == IntPtr.Zero) return s_searchProblem;

        var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)setter;
        delegate* unmanaged<IntPtr, int, int, int, void> ours = &OnButton;
        var previous = set(window, ours);
        // Never chain onto ourselves: that would call round in a circle.
        s_raylibCallback = (IntPtr)previous == (IntPtr)ours ? null : previous;
        s_window = window;
        s_queue = queue;
        return null;
    }

    /// <summary>Looks up the windowing library's setter ahead of <see cref="Install"/> (reading its symbol table takes a while).</summary>
    public static void Prepare() => FindSetter();

    /// <summary>Stops recording into the last host's queue; the chain stays on the window for the next host.</summary>
    public static void Detach() => s_queue = null;

    /// <summary>The window has been closed and its callbacks with it.</summary>
    public static void Forget()
    {
        s_queue = null;
        s_window = IntPtr.Zero;
        s_raylibCallback = null;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // raylib first: its button state and cursor stay as they were, and its position is current.
        var raylib = s_raylibCallback;
        if (raylib != null) raylib(window, button, action, mods);
        if (button != LeftButton || (action != Press && action != Release)) return;
        s_queue?.Record(action == Press, Raylib.GetMousePosition());
    }

    private static IntPtr FindSetter()
    {
        if (s_searched) return s_setter;
        s_searched = true;
        try
        {
            s_setter = Search(out s_searchProblem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or BadImageFormatException or DllNotFoundException)
        {
            s_setter = IntPtr.Zero;
            s_searchProblem = e.Message;
        }
        return s_setter;
    }

    private static IntPtr Search(out string? problem)
    {
        problem = null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr library))
        {
            problem = "raylib's native library could not be opened by name.";
            return IntPtr.Zero;
        }
        if (NativeLibrary.TryGetExport(library, SetterName, out IntPtr exported)) return exported;
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            problem = $"raylib's library does not export {SetterName} on this system.";
            return IntPtr.Zero;
        }

        // Two exported functions tie the file's symbol values to the addresses they were loaded at.
        const string first = "GetWindowHandle", second = "InitWindow";
        IntPtr firstAt = NativeLibrary.GetExport(library, first);
        IntPtr secondAt = NativeLibrary.GetExport(library, second);
        var file = LoadedFile(firstAt);
        if (file is null)
        {
            problem = "the file raylib was loaded from is not among the process's mappings.";
            return IntPtr.Zero;
        }
        var values = ElfSymbols.FindFunctions(file.Path, new[] { SetterName, first, second });
        if (!values.TryGetValue(SetterName, out ulong setter) || !values.TryGetValue(first, out ulong firstValue) || !values.TryGetValue(second, out ulong secondValue))
        {
            problem = $"'{file.Path}' names no {SetterName} in its symbol table.";
            return IntPtr.Zero;
        }
        long bias = (long)firstAt - (long)firstValue;
        if ((long)secondAt - (long)secondValue != bias)
        {
            problem = $"'{file.Path}' does not match the library loaded in this process.";
            return IntPtr.Zero;
        }
        var address = (IntPtr)(bias + (long)setter);
        var where = LoadedFile(address);
        if (where is null || where.Path != file.Path || !where.Executable)
        {
            problem = $"{SetterName} does not lie in the code of '{file.Path}'.";
            return IntPtr.Zero;
        }
        return address;
    }

    private sealed record Mapping(string Path, bool Executable);

    /// <summary>The file mapped at an address of this process, from /proc/self/maps.</summary>
    private static Mapping? LoadedFile(IntPtr address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6) continue;
            int dash = fields[0].IndexOf('-');
            if (dash < 0) continue;
            if (!ulong.TryParse(fields[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
                || !ulong.TryParse(fields[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end)) continue;
            if (at < start || at >= end) continue;
            string path = fields[5].Trim();
            return path.StartsWith('/') ? new Mapping(path, fields[1].Contains('x')) : null;
        }
        return null;
    }
}
