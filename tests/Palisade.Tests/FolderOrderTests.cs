using System.Text.RegularExpressions;
using Palisade.Tests.Cli;

namespace Palisade.Tests;

/// <summary>
/// The program's folders depend on each other one way only, in the order docs/architecture.md gives
/// ("The program's folders"), and raylib is reached from the window's folders alone. Read from the
/// source files: each folder is its namespace, and a file names another folder by a using directive
/// or a qualified name.
/// </summary>
public sealed partial class FolderOrderTests
{
    /// <summary>The folders from the bottom up; a folder may use those of earlier rows, none of its own row or later ones.</summary>
    private static readonly string[][] Order =
    [
        ["Logging", "Platform"],
        ["Art", "Session"],
        ["Replay", "Scripting"],
        ["Proof"],
        ["Sound"],
        ["Host"],
        ["Cli"],
    ];

    /// <summary>The folders that may touch raylib: the window's.</summary>
    private static readonly string[] RaylibFolders = ["Host", "Sound"];

    private static string ProgramFolder => Path.Join(ReadmeTests.RepositoryRoot(), "src", "Palisade");

    private static int Rank(string folder) => Array.FindIndex(Order, row => row.Contains(folder));

    private static IEnumerable<(string Folder, string File, string Text)> Sources() =>
        Directory.EnumerateDirectories(ProgramFolder)
            .Select(Path.GetFileName)
            .Where(name => name is not ("bin" or "obj"))
            .SelectMany(folder => Directory.EnumerateFiles(Path.Join(ProgramFolder, folder), "*.cs", SearchOption.AllDirectories)
                .Select(file => (folder!, Path.GetRelativePath(ProgramFolder, file), File.ReadAllText(file))));

    [GeneratedRegex(@"\bPalisade\.(?<folder>[A-Z]\w*)\b")]
    private static partial Regex FolderName();

    [Fact]
    public void Every_folder_of_the_program_has_its_place_in_the_order()
    {
        var missing = Sources().Select(s => s.Folder).Distinct().Where(f => Rank(f) < 0).ToList();
        Assert.True(missing.Count == 0, $"folders the order does not place: {string.Join(", ", missing)}");
    }

    [Fact]
    public void A_folder_uses_only_the_folders_below_it()
    {
        var wrong = new List<string>();
        foreach (var (folder, file, text) in Sources())
        {
            foreach (Match m in FolderName().Matches(text))
            {
                string used = m.Groups["folder"].Value;
                if (used == folder || Rank(used) < 0) continue; // its own, or not a folder of the program (Engine, Game)
                if (Rank(used) >= Rank(folder)) wrong.Add($"{file} uses {used}");
            }
        }
        Assert.True(wrong.Count == 0, string.Join(Environment.NewLine, wrong.Distinct()));
    }

    [Fact]
    public void Only_the_window_s_folders_touch_raylib()
    {
        var wrong = Sources().Where(s => !RaylibFolders.Contains(s.Folder) && s.Text.Contains("Raylib_cs", StringComparison.Ordinal)).Select(s => s.File).ToList();
        Assert.True(wrong.Count == 0, $"raylib outside the window's folders: {string.Join(", ", wrong)}");
    }

    [Fact]
    public void Each_file_s_namespace_is_its_folder()
    {
        var wrong = Sources().Where(s => !s.Text.Contains($"namespace Palisade.{s.Folder};", StringComparison.Ordinal)).Select(s => s.File).ToList();
        Assert.True(wrong.Count == 0, $"files whose namespace is not their folder's: {string.Join(", ", wrong)}");
    }
}
