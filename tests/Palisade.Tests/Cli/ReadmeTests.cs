/*
 * Compares the text of README.md with the running program: command lines are parsed by the real
 * root command, names and numbers are produced by the program's own types, and keys are pressed in
 * a battle. Section cuts out one part of the README and Flat removes its line wrapping, so that a
 * quoted phrase matches wherever the prose breaks. The README is found by walking up from the test
 * binaries and is read once for all tests. A change to either side that the other does not follow
 * makes a test fail.
 */
using System.Text.RegularExpressions;
using Palisade.Cli;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Host;
using Palisade.Platform;
using Palisade.Replay;
using Palisade.Tests.Host;

namespace Palisade.Tests.Cli;

/// <summary>The README's keys and replays, held to what the program does, so that neither drifts from the other.</summary>
[Collection(GameRunCollection.Name)]
public sealed partial class ReadmeTests
{
    /// <summary>
    /// Read on first use and then shared, so a missing README fails the tests that need it and not
    /// the loading of the class.
    /// </summary>
    private static readonly Lazy<string> Text = new(() => File.ReadAllText(Path.Join(RepositoryRoot(), "README.md")));

    internal static string RepositoryRoot()
    {
        // Climbs from the build output folder until a folder holds the solution file; renaming
        // Palisade.slnx would break the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Join(dir.FullName, "Palisade.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"No Palisade.slnx above {AppContext.BaseDirectory}.");
    }

    /// <summary>The text under a "### " heading, up to the next heading of that level.</summary>
    private static string Section(string heading)
    {
        string all = Text.Value;
        // The newline after the heading makes the match cover the whole heading, so "Replays" does
        // not match a longer one that begins the same way.
        int start = all.IndexOf("### " + heading + "\n", StringComparison.Ordinal);
        Assert.True(start >= 0, $"the README has no section \"{heading}\"");
        // The search starts behind this heading's own "### ". If no further heading of that level
        // follows, the section runs to the end of the text.
        int end = all.IndexOf("\n### ", start + 4, StringComparison.Ordinal);
        return end < 0 ? all[start..] : all[start..end];
    }

    /// <summary>Prose with its line breaks and runs of spaces made single spaces, as it reads.</summary>
    private static string Flat(string text) => Spaces().Replace(text, " ");

    [Fact]
    public void Every_command_line_of_the_replays_section_is_one_the_program_takes()
    {
        // Takes the lines that begin with the program's name and cuts each at " #", so a shell
        // comment after the command is not parsed as arguments.
        var lines = Section("Replays").Split('\n')
            .Where(l => l.StartsWith("palisade ", StringComparison.Ordinal))
            .Select(l => l.Split(" #", 2)[0].Trim())
            .ToList();
        // The command tree is only parsed against, never invoked, so discarded output and an
        // environment without variables are enough.
        var root = PalisadeCli.CreateRootCommand(new CliContext(TextWriter.Null, TextWriter.Null, _ => null));

        // Without a fixed count, a README whose examples were gone or formatted differently would
        // pass with nothing checked. Adding an example means raising this number.
        Assert.Equal(6, lines.Count);
        foreach (var line in lines)
            Assert.True(root.Parse(line.Split(' ')[1..]).Errors.Count == 0, $"the program does not take \"{line}\"");
    }

    [Fact]
    public void The_replays_section_s_folder_names_and_numbers_are_the_program_s()
    {
        string replays = Flat(Section("Replays"));
        // A fixed UTC time makes the generated file name predictable, so the README can show that
        // very name as its example for NextFile(7).
        var at = new DateTime(2025, 3, 14, 10, 15, 2, 123, DateTimeKind.Utc);
        string named = Path.GetFileName(new ReplayFolder(Path.GetTempPath(), utcNow: () => at).NextFile(7)!);
        // The variable's value is its own name behind a slash, so the resulting path reads as the
        // README writes it. The slash makes the value an absolute path, and [1..] takes it off
        // again below.
        var linux = new StoreLocation(name => name == "XDG_DATA_HOME" ? "/$XDG_DATA_HOME" : null, StorePlatform.Linux);

        Assert.Contains($"`{named}`", replays);
        Assert.Contains($"the latest {ReplayFolder.DefaultKeep} kept", replays);
        Assert.Contains($"keeping the latest {ReplayFolder.DefaultKeep}", replays);
        Assert.Contains($"`{linux.ReplaysFolder()![1..]}`", replays);
        Assert.Contains("`\"recordBattles\": true`", replays);
        // The setting is also looked for in the JSON the program writes, so the README cannot name
        // a key the settings file does not use.
        Assert.Contains("\"recordBattles\": true", System.Text.Encoding.UTF8.GetString(SettingsFile.ToJson(PlayerSettings.Default with { RecordBattles = true })));
        Assert.False(PlayerSettings.Default.RecordBattles); // "off by default"
        Assert.Contains("RECORD EVERY BATTLE", replays);
        Assert.Contains("RECORD EVERY BATTLE", Flat(Text.Value));
    }

    [Fact]
    public void The_replays_section_quotes_the_refusals_as_the_program_words_them()
    {
        string replays = Flat(Section("Replays"));
        var messages = new[]
        {
            "not a Palisade replay",
            "damaged at byte N: ...",
            "recorded by Palisade A; this is Palisade B, which replays only its own recordings",
            "recorded with data version A; the shipped data is version B",
            "the data in 'DIR' is version B",
        };

        // ReplayFileTests and ReplayDataTests hold the program to these words.
        foreach (var message in messages) Assert.Contains($"\"{message}\"", replays);
    }

    /// <summary>
    /// The sentence is looked up in the README word for word after flattening, so rewording it
    /// there means changing it here too.
    /// </summary>
    public static TheoryData<string, Key, GameKeys.Outcome> Keys => new()
    {
        { "Escape or Space pauses and resumes a battle", Key.Escape, GameKeys.Outcome.Paused },
        { "Escape or Space pauses and resumes a battle", Key.Space, GameKeys.Outcome.Paused },
        { "1, 2 and 3 (on the top row or the keypad) play a running battle at 1x, 2x and 4x", Key.D2, GameKeys.Outcome.Speed2 },
        { "1, 2 and 3 (on the top row or the keypad) play a running battle at 1x, 2x and 4x", Key.D3, GameKeys.Outcome.Speed4 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_keys_the_readme_names_do_what_it_says_in_a_running_battle(string said, Key key, GameKeys.Outcome outcome)
    {
        Assert.Contains(said, Flat(Text.Value));
        var hw = Palisade.Tests.Host.GameKeysTests.Battle();

        // The key goes down before the step, and Apply reads the world after it, so the outcome is
        // that of a single frame with the key newly pressed.
        hw.Input.KeyDown(key);
        hw.Step();

        Assert.Equal(outcome, GameKeys.Apply(hw.World));
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
