/*
 * Checks how the player's settings are loaded, repaired and saved. SettingsFile reads and writes
 * the JSON, and DesktopSettings.Open decides what a run does with the result: it takes a sound
 * file untouched, writes defaults for a missing one, rewrites one with wrong fields and sets a
 * broken one aside. Change then saves a new value before raising Changed, and keeps it for the run
 * when there is nowhere to save it. The tests work in a temporary folder, collect the messages in
 * two lists and read the file back to see what really reached the disk.
 */
using System.Text;
using Palisade.Engine;
using Palisade.Platform;

namespace Palisade.Tests.Platform;

/// <summary>The settings file: what a run makes of what it finds, and how it is written.</summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the folder and both message lists
    /// start empty every time.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-settings-").FullName;
    private readonly List<string> _info = new();
    private readonly List<string> _warnings = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the file calls below are
    /// written out in full.
    /// </summary>
    private string File(string name = "settings.json") => Path.Join(_folder, name);

    private DesktopSettings Open(string? path = null) =>
        DesktopSettings.Open(new SettingsChoice(path ?? File(), SettingsSource.Option), _info.Add, _warnings.Add);

    /// <summary>
    /// Both levels together, so that Assert.Single on it proves one message in all and not one of
    /// each kind.
    /// </summary>
    private IEnumerable<string> Messages => _info.Concat(_warnings);

    /// <summary>
    /// Sorted because the file system promises no order. Comparing the whole listing also reveals
    /// temporary files or set-aside copies left behind.
    /// </summary>
    private string[] FolderEntries() => Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void Settings_written_are_read_back_the_same()
    {
        // Every value differs from its default, so a field lost in writing or reading would come
        // back as the default and break the equality. The negative x is a valid place, as on a
        // monitor left of the main one.
        var settings = PlayerSettings.Default with { Volume = 30, Muted = true, FullScreen = true, Window = new WindowPlacement(-1200, 40, 1600, 900), PauseOnFocusLoss = false, RecordBattles = true };

        SettingsFile.Write(File(), settings);
        var read = SettingsFile.Read(File());

        Assert.Equal(settings, read.Settings);
        Assert.Equal(SettingsFileState.Read, read.State);
        Assert.Empty(read.Problems);
        Assert.Equal(["settings.json"], FolderEntries());
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_with_one_message_and_is_written_whole_in_a_folder_made_for_it()
    {
        // The folder in between does not exist yet, so opening has to create it before the
        // defaults can be written.
        string path = Path.Join(_folder, "Palisade", "settings.json");

        var settings = Open(path);

        Assert.Equal(PlayerSettings.Default, settings.Current);
        Assert.Equal($"No settings file at '{path}' yet: the defaults are used and written there.", Assert.Single(Messages));
        Assert.Equal(PlayerSettings.Default, SettingsFile.Read(path).Settings);
        Assert.Empty(SettingsFile.Read(path).Problems);
    }

    /// <summary>
    /// Each row gives the file's content and the reason that must follow the path in the message.
    /// Valid JSON of the wrong kind, such as a list, counts as broken just like a text cut short.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { "{\"volume\": 40, \"muted\": tr", "is not JSON" },          // cut short, as by a crash while it was written in place
        { "", "is not JSON" },
        { "[1, 2, 3]", "holds a JSON list, not an object of settings" },
        { "\"loud\"", "holds a JSON string, not an object of settings" },
        { "volume=40", "is not JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_kept_aside_and_the_defaults_are_used_and_written_in_its_place_with_one_message(string content, string why)
    {
        System.IO.File.WriteAllText(File(), content);

        var settings = Open();

        Assert.Equal(PlayerSettings.Default, settings.Current);
        string message = Assert.Single(Messages);
        Assert.StartsWith($"The settings file '{File()}' {why}", message);
        Assert.EndsWith($"it was kept as '{File()}.unreadable-1', and the defaults are used and written in its place.", message);
        // The player's own text survives unchanged under the new name, so it can still be repaired
        // by hand.
        Assert.Equal(content, System.IO.File.ReadAllText(File() + ".unreadable-1"));
        Assert.Equal(PlayerSettings.Default, SettingsFile.Read(File()).Settings);
    }

    [Fact]
    public void A_file_too_large_for_settings_is_broken_and_a_second_broken_file_takes_the_next_number()
    {
        // Number 1 is taken, so the new broken file must become number 2 and not overwrite the
        // earlier one.
        System.IO.File.WriteAllText(File() + ".unreadable-1", "an earlier one");
        // One byte over the limit. Zero bytes are not JSON either, so the message checked below
        // shows that the size was the reason given.
        System.IO.File.WriteAllBytes(File(), new byte[SettingsFile.MaxBytes + 1]);

        Open();

        Assert.Contains("more than a settings file holds", Assert.Single(_warnings));
        Assert.Equal(["settings.json", "settings.json.unreadable-1", "settings.json.unreadable-2"], FolderEntries());
    }

    /// <summary>
    /// Each row gives the file's content, a part of the message and the settings expected. Only the
    /// faulty field falls back: with a volume of 150 the volume becomes 100 while muted stays true.
    /// Nothing is rounded, clamped or converted, so 45.5 and the string "50" are wrong as well, and
    /// a misspelt name is reported but does no harm to the field spelt correctly.
    /// </summary>
    public static TheoryData<string, string, PlayerSettings> WrongFields() => new()
    {
        { "{\"volume\": 150, \"muted\": true}", "\"volume\" must be a whole number from 0 to 100, not 150 (100 is used)", PlayerSettings.Default with { Muted = true } },
        { "{\"volume\": 45.5}", "\"volume\" must be a whole number from 0 to 100, not 45.5 (100 is used)", PlayerSettings.Default },
        { "{\"volume\": \"50\", \"fullScreen\": true}", "\"volume\" must be a whole number from 0 to 100, not \"50\" (100 is used)", PlayerSettings.Default with { FullScreen = true } },
        { "{\"pauseOnFocusLoss\": 0, \"volume\": 20}", "\"pauseOnFocusLoss\" must be true or false, not 0 (true is used)", PlayerSettings.Default with { Volume = 20 } },
        { "{\"window\": {\"x\": 0, \"y\": 0, \"width\": 90, \"height\": 60}}", "\"window\" must be null or {\"x\", \"y\", \"width\", \"height\"}", PlayerSettings.Default },
        { "{\"window\": [0, 0, 800, 600], \"muted\": true}", "\"window\" must be null or", PlayerSettings.Default with { Muted = true } },
        { "{\"volum\": 20, \"volume\": 20}", "unknown field \"volum\" ignored", PlayerSettings.Default with { Volume = 20 } },
        { "{\"recordBattles\": \"yes\", \"muted\": true}", "\"recordBattles\" must be true or false, not \"yes\" (false is used)", PlayerSettings.Default with { Muted = true } },
    };

    [Theory]
    [MemberData(nameof(WrongFields))]
    public void A_wrong_field_falls_back_to_its_default_alone_named_in_one_message_and_the_file_is_written_again_whole(string content, string named, PlayerSettings expected)
    {
        System.IO.File.WriteAllText(File(), content);

        var settings = Open();

        Assert.Equal(expected, settings.Current);
        string message = Assert.Single(Messages);
        Assert.StartsWith($"The settings file '{File()}': ", message);
        Assert.Contains(named, message);
        Assert.EndsWith("It is written again whole.", message);
        // The file as rewritten has no problems left, so the next start has nothing to report. No
        // .unreadable copy is made either, as the folder listing shows: that is for files that
        // cannot be read at all.
        var rewritten = SettingsFile.Read(File());
        Assert.Equal(expected, rewritten.Settings);
        Assert.Empty(rewritten.Problems);
        Assert.Equal(["settings.json"], FolderEntries());
    }

    [Fact]
    public void A_sound_file_is_taken_as_it_is_without_a_message_or_a_rewrite_and_missing_fields_take_their_defaults()
    {
        // As an editor leaves it: a byte-order mark, a comment, a trailing comma.
        string content = "\uFEFF{ // mine\n  \"volume\": 60,\n  \"window\": null,\n}\n";
        // The mark is part of the string and is encoded with it as the bytes EF BB BF. Working
        // with bytes lets the later comparison include it, which reading the file as text would
        // strip.
        byte[] bytes = new UTF8Encoding(false).GetBytes(content);
        System.IO.File.WriteAllBytes(File(), bytes);
        // The time of the last write would also give away a rewrite with the very same bytes.
        var before = System.IO.File.GetLastWriteTimeUtc(File());

        var settings = Open();

        Assert.Equal(PlayerSettings.Default with { Volume = 60 }, settings.Current);
        Assert.Empty(Messages);
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(File()));
        Assert.Equal(before, System.IO.File.GetLastWriteTimeUtc(File()));
    }

    [Fact]
    public void A_file_from_before_battles_could_be_recorded_loads_as_it_is_with_recording_off()
    {
        // Every field the program wrote before "recordBattles" was one of them.
        string content = "{\n  \"volume\": 40,\n  \"muted\": false,\n  \"fullScreen\": false,\n  \"window\": null,\n  \"pauseOnFocusLoss\": false\n}\n";
        System.IO.File.WriteAllText(File(), content);

        var settings = Open();

        // Volume and PauseOnFocusLoss differ from the defaults, which proves that they came from
        // the file and that the old file was not simply replaced by defaults.
        Assert.Equal(PlayerSettings.Default with { Volume = 40, PauseOnFocusLoss = false }, settings.Current);
        Assert.False(settings.Current.RecordBattles);
        Assert.Empty(Messages);
        // A missing field is not a problem, so opening alone does not add it to the file.
        Assert.Equal(content, System.IO.File.ReadAllText(File()));

        // The first change writes the new field with the rest.
        settings.Change(settings.Current with { RecordBattles = true });
        Assert.Contains("\"recordBattles\": true", System.IO.File.ReadAllText(File()));
        Assert.True(SettingsFile.Read(File()).Settings.RecordBattles);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_left_alone_and_the_defaults_last_for_the_run()
    {
        // A folder bearing the file's name can be neither read as settings nor replaced by them.
        Directory.CreateDirectory(File());

        var settings = Open();
        settings.Change(settings.Current with { Volume = 10 });

        Assert.Equal(10, settings.Current.Volume);
        // A null path tells that this run has no file to write to. The change above therefore
        // lives in memory only and adds no second message.
        Assert.Null(settings.Path);
        Assert.Equal($"The settings file '{File()}' is a folder, not a file; the defaults are used for this run and the file is left as it is.", Assert.Single(Messages));
        Assert.Empty(Directory.GetFileSystemEntries(File()));
    }

    [Fact]
    public void Every_change_is_written_whole_before_the_listeners_apply_it()
    {
        var settings = Open();
        var seenOnDisk = new List<PlayerSettings>();
        // Reads the disk from within the event, so the list shows what was already saved at the
        // moment the listeners were told. It is attached after Open, whose own write of the
        // defaults is not part of the list.
        settings.Changed += _ => seenOnDisk.Add(SettingsFile.Read(File()).Settings);

        settings.Change(settings.Current with { Muted = true });
        settings.Change(settings.Current with { Volume = 70 });
        settings.Change(settings.Current); // no change: nothing written, nobody told

        // Two entries for three calls: settings are compared by value, so handing back the current
        // ones raises no event.
        Assert.Equal(new[] { PlayerSettings.Default with { Muted = true }, PlayerSettings.Default with { Muted = true, Volume = 70 } }, seenOnDisk);
        Assert.Equal(PlayerSettings.Default with { Muted = true, Volume = 70 }, Open().Current);
    }

    [Fact]
    public void A_value_out_of_range_is_refused_and_nothing_is_written()
    {
        var settings = Open();
        var before = System.IO.File.ReadAllBytes(File());

        // 101 is the first value above the range of 0 to 100. The check comes before both the
        // write and the assignment, so the file and the current settings stay as they were.
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.Change(settings.Current with { Volume = 101 }));

        Assert.Equal(before, System.IO.File.ReadAllBytes(File()));
        Assert.Equal(PlayerSettings.Default, settings.Current);
    }

    [Fact]
    public void A_write_that_fails_before_the_rename_leaves_the_old_file_whole_and_no_temporary_file()
    {
        var old = PlayerSettings.Default with { Volume = 20 };
        SettingsFile.Write(File(), old);
        byte[] before = System.IO.File.ReadAllBytes(File());

        // The callback runs just before the old file would be replaced and throws in place of a
        // full disk. The exception must reach the caller, the old bytes must stay, and the
        // temporary file must be cleared away.
        Assert.Throws<IOException>(() => SettingsFile.WriteAtomically(File(), SettingsFile.ToJson(PlayerSettings.Default with { Volume = 90 }),
            beforeReplace: () => throw new IOException("the disk is full")));

        Assert.Equal(before, System.IO.File.ReadAllBytes(File()));
        Assert.Equal(["settings.json"], FolderEntries());
    }

    [Fact]
    public void A_file_that_cannot_be_written_keeps_the_change_for_the_run_and_says_so_once()
    {
        // A file standing where the folder should be: nothing can be written under it.
        System.IO.File.WriteAllText(File("blocked"), "");
        // The parent in this path is a file, so creating the folder fails, and so does each later
        // write.
        var settings = Open(Path.Join(File("blocked"), "settings.json"));
        _info.Clear();

        settings.Change(settings.Current with { Volume = 40 });
        settings.Change(settings.Current with { Volume = 50 });

        Assert.Equal(50, settings.Current.Volume);
        // The warnings are not cleared after opening, so this one has to cover the opening and
        // both changes together.
        Assert.Single(_warnings);
        Assert.StartsWith($"The settings could not be written to '{Path.Join(File("blocked"), "settings.json")}'", _warnings[0]);
        Assert.EndsWith("they apply for this run only.", _warnings[0]);
    }

    [Fact]
    public void Without_a_configuration_folder_the_settings_last_for_the_run_and_a_warning_says_how_to_keep_them()
    {
        // No choice at all means that no place for the file was found. Changes still apply, and
        // the single warning names the option that would give the settings a place.
        var settings = DesktopSettings.Open(null, _info.Add, _warnings.Add);
        settings.Change(settings.Current with { Muted = true });

        Assert.True(settings.Current.Muted);
        Assert.Contains("--settings PATH", Assert.Single(_warnings));
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }
}
