using System.Collections.Frozen;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Palisade.Engine;
using Palisade.Game;

namespace Palisade.Platform;

/// <summary>What reading the settings file found.</summary>
public enum SettingsFileState
{
    /// <summary>Read; a field with a wrong value, if any, fell back to its default (see the problems).</summary>
    Read,

    /// <summary>No file yet.</summary>
    Missing,

    /// <summary>Not settings at all (not JSON, not an object, too large): to be kept aside and replaced.</summary>
    Broken,

    /// <summary>
    /// No settings can be kept there (a folder, a device, a pipe, a socket, a path that cannot name a
    /// file, a link that leads nowhere) or the file could not be read: left alone, never opened.
    /// </summary>
    Unreadable,
}

/// <summary>The settings read from a file and what was wrong with it.</summary>
/// <param name="Problems">One entry per fault, each naming the field; empty when the file was sound.</param>
public sealed record SettingsRead(PlayerSettings Settings, SettingsFileState State, IReadOnlyList<string> Problems)
{
    /// <summary>The file is there but marked read-only (or this user may not write it): the player's, to be kept as it is.</summary>
    public bool ReadOnly { get; init; }

    /// <summary>The file should be written again whole: it is missing, broken, or had a field fall back.</summary>
    public bool NeedsRewrite => State is SettingsFileState.Missing or SettingsFileState.Broken || (State == SettingsFileState.Read && Problems.Count > 0);
}

/// <summary>
/// The settings file: a small JSON object of camel-case fields, written whole and atomically (a
/// temporary file beside it, then renamed over it), so a crash or a full disk leaves the old file or
/// the new one, never half of one. Reading is forgiving field by field: a missing field takes its
/// default, a wrong value falls back to its default and is named, an unknown field is ignored and
/// named (a later version's file still loads), and only a file that is not a JSON object at all
/// counts as broken. The keys ("keys": every action and its key, by the keys' names) are read the
/// same way an action at a time: a key that is not one, is kept for the menus or is another
/// action's too puts its action back on its own key, an unknown action is dropped, a missing one
/// keeps its own key; each is named. A symbolic link is followed: its target is read, written and moved aside, and
/// the link stays. A path where no plain file can be kept (a device, a pipe, a folder) is never
/// opened, renamed or written over.
/// </summary>
public static class SettingsFile
{
    /// <summary>Largest file read; the settings take a few hundred bytes.</summary>
    public const int MaxBytes = 64 * 1024;

    private const string Volume = "volume", Muted = "muted", FullScreen = "fullScreen", Window = "window", PauseOnFocusLoss = "pauseOnFocusLoss";
    private const string RecordBattles = "recordBattles", MusicVolume = "musicVolume", Keys = "keys", AimSpeed = "aimSpeed";
    private const string X = "x", Y = "y", Width = "width", Height = "height";

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Every key by its name as the file writes it ("Space", "D1", "F11"), found whatever the case.</summary>
    private static readonly FrozenDictionary<string, Key> KeysByName = Enum.GetValues<Key>()
        .Where(k => k != Key.None)
        .ToFrozenDictionary(k => k.ToString(), StringComparer.OrdinalIgnoreCase);

    /// <summary>Reads the file at <paramref name="path"/>; never throws for what the file holds or for failing to read it.</summary>
    public static SettingsRead Read(string path)
    {
        // Checked before anything opens the file: opening a pipe would wait for a writer for ever.
        if (PathProblem(path) is { } problem) return Unreadable(problem);
        byte[] bytes;
        bool readOnly;
        try
        {
            var info = new FileInfo(Target(path));
            if (!info.Exists) return new SettingsRead(PlayerSettings.Default, SettingsFileState.Missing, Array.Empty<string>());
            readOnly = info.IsReadOnly;
            if (info.Length > MaxBytes) return Broken($"is {info.Length.ToString(CultureInfo.InvariantCulture)} bytes, more than a settings file holds") with { ReadOnly = readOnly };
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // No more than allowed, even if the file grew since it was measured.
            var buffer = new byte[MaxBytes + 1];
            int read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (read > MaxBytes) return Broken("grew past the size a settings file holds while it was read") with { ReadOnly = readOnly };
            bytes = buffer[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable($"cannot be read: {ShownText.OneLine(e.Message)}");
        }
        return Parse(bytes) with { ReadOnly = readOnly };
    }

    /// <summary>
    /// Why no settings file can be kept at <paramref name="path"/>, as a clause that follows "it"
    /// ("is a device, not a file"), or null when one can: nothing is there yet, or a plain file (or
    /// a link to one, or to where one may be made). Nothing on disk is touched.
    /// </summary>
    public static string? PathProblem(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (FilePaths.FileProblem(path) is { } problem) return problem;
        string target;
        try
        {
            target = Target(path);
        }
        catch (IOException e)
        {
            return $"is a symbolic link that cannot be followed ({ShownText.OneLine(e.Message)})";
        }
        if (target == Path.GetFullPath(path)) return null;
        // The link's own path was judged by what it leads to; the name it leads to may still be unusable.
        return FilePaths.FileProblem(target) is { } atTarget ? $"is a link to '{target}', which {atTarget}" : null;
    }

    /// <summary>The file itself: the final target of a symbolic link (which may not exist yet), else the path.</summary>
    /// <exception cref="IOException">The link cannot be followed (a loop of links).</exception>
    private static string Target(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null) return info.FullName;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.FullName;
    }

    /// <summary>The settings in a file's bytes.</summary>
    public static SettingsRead Parse(ReadOnlySpan<byte> utf8)
    {
        JsonDocument document;
        try
        {
            // A byte-order mark is not JSON, but editors put one there.
            if (utf8.StartsWith(Encoding.UTF8.Preamble)) utf8 = utf8[Encoding.UTF8.Preamble.Length..];
            document = JsonDocument.Parse(utf8.ToArray(), ReadOptions);
        }
        catch (JsonException e)
        {
            return Broken($"is not JSON ({e.Message.ReplaceLineEndings(" ").TrimEnd('.')})");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Broken($"holds a JSON {Kind(root)}, not an object of settings");
            var problems = new List<string>();
            var d = PlayerSettings.Default;
            var settings = d;
            foreach (var field in root.EnumerateObject())
            {
                switch (field.Name)
                {
                    case Volume:
                        settings = settings with { Volume = WholeNumber(field, 0, PlayerSettings.MaxVolume, d.Volume, problems) };
                        break;
                    case MusicVolume:
                        settings = settings with { MusicVolume = WholeNumber(field, 0, PlayerSettings.MaxVolume, d.MusicVolume, problems) };
                        break;
                    case Muted:
                        settings = settings with { Muted = Flag(field, d.Muted, problems) };
                        break;
                    case FullScreen:
                        settings = settings with { FullScreen = Flag(field, d.FullScreen, problems) };
                        break;
                    case PauseOnFocusLoss:
                        settings = settings with { PauseOnFocusLoss = Flag(field, d.PauseOnFocusLoss, problems) };
                        break;
                    case RecordBattles:
                        settings = settings with { RecordBattles = Flag(field, d.RecordBattles, problems) };
                        break;
                    case Window:
                        settings = settings with { Window = Placement(field, problems) };
                        break;
                    case AimSpeed:
                        settings = settings with { AimSpeed = WholeNumber(field, PlayerSettings.MinAimSpeed, PlayerSettings.MaxAimSpeed, d.AimSpeed, problems) };
                        break;
                    case Keys:
                        settings = settings with { Bindings = Bindings(field, problems) };
                        break;
                    default:
                        problems.Add($"unknown field \"{field.Name}\" ignored");
                        break;
                }
            }
            return new SettingsRead(settings, SettingsFileState.Read, problems);
        }
    }

    /// <summary>The file's text for <paramref name="settings"/>: every field, indented.</summary>
    public static byte[] ToJson(PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber(Volume, settings.Volume);
            w.WriteNumber(MusicVolume, settings.MusicVolume);
            w.WriteBoolean(Muted, settings.Muted);
            w.WriteBoolean(FullScreen, settings.FullScreen);
            if (settings.Window is { } p)
            {
                w.WriteStartObject(Window);
                w.WriteNumber(X, p.X);
                w.WriteNumber(Y, p.Y);
                w.WriteNumber(Width, p.Width);
                w.WriteNumber(Height, p.Height);
                w.WriteEndObject();
            }
            else
            {
                w.WriteNull(Window);
            }
            w.WriteBoolean(PauseOnFocusLoss, settings.PauseOnFocusLoss);
            w.WriteBoolean(RecordBattles, settings.RecordBattles);
            w.WriteNumber(AimSpeed, settings.AimSpeed);
            // Every action, so that the player sees them all in the file, not only those moved.
            w.WriteStartObject(Keys);
            foreach (var (action, key) in GameControls.BindingsOf(settings.Bindings).All) w.WriteString(action, key.ToString());
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Writes the settings whole: into a temporary file beside <paramref name="path"/> (its folder
    /// made when missing), flushed to the disk, then renamed over the old file in one step. Through
    /// a symbolic link the target is written and the link kept.
    /// </summary>
    /// <exception cref="IOException">
    /// The file could not be written (a full disk, a device or a folder in its place); the old file,
    /// if any, is as it was, and no temporary file is left.
    /// </exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written; the old file is as it was.</exception>
    public static void Write(string path, PlayerSettings settings) => WriteAtomically(path, ToJson(settings));

    /// <param name="create">Opens the temporary file (tests stand in a disk that fills up there).</param>
    /// <param name="beforeReplace">Runs between writing the temporary file and renaming it (tests stand in a failure there).</param>
    internal static void WriteAtomically(string path, byte[] content, Func<string, Stream>? create = null, Action? beforeReplace = null)
    {
        RefuseUnkeepable(path);
        string full = Target(path);
        string folder = Path.GetDirectoryName(full) ?? throw new IOException($"'{full}' has no folder to write into.");
        Directory.CreateDirectory(folder);
        // A name of this process's own, so two runs saving at once never share a half-written file.
        string temporary = Path.Join(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = (create ?? CreateTemporary)(temporary))
            {
                stream.Write(content);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            beforeReplace?.Invoke();
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) TryDelete(temporary);
        }
    }

    /// <summary>
    /// Moves a broken file out of the way, to "settings.json.unreadable-N" (the next free number)
    /// beside it, so that nothing the player had is lost when the defaults are written in its place.
    /// Through a symbolic link the target is moved and the link kept. Returns the new path.
    /// </summary>
    /// <exception cref="IOException">The file could not be moved, or no plain file is there to move.</exception>
    public static string MoveAside(string path)
    {
        RefuseUnkeepable(path);
        path = Target(path);
        for (int n = 1; ; n++)
        {
            string aside = $"{path}.unreadable-{n.ToString(CultureInfo.InvariantCulture)}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            File.Move(path, aside);
            return aside;
        }
    }

    /// <exception cref="IOException">No plain file can be kept at the path.</exception>
    private static void RefuseUnkeepable(string path)
    {
        if (PathProblem(path) is { } problem) throw new IOException($"'{Path.GetFullPath(path)}' {problem}.");
    }

    /// <summary>A new file written straight to the disk: no buffer of its own that a failed write would try to empty again on closing.</summary>
    private static FileStream CreateTemporary(string path) => new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);


    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary file left behind is harmless: it is never read.
        }
    }

    private static SettingsRead Broken(string why) => new(PlayerSettings.Default, SettingsFileState.Broken, new[] { why });

    private static SettingsRead Unreadable(string why) => new(PlayerSettings.Default, SettingsFileState.Unreadable, new[] { why });

    private static int WholeNumber(JsonProperty field, int min, int max, int fallback, List<string> problems)
    {
        if (field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out int value) && value >= min && value <= max) return value;
        problems.Add($"\"{field.Name}\" must be a whole number from {min} to {max}, not {Shown(field.Value)} ({fallback} is used)");
        return fallback;
    }

    private static bool Flag(JsonProperty field, bool fallback, List<string> problems)
    {
        if (field.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) return field.Value.GetBoolean();
        problems.Add($"\"{field.Name}\" must be true or false, not {Shown(field.Value)} ({(fallback ? "true" : "false")} is used)");
        return fallback;
    }

    /// <summary>The window's placement, or null (the program's own) for null or anything unusable.</summary>
    private static WindowPlacement? Placement(JsonProperty field, List<string> problems)
    {
        var v = field.Value;
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind == JsonValueKind.Object
            && Int(v, X) is { } x && Int(v, Y) is { } y && Int(v, Width) is { } width && Int(v, Height) is { } height)
        {
            var placement = new WindowPlacement(x, y, width, height);
            if (placement.IsPlausible) return placement;
        }
        problems.Add($"\"{Window}\" must be null or {{\"x\", \"y\", \"width\", \"height\"}} in whole pixels, at least {WindowPlacement.MinWidth} by {WindowPlacement.MinHeight}, not {Shown(v)} (the window opens at its own size, centred)");
        return null;
    }

    /// <summary>The actions the file moves off their own keys; what is wrong with an action's key puts that action back on its own.</summary>
    private static KeyBindings Bindings(JsonProperty field, List<string> problems)
    {
        var v = field.Value;
        if (v.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"\"{Keys}\" must be an object of actions and their keys, such as {{\"{GameControls.Fire}\": \"J\"}}, not {Shown(v)} (every action keeps its own key)");
            return KeyBindings.Empty;
        }
        var chosen = new List<(string Action, Key Key)>();
        foreach (var binding in v.EnumerateObject())
        {
            string action = binding.Name;
            if (GameControls.IndexOf(action) < 0)
            {
                problems.Add($"unknown action \"{action}\" in \"{Keys}\" dropped");
                continue;
            }
            var own = GameControls.DefaultBindings.KeyOf(action);
            if (binding.Value.ValueKind != JsonValueKind.String || !KeysByName.TryGetValue(binding.Value.GetString()!, out var key))
            {
                problems.Add($"\"{Keys}.{action}\" must be the name of a key, such as \"J\", \"D4\" or \"F5\", not {Shown(binding.Value)} ({own} is used)");
                continue;
            }
            if (GameControls.FixedReason(action, key) is { } reason)
            {
                problems.Add($"\"{Keys}.{action}\": {key} {reason} ({own} is used)");
                continue;
            }
            chosen.Add((action, key));
        }
        var bindings = GameControls.Resolve(chosen, (action, key, holder) =>
            problems.Add($"\"{Keys}.{action}\": {key} is the key of {holder} too ({GameControls.DefaultBindings.KeyOf(action)} is used)"));
        return GameControls.MovesOf(bindings);
    }

    private static int? Int(JsonElement o, string name) =>
        o.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int value) ? value : null;

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "list",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    /// <summary>A value as it stood in the file, cut short when long.</summary>
    private static string Shown(JsonElement e)
    {
        string raw = e.GetRawText().ReplaceLineEndings(" ");
        return raw.Length <= 60 ? raw : raw[..57] + "...";
    }
}
