/*
 * Checks how player settings are read from, kept in and written to a JSON file, through
 * DesktopSettings (open, change, preview, refuse) and SettingsFile beneath it (read, write,
 * replace). A test puts some state on a real disk, in a temporary folder of its own, opens the
 * settings with two message lists as callbacks, then compares values, messages and folder entries
 * with what it expects. xUnit makes a new instance for each case, so the folder and lists are not
 * shared between cases. Opening is not a passive step: it can write the defaults, rewrite a faulty
 * file or move a broken one aside, so the disk is looked at after it.
 */
using System.Text;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Platform;
using Palisade.Tests.Host;

namespace Palisade.Tests.Platform;

/// <summary>The settings file: what a run makes of what it finds, and how it is written.</summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// Made as the instance is built and deleted in Dispose. FullName gives the absolute path,
    /// which the tests rely on when they compare whole messages that quote it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-settings-").FullName;
    /// <summary>
    /// Kept apart from the warnings so that a test can assert on one level alone; Messages joins
    /// the two when the level does not matter.
    /// </summary>
    private readonly List<string> _info = new();
    private readonly List<string> _warnings = new();

    /// <summary>
    /// Objects that must outlive the helper that made them, such as a bound socket. They are
    /// released only when the test is over.
    /// </summary>
    private readonly List<IDisposable> _held = new();

    /// <summary>
    /// The held objects go first, while the folder still exists, because closing a socket takes its
    /// file away; the recursive delete then clears whatever is left.
    /// </summary>
    public void Dispose()
    {
        foreach (var held in _held) held.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A method named File hides System.IO.File inside this class, which is why the static file
    /// calls below are written with their full namespace.
    /// </summary>
    private string File(string name = "settings.json") => Path.Join(_folder, name);

    /// <summary>
    /// Opens as if the path had been named by the option. Tests of the configuration folder's file
    /// call DesktopSettings.Open themselves, because the source decides whether an unusable path is
    /// refused.
    /// </summary>
    private DesktopSettings Open(string? path = null) =>
        DesktopSettings.Open(new SettingsChoice(path ?? File(), SettingsSource.Option), _info.Add, _warnings.Add);

    /// <summary>
    /// Evaluated anew at each use, information first and warnings after. Assert.Single on it
    /// therefore proves one message in all, not one of each kind.
    /// </summary>
    private IEnumerable<string> Messages => _info.Concat(_warnings);

    /// <summary>
    /// Gives bare names of the top level only, sorted by ordinal value because the file system
    /// promises no order. Comparing the whole list also catches a stray temporary or set-aside
    /// file.
    /// </summary>
    private string[] FolderEntries(string? folder = null) => Directory.GetFileSystemEntries(folder ?? _folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void Settings_written_are_read_back_the_same()
    {
        // The values differ from the defaults, for example Volume 30 against 100 and
        // PauseOnFocusLoss false against true, so a field lost in writing would come back as its
        // default and fail the comparison. The window's negative x checks that a sign survives.
        var settings = PlayerSettings.Default with { Volume = 30, Muted = true, FullScreen = true, Window = new WindowPlacement(-1200, 40, 1600, 900), PauseOnFocusLoss = false, RecordBattles = true };

        SettingsFile.Write(File(), settings);
        var read = SettingsFile.Read(File());

        Assert.Equal(settings, read.Settings);
        Assert.Equal(SettingsFileState.Read, read.State);
        Assert.Empty(read.Problems);
        // The lone entry shows that the write left no temporary file beside the settings.
        Assert.Equal(["settings.json"], FolderEntries());
    }

    /// <summary>
    /// The first column only labels the case; the theory takes it as an unused parameter. The aim
    /// speeds cover the range from 150 to 3000 at both ends, with 1200 in between.
    /// </summary>
    public static TheoryData<string, PlayerSettings> KeyChoices() => new()
    {
        { "moved", PlayerSettings.Default with { Bindings = KeyBindings.Of((GameControls.Pause, Key.P), (GameControls.Fire, Key.K)), AimSpeed = 1200 } },
        // Two actions that trade keys: each key still stands for one action.
        { "swapped", PlayerSettings.Default with { Bindings = KeyBindings.Of((GameControls.AimUp, Key.J), (GameControls.Fire, Key.W)), AimSpeed = 150 } },
        { "first keys", PlayerSettings.Default with { AimSpeed = 3000 } },
    };

    [Theory]
    [MemberData(nameof(KeyChoices))]
    public void Keys_and_the_aim_s_speed_written_are_read_back_the_same_and_the_file_names_every_action_s_key(string _, PlayerSettings settings)
    {
        SettingsFile.Write(File(), settings);
        var read = SettingsFile.Read(File());

        Assert.Equal(settings, read.Settings);
        Assert.Empty(read.Problems);
        // JsonDocument's default options allow neither comments nor trailing commas, so this also
        // shows that the written file is strict JSON, although the reader accepts looser text.
        using var json = System.Text.Json.JsonDocument.Parse(System.IO.File.ReadAllText(File()));
        var keys = json.RootElement.GetProperty("keys").EnumerateObject().Select(p => (p.Name, p.Value.GetString())).ToArray();
        // The expected list comes from all the bindings in force, not only the moved ones. A file
        // that left out the unchanged actions, or put them in another order, would fail here.
        var expected = GameControls.BindingsOf(settings.Bindings).All.Select(b => (b.Action, (string?)b.Key.ToString())).ToArray();
        Assert.Equal(expected, keys);
        Assert.Equal(settings.AimSpeed, json.RootElement.GetProperty("aimSpeed").GetInt32());
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_with_one_message_and_is_written_whole_in_a_folder_made_for_it()
    {
        // The folder "Palisade" does not exist yet, so opening has to make it before it can write
        // the defaults.
        string path = Path.Join(_folder, "Palisade", "settings.json");

        var settings = Open(path);

        Assert.Equal(PlayerSettings.Default, settings.Current);
        Assert.Equal($"No settings file at '{path}' yet: the defaults are used and written there.", Assert.Single(Messages));
        Assert.Equal(PlayerSettings.Default, SettingsFile.Read(path).Settings);
        Assert.Empty(SettingsFile.Read(path).Problems);
    }

    /// <summary>
    /// Pairs a file's content with the reason the message must give. Text that does not parse, the
    /// empty file included, \"is not JSON\"; text that parses but has a list or a string at its
    /// root is named by that kind instead.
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
        // The set-aside copy must hold the user's text unchanged, so that a setting typed by hand
        // can still be recovered from it.
        Assert.Equal(content, System.IO.File.ReadAllText(File() + ".unreadable-1"));
        Assert.Equal(PlayerSettings.Default, SettingsFile.Read(File()).Settings);
    }

    [Fact]
    public void A_file_too_large_for_settings_is_broken_and_a_second_broken_file_takes_the_next_number()
    {
        // Takes number 1 beforehand, so the new broken file has to move on to 2 instead of
        // overwriting the earlier copy.
        System.IO.File.WriteAllText(File() + ".unreadable-1", "an earlier one");
        // One byte over the limit is the smallest size refused. Zero bytes are not JSON either, so
        // it is the message checked below that shows size was the reason.
        System.IO.File.WriteAllBytes(File(), new byte[SettingsFile.MaxBytes + 1]);

        Open();

        Assert.Contains("more than a settings file holds", Assert.Single(_warnings));
        Assert.Equal(["settings.json", "settings.json.unreadable-1", "settings.json.unreadable-2"], FolderEntries());
    }

    /// <summary>
    /// Holds the content, a part of the expected message and the settings that should result. A
    /// wrong number falls back to its default, not to the nearest limit: musicVolume 150 gives 60,
    /// not 100, and aimSpeed 5000 gives 900, not 3000. Many rows add a good field to show that it
    /// survives. In the row with Pause on D1 and Speed1 on D2, Speed1 returns to D1, which clashes
    /// with Pause, so Pause returns to Space and nothing stays moved.
    /// </summary>
    public static TheoryData<string, string, PlayerSettings> WrongFields() => new()
    {
        { "{\"musicVolume\": 150, \"volume\": 30}", "\"musicVolume\" must be a whole number from 0 to 100, not 150 (60 is used)", PlayerSettings.Default with { Volume = 30 } },
        { "{\"volume\": 150, \"muted\": true}", "\"volume\" must be a whole number from 0 to 100, not 150 (100 is used)", PlayerSettings.Default with { Muted = true } },
        { "{\"volume\": 45.5}", "\"volume\" must be a whole number from 0 to 100, not 45.5 (100 is used)", PlayerSettings.Default },
        { "{\"volume\": \"50\", \"fullScreen\": true}", "\"volume\" must be a whole number from 0 to 100, not \"50\" (100 is used)", PlayerSettings.Default with { FullScreen = true } },
        { "{\"pauseOnFocusLoss\": 0, \"volume\": 20}", "\"pauseOnFocusLoss\" must be true or false, not 0 (true is used)", PlayerSettings.Default with { Volume = 20 } },
        { "{\"window\": {\"x\": 0, \"y\": 0, \"width\": 90, \"height\": 60}}", "\"window\" must be null or {\"x\", \"y\", \"width\", \"height\"}", PlayerSettings.Default },
        { "{\"window\": [0, 0, 800, 600], \"muted\": true}", "\"window\" must be null or", PlayerSettings.Default with { Muted = true } },
        { "{\"volum\": 20, \"volume\": 20}", "unknown field \"volum\" ignored", PlayerSettings.Default with { Volume = 20 } },
        { "{\"recordBattles\": \"yes\", \"muted\": true}", "\"recordBattles\" must be true or false, not \"yes\" (false is used)", PlayerSettings.Default with { Muted = true } },
        { "{\"aimSpeed\": 5000, \"volume\": 20}", "\"aimSpeed\" must be a whole number from 150 to 3000, not 5000 (900 is used)", PlayerSettings.Default with { Volume = 20 } },
        // A wrong key puts its action alone back on its own key; the others stay where the file has them.
        { "{\"keys\": {\"Fire\": \"Banana\", \"Pause\": \"P\"}}", "\"keys.Fire\" must be the name of a key, such as \"J\", \"D4\" or \"F5\", not \"Banana\" (J is used)", Moved((GameControls.Pause, Key.P)) },
        { "{\"keys\": {\"Fire\": 5, \"Pause\": \"p\"}}", "\"keys.Fire\" must be the name of a key, such as \"J\", \"D4\" or \"F5\", not 5 (J is used)", Moved((GameControls.Pause, Key.P)) },
        { "{\"keys\": {\"Fire\": \"Tab\", \"AimUp\": \"I\"}}", "\"keys.Fire\": Tab is kept for the menus (J is used)", Moved((GameControls.AimUp, Key.I)) },
        { "{\"keys\": {\"Fire\": \"Space\"}}", "\"keys.Fire\": Space is for the pause alone (J is used)", PlayerSettings.Default },
        { "{\"keys\": {\"Fire\": \"W\"}}", "\"keys.Fire\": W is the key of AimUp too (J is used)", PlayerSettings.Default },
        // Two on one key: the later in the list goes back.
        { "{\"keys\": {\"Speed1\": \"P\", \"Pause\": \"P\"}}", "\"keys.Speed1\": P is the key of Pause too (D1 is used)", Moved((GameControls.Pause, Key.P)) },
        // Going back can take another's key in turn, and that one goes back too.
        { "{\"keys\": {\"Pause\": \"D1\", \"Speed1\": \"D2\"}}", "\"keys.Pause\": D1 is the key of Speed1 too (Space is used)", PlayerSettings.Default },
        { "{\"keys\": {\"Jump\": \"K\", \"Fire\": \"K\"}}", "unknown action \"Jump\" in \"keys\" dropped", Moved((GameControls.Fire, Key.K)) },
        { "{\"keys\": [\"J\"], \"muted\": true}", "\"keys\" must be an object of actions and their keys, such as {\"Fire\": \"J\"}, not [\"J\"] (every action keeps its own key)", PlayerSettings.Default with { Muted = true } },
    };

    /// <summary>
    /// Starts from the defaults, so an expected value names only the keys that the file managed to
    /// move.
    /// </summary>
    private static PlayerSettings Moved(params (string Action, Key Key)[] moves) => PlayerSettings.Default with { Bindings = KeyBindings.Of(moves) };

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
        // Reading the file again must give the same settings with no problems, which shows that
        // the wrong or unknown field is gone and the next run will have nothing to report.
        var rewritten = SettingsFile.Read(File());
        Assert.Equal(expected, rewritten.Settings);
        Assert.Empty(rewritten.Problems);
        // A wrong field leaves no \".unreadable\" copy; only a file that cannot be read as an
        // object of settings is set aside.
        Assert.Equal(["settings.json"], FolderEntries());
    }

    [Fact]
    public void A_sound_file_is_taken_as_it_is_without_a_message_or_a_rewrite_and_missing_fields_take_their_defaults()
    {
        // As an editor leaves it: a byte-order mark, a comment, a trailing comma.
        string content = "\uFEFF{ // mine\n  \"volume\": 60,\n  \"window\": null,\n}\n";
        // The byte-order mark is a character of the text itself and GetBytes adds none of its own,
        // so the file starts with exactly one, the bytes EF BB BF.
        byte[] bytes = new UTF8Encoding(false).GetBytes(content);
        System.IO.File.WriteAllBytes(File(), bytes);
        // A rewrite with identical bytes would pass the comparison of contents, so the time of the
        // last write is compared as well.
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

        Assert.Equal(PlayerSettings.Default with { Volume = 40, PauseOnFocusLoss = false }, settings.Current);
        Assert.False(settings.Current.RecordBattles);
        Assert.Empty(Messages);
        // A missing field is no problem to mend: the old file stays byte for byte as it was until
        // a setting is changed.
        Assert.Equal(content, System.IO.File.ReadAllText(File()));

        // The first change writes the new field with the rest.
        settings.Change(settings.Current with { RecordBattles = true });
        Assert.Contains("\"recordBattles\": true", System.IO.File.ReadAllText(File()));
        Assert.True(SettingsFile.Read(File()).Settings.RecordBattles);
    }

    [Fact]
    public void A_dragged_bar_applies_its_values_at_once_and_writes_the_file_when_it_lets_go()
    {
        var settings = Open();
        // Changed before the listener is attached, so 50 is on disk but not in the applied list.
        settings.Change(settings.Current with { Volume = 50 });
        var applied = new List<int>();
        settings.Changed += s => applied.Add(s.Volume);

        settings.Preview(settings.Current with { Volume = 60 });
        settings.Preview(settings.Current with { Volume = 70 });
        Assert.Equal([60, 70], applied);
        // A preview updates Current and tells the listeners but leaves the file alone, so the disk
        // still holds 50 while the bar shows 70.
        Assert.Equal(50, SettingsFile.Read(File()).Settings.Volume);

        // Letting go hands over the value the bar already shows: kept, and told no more.
        settings.Change(settings.Current);
        // The value handed over equals Current, yet it has to be written because the file is still
        // at 50. Skipping the write merely because nothing differs from Current would lose the
        // drag.
        Assert.Equal(70, SettingsFile.Read(File()).Settings.Volume);
        Assert.Equal([60, 70], applied);
    }

    [Fact]
    public void A_bar_still_held_as_the_program_closes_is_kept()
    {
        var settings = Open();
        settings.Preview(settings.Current with { Volume = 40 });

        // Stands in for the Change that never comes when the program closes in the middle of a
        // drag: the previewed 40 has to reach the file from here.
        settings.KeepPreviewed();

        Assert.Equal(40, SettingsFile.Read(File()).Settings.Volume);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_left_alone_and_the_defaults_last_for_the_run()
    {
        Directory.CreateDirectory(File());

        var settings = Open();
        settings.Change(settings.Current with { Volume = 10 });

        Assert.Equal(10, settings.Current.Volume);
        // A null Path marks settings that have no file to write to; changes still take effect in
        // Current.
        Assert.Null(settings.Path);
        Assert.Equal($"The settings file '{File()}' is a folder, not a file; the defaults are used for this run and the file is left as it is.", Assert.Single(Messages));
        Assert.Empty(Directory.GetFileSystemEntries(File()));
    }

    /// <summary>Makes a thing at <paramref name="path"/> where no settings can be kept; returns the problem it is named by.</summary>
    private string MakeUnkeepable(string what, string path)
    {
        // The returned text is spliced into messages after the file's name or after \"it\", so it
        // begins with a verb and has no full stop.
        switch (what)
        {
            case "a pipe":
                SpecialFiles.MakePipe(path);
                return "is a pipe, not a file";
            case "a device":
                SpecialFiles.MakeNullDevice(path);
                return "is a device, not a file";
            case "a socket":
                // Held open to the end: closing the socket takes its file away.
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                // Registered before Bind, so the socket is released even when binding throws.
                _held.Add(socket);
                socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
                return "is a socket, not a file";
            case "a link that loops":
                // The target is the link's own bare name, resolved in the link's folder, so the
                // link points at itself and following it never reaches a file.
                System.IO.File.CreateSymbolicLink(path, Path.GetFileName(path));
                return "is a symbolic link that cannot be followed";
            default:
                throw new ArgumentOutOfRangeException(nameof(what));
        }
    }

    [LinuxTheory]
    [InlineData("a pipe")]
    [InlineData("a device")]
    [InlineData("a socket")]
    [InlineData("a link that loops")]
    public void In_the_configuration_folder_a_file_that_is_no_plain_file_is_left_as_it_is_and_the_defaults_last_for_the_run(string what)
    {
        string problem = MakeUnkeepable(what, File());
        var before = FolderEntries();
        // Null for anything but a link, so the comparison at the end matters for the looping link
        // and holds as null against null for the others.
        string? linkTarget = new FileInfo(File()).LinkTarget;

        // The source is ConfigFolder because an unusable file there does not stop the run: it is
        // passed over with a message, where one named by the user is refused.
        var settings = DesktopSettings.Open(new SettingsChoice(File(), SettingsSource.ConfigFolder), _info.Add, _warnings.Add);
        settings.Change(settings.Current with { Volume = 10 });

        Assert.Equal(10, settings.Current.Volume);
        Assert.Null(settings.Path);
        string message = Assert.Single(Messages);
        Assert.StartsWith($"The settings file '{File()}' {problem}", message);
        Assert.EndsWith("; the defaults are used for this run and the file is left as it is.", message);
        Assert.Equal(before, FolderEntries());
        Assert.Equal(linkTarget, new FileInfo(File()).LinkTarget);
    }

    /// <summary>
    /// The source decides how the refusal names the culprit: Option gives \"--settings\" and
    /// Environment gives \"PALISADE_SETTINGS\".
    /// </summary>
    [LinuxTheory]
    [InlineData("a pipe", SettingsSource.Option, "--settings")]
    [InlineData("a device", SettingsSource.Environment, "PALISADE_SETTINGS")]
    [InlineData("a socket", SettingsSource.Option, "--settings")]
    [InlineData("a link that loops", SettingsSource.Environment, "PALISADE_SETTINGS")]
    public void A_named_file_that_is_no_plain_file_is_refused_in_one_line_and_the_configuration_folder_s_is_not(string what, SettingsSource source, string namedBy)
    {
        string problem = MakeUnkeepable(what, File());

        string? refused = DesktopSettings.Refusal(new SettingsChoice(File(), source));

        Assert.NotNull(refused);
        Assert.StartsWith($"Cannot use the settings file '{File()}' named by {namedBy}: it {problem}", refused);
        // Null means no refusal. The same file is let through as the configuration folder's, and a
        // named path with nothing at it yet is let through too, so the refusal depends on both the
        // source and the kind of file.
        Assert.Null(DesktopSettings.Refusal(new SettingsChoice(File(), SettingsSource.ConfigFolder)));
        Assert.Null(DesktopSettings.Refusal(new SettingsChoice(File("plain.json"), source)));
    }

    /// <summary>
    /// The paths begin under a folder \"new\" that does not exist, so any folder made too early
    /// would show. The long name stands once as a folder and once as the file itself, where 300
    /// letters and \".json\" make 305 bytes, over the limit of 255.
    /// </summary>
    public static TheoryData<string, string> PathsThatNameNoFile() => new()
    {
        { Path.Join("new", "sub") + Path.DirectorySeparatorChar, "ends with a path separator, so it names a folder, not a file" },
        { Path.Join("new", new string('n', 300), "settings.json"), "has a name of more than 255 bytes, too long for the file system" },
        { Path.Join("new", new string('n', 300) + ".json"), "has a name of more than 255 bytes, too long for the file system" },
    };

    [Theory]
    [MemberData(nameof(PathsThatNameNoFile))]
    public void A_path_that_names_no_file_is_refused_when_named_and_passed_over_otherwise_and_no_folder_is_made(string relative, string problem)
    {
        // Path.Join keeps a trailing separator, which is the whole point of the first case.
        string path = Path.Join(_folder, relative);

        string? refused = DesktopSettings.Refusal(new SettingsChoice(path, SettingsSource.Option));
        var settings = DesktopSettings.Open(new SettingsChoice(path, SettingsSource.ConfigFolder), _info.Add, _warnings.Add);
        settings.Change(settings.Current with { Muted = true });

        Assert.Equal($"Cannot use the settings file '{path}' named by --settings: it {problem}.", refused);
        Assert.Equal($"The settings file '{path}' {problem}; the defaults are used for this run and the file is left as it is.", Assert.Single(Messages));
        Assert.True(settings.Current.Muted);
        Assert.Empty(FolderEntries());
        // The lower layer has to reject the path by itself, and before it makes any folder, as the
        // empty listing after it shows.
        Assert.Throws<IOException>(() => SettingsFile.Write(path, PlayerSettings.Default));
        Assert.Empty(FolderEntries());
    }

    [LinuxFact]
    public void Through_a_symbolic_link_the_target_is_read_written_and_moved_aside_and_the_link_stays()
    {
        Directory.CreateDirectory(File("real"));
        string target = Path.Join(File("real"), "mine.json");
        System.IO.File.WriteAllText(target, "{\"volume\": 400, \"muted\": true}");
        // The target is relative, so it must be resolved from the link's folder and not from the
        // current directory.
        System.IO.File.CreateSymbolicLink(File(), Path.Join("real", "mine.json"));

        // A wrong field: the target is written again whole.
        var settings = Open();
        settings.Change(settings.Current with { Volume = 30 });
        Assert.Equal(PlayerSettings.Default with { Volume = 30, Muted = true }, SettingsFile.Read(target).Settings);

        // A broken target: it is kept aside beside itself and the defaults are written there.
        System.IO.File.WriteAllText(target, "not json");
        // The first opening already warned about volume 400; without clearing, the single warning
        // expected below would be two.
        _warnings.Clear();
        Open();
        Assert.EndsWith($"it was kept as '{target}.unreadable-1', and the defaults are used and written in its place.", Assert.Single(_warnings));
        Assert.Equal("not json", System.IO.File.ReadAllText(target + ".unreadable-1"));
        Assert.Equal(PlayerSettings.Default, SettingsFile.Read(target).Settings);

        // Replacing the file by a rename onto the link's own path would turn the link into a plain
        // file. The unchanged target shows that the replacing was done at the far end.
        Assert.Equal(Path.Join("real", "mine.json"), new FileInfo(File()).LinkTarget);
        Assert.Equal(["mine.json", "mine.json.unreadable-1"], FolderEntries(File("real")));
    }

    [LinuxFact]
    public void A_link_to_a_file_not_made_yet_makes_it_there_and_stays_a_link()
    {
        // The link dangles: it exists but its target does not. That must count as a file not made
        // yet, and the write has to create the target.
        System.IO.File.CreateSymbolicLink(File(), File("elsewhere.json"));

        var settings = Open();
        settings.Change(settings.Current with { FullScreen = true });

        Assert.Equal(File("elsewhere.json"), new FileInfo(File()).LinkTarget);
        Assert.True(SettingsFile.Read(File("elsewhere.json")).Settings.FullScreen);
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Covers a sound file, one with a wrong field and one that is broken. Each ending shows the
    /// read-only notice joined to any other problem in one message; volume 400 becomes the default
    /// 100 in memory only.
    /// </summary>
    public static TheoryData<string, PlayerSettings, string> ReadOnlyFiles() => new()
    {
        { "{\"volume\": 40}", PlayerSettings.Default with { Volume = 40 }, $"is read-only, so it is left as it is; changes made in this run will not be kept." },
        { "{\"volume\": 400, \"muted\": true}", PlayerSettings.Default with { Muted = true }, "(100 is used). It is read-only, so it is left as it is; changes made in this run will not be kept." },
        { "not json", PlayerSettings.Default, "and is read-only, so the defaults are used and it is left as it is; changes made in this run will not be kept." },
    };

    [Theory]
    [MemberData(nameof(ReadOnlyFiles))]
    public void A_read_only_file_is_used_as_it_reads_and_never_written_and_one_warning_says_changes_are_not_kept(string content, PlayerSettings expected, string ending)
    {
        System.IO.File.WriteAllText(File(), content);
        // Replacing a file by rename needs rights on the folder, not on the file, so a read-only
        // mark would not stop it by itself. The settings have to look at the mark and hold back.
        new FileInfo(File()).IsReadOnly = true;

        var settings = Open();
        settings.Change(settings.Current with { Volume = 70 });

        Assert.Equal(expected with { Volume = 70 }, settings.Current);
        Assert.Null(settings.Path);
        string warning = Assert.Single(Messages);
        Assert.StartsWith($"The settings file '{File()}'", warning);
        Assert.EndsWith(ending, warning);
        Assert.Equal(content, System.IO.File.ReadAllText(File()));
        // A broken read-only file is not moved aside either, so the folder keeps its one entry.
        Assert.Equal(["settings.json"], FolderEntries());
    }

    [Fact]
    public void A_write_that_fails_for_a_full_disk_leaves_the_old_file_whole_and_no_temporary_file()
    {
        SettingsFile.Write(File(), PlayerSettings.Default with { Volume = 20 });
        byte[] before = System.IO.File.ReadAllBytes(File());
        // Full from the start, so the first write throws an IOException and no byte of the new
        // settings is kept.
        var disk = new FullDiskStream { Full = true };

        // The create callback receives the temporary path and supplies the stream. It also makes a
        // real empty file there, so that a failure to clean up would show in the folder's listing.
        Assert.Throws<IOException>(() => SettingsFile.WriteAtomically(File(), SettingsFile.ToJson(PlayerSettings.Default with { Volume = 90 }), create: temporary =>
        {
            System.IO.File.WriteAllBytes(temporary, []); // made, but its bytes do not fit
            return disk;
        }));

        Assert.Equal(before, System.IO.File.ReadAllBytes(File()));
        Assert.Equal(["settings.json"], FolderEntries());
        // The stream must be closed even though writing to it failed; an open handle could keep
        // the temporary file from being deleted on some systems.
        Assert.True(disk.Closed);
    }

    [Fact]
    public void Every_change_is_written_whole_before_the_listeners_apply_it()
    {
        var settings = Open();
        var seenOnDisk = new List<PlayerSettings>();
        // The listener reads the disk from inside the event. Were the event raised before the
        // write, it would see the previous settings and the comparison below would fail.
        settings.Changed += _ => seenOnDisk.Add(SettingsFile.Read(File()).Settings);

        settings.Change(settings.Current with { Muted = true });
        settings.Change(settings.Current with { Volume = 70 });
        settings.Change(settings.Current); // no change: nothing written, nobody told

        Assert.Equal(new[] { PlayerSettings.Default with { Muted = true }, PlayerSettings.Default with { Muted = true, Volume = 70 } }, seenOnDisk);
        Assert.Equal(PlayerSettings.Default with { Muted = true, Volume = 70 }, Open().Current);
    }

    [Fact]
    public void A_value_out_of_range_is_refused_and_nothing_is_written()
    {
        var settings = Open();
        var before = System.IO.File.ReadAllBytes(File());

        // 101 is the first value above the range. The file and Current are checked afterwards,
        // because a refusal must come before either has been touched.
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

        // The hook throws after the new content has been prepared but before it takes the old
        // file's place. Unlike the full disk, the bytes were written here, so a complete temporary
        // file has to be removed.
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
        var settings = Open(Path.Join(File("blocked"), "settings.json"));
        // Only the information is cleared. Warnings from the opening still count, so the single
        // one asserted below covers the opening and both changes together.
        _info.Clear();

        settings.Change(settings.Current with { Volume = 40 });
        settings.Change(settings.Current with { Volume = 50 });

        // The second change also applies although it cannot be saved; failing to write neither
        // undoes a change nor blocks later ones.
        Assert.Equal(50, settings.Current.Volume);
        Assert.Single(_warnings);
        Assert.StartsWith($"The settings could not be written to '{Path.Join(File("blocked"), "settings.json")}'", _warnings[0]);
        Assert.EndsWith("they apply for this run only.", _warnings[0]);
    }

    [Fact]
    public void Without_a_configuration_folder_the_settings_last_for_the_run_and_a_warning_says_how_to_keep_them()
    {
        // A null choice means that there is no place for a file at all, which is different from a
        // path that turns out to be unusable.
        var settings = DesktopSettings.Open(null, _info.Add, _warnings.Add);
        settings.Change(settings.Current with { Muted = true });

        Assert.True(settings.Current.Muted);
        Assert.Contains("--settings PATH", Assert.Single(_warnings));
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }
}
