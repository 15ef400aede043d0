using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Palisade.Host;

/// <summary>
/// Chains the host's own mouse-button and key callbacks onto raylib's, so that every press and
/// release reaches the input's <see cref="ClickQueue"/> and <see cref="KeyQueue"/> as it happens.
/// raylib links GLFW in statically and does not export it; the window's setters
/// (glfwSetMouseButtonCallback, glfwSetKeyCallback) are taken from the library's exports where a
/// build has them, else from its symbol table (Linux x64), checked against two exported functions so
/// that a mismatched file is never called into. Where that fails the host goes on reading the
/// button's and the keys' states once a frame, and says so once.
/// </summary>
internal static unsafe class WindowEventHook
{
    private const string ButtonSetterName = "glfwSetMouseButtonCallback";
    private const string KeySetterName = "glfwSetKeyCallback";
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;

    private static bool s_searched;
    private static IntPtr s_buttonSetter;
    private static IntPtr s_keySetter;
    private static string? s_searchProblem;

    private static IntPtr s_window;
    private static delegate* unmanaged<IntPtr, int, int, int, void> s_raylibButton;
    private static delegate* unmanaged<IntPtr, int, int, int, int, void> s_raylibKey;
    private static RaylibInput? s_input;

    /// <summary>Sends the open window's left-button and key changes to <paramref name="input"/>; null when done, else why it cannot be.</summary>
    public static string? Install(RaylibInput input)
    {
        IntPtr window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return "raylib gives no window handle.";
        if (window != s_window)
        {
            if (!FindSetters()) return s_searchProblem;
            var setButton = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)s_buttonSetter;
            var setKey = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, int, void>>)s_keySetter;
            delegate* unmanaged<IntPtr, int, int, int, void> ourButton = &OnButton;
            delegate* unmanaged<IntPtr, int, int, int, int, void> ourKey = &OnKey;
            var previousButton = setButton(window, ourButton);
            var previousKey = setKey(window, ourKey);
            // Never chain onto ourselves: that would call round in a circle.
            s_raylibButton = (IntPtr)previousButton == (IntPtr)ourButton ? null : previousButton;
            s_raylibKey = (IntPtr)previousKey == (IntPtr)ourKey ? null : previousKey;
            s_window = window;
        }
        // Else chained onto this window already (a window handed from host to host).
        s_input = input;
        input.EventsHooked();
        return null;
    }

    /// <summary>Looks up the windowing library's setters ahead of <see cref="Install"/> (reading its symbol table takes a while).</summary>
    public static void Prepare() => FindSetters();

    /// <summary>Stops recording into the last host's input; the chain stays on the window for the next host.</summary>
    public static void Detach() => s_input = null;

    /// <summary>The window has been closed and its callbacks with it.</summary>
    public static void Forget()
    {
        s_input = null;
        s_window = IntPtr.Zero;
        s_raylibButton = null;
        s_raylibKey = null;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // raylib first: its button state and cursor stay as they were, and its position is current.
        var raylib = s_raylibButton;
        if (raylib != null) raylib(window, button, action, mods);
        if (button != LeftButton || (action != Press && action != Release)) return;
        s_input?.Clicks.Record(action == Press, Raylib.GetMousePosition());
    }

    [UnmanagedCallersOnly]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        // raylib first: its key states and queues stay as they were. A held key's repeats are no presses.
        var raylib = s_raylibKey;
        if (raylib != null) raylib(window, key, scancode, action, mods);
        if (action != Press && action != Release) return;
        s_input?.RecordKey(key, action == Press);
    }

    private static bool FindSetters()
    {
        if (!s_searched)
        {
            s_searched = true;
            try
            {
                var found = Search(new[] { ButtonSetterName, KeySetterName }, out s_searchProblem);
                if (found is not null) (s_buttonSetter, s_keySetter) = (found[0], found[1]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or BadImageFormatException or DllNotFoundException)
            {
                s_searchProblem = e.Message;
            }
        }
        return s_buttonSetter != IntPtr.Zero && s_keySetter != IntPtr.Zero;
    }

    /// <summary>The addresses of the named functions of raylib's library, in order; null, with the reason, when any cannot be had.</summary>
    private static IntPtr[]? Search(string[] names, out string? problem)
    {
        problem = null;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr library))
        {
            problem = "raylib's native library could not be opened by name.";
            return null;
        }
        var addresses = new IntPtr[names.Length];
        bool allExported = true;
        for (int i = 0; i < names.Length; i++) allExported &= NativeLibrary.TryGetExport(library, names[i], out addresses[i]);
        if (allExported) return addresses;
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            problem = $"raylib's library does not export {string.Join(" and ", names)} on this system.";
            return null;
        }

        // Two exported functions tie the file's symbol values to the addresses they were loaded at.
        const string first = "GetWindowHandle", second = "InitWindow";
        IntPtr firstAt = NativeLibrary.GetExport(library, first);
        IntPtr secondAt = NativeLibrary.GetExport(library, second);
        var file = LoadedFile(firstAt);
        if (file is null)
        {
            problem = "the file raylib was loaded from is not among the process's mappings.";
            return null;
        }
        var values = ElfSymbols.FindFunctions(file.Path, [.. names, first, second]);
        if (!values.TryGetValue(first, out ulong firstValue) || !values.TryGetValue(second, out ulong secondValue))
        {
            problem = $"'{file.Path}' names no {first} or {second} in its symbol table.";
            return null;
        }
        long bias = (long)firstAt - (long)firstValue;
        if ((long)secondAt - (long)secondValue != bias)
        {
            problem = $"'{file.Path}' does not match the library loaded in this process.";
            return null;
        }
        for (int i = 0; i < names.Length; i++)
        {
            if (!values.TryGetValue(names[i], out ulong value))
            {
                problem = $"'{file.Path}' names no {names[i]} in its symbol table.";
                return null;
            }
            var address = (IntPtr)(bias + (long)value);
            var where = LoadedFile(address);
            if (where is null || where.Path != file.Path || !where.Executable)
            {
                problem = $"{names[i]} does not lie in the code of '{file.Path}'.";
                return null;
            }
            addresses[i] = address;
        }
        return addresses;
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
