/*
 * Turns the bytes of a replay into a BattleReplay or refuses them with a ReplayFileException. Read
 * loads the file and passes it to Parse, where ParseChecked moves one offset through the header
 * and then section by section. Frame and pause sections are only gathered on the way; the end
 * section sets off CountFrames, which decodes the frames and lets the end and the pauses be
 * checked against the real count. Helpers report damage as ReplayDamagedException with an offset,
 * and Parse alone turns that into the message a person sees. Nothing is kept between calls, and
 * the result is handed the same byte array that was checked.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Platform;

namespace Palisade.Replay;

/// <summary>
/// Reads a replay file and checks all of it before anything plays: that it is a replay, that this
/// program and this data recorded it, every section's checksum and order, and every frame. Each
/// refusal is one line naming the file (and, for damage, the byte where it shows).
/// </summary>
public static class ReplayReader
{
    /// <summary>What a refusal calls the data a replay was to play on when nobody says more.</summary>
    public const string DataHere = "the data here";

    /// <summary>Reads and checks a replay file against the program and data about to play it.</summary>
    /// <param name="dataName">What a refusal for other data calls the data here ("the shipped data").</param>
    /// <exception cref="ReplayFileException">It cannot be read, is not a replay, is damaged, or belongs to another version.</exception>
    public static BattleReplay Read(string path, ReplayIdentity expected, string dataName = DataHere)
    {
        ArgumentNullException.ThrowIfNull(path);
        // FileStream answers an empty path with an ArgumentException, which ReadFile does not
        // catch, so it is refused here as the exception callers expect.
        if (path.Length == 0) throw new ReplayFileException("An empty path names no replay.");
        return Parse(ReadFile(path), path, expected, dataName);
    }

    /// <summary>Checks the bytes of a replay file; <paramref name="name"/> is what messages call it.</summary>
    /// <exception cref="ReplayFileException">The bytes are not a replay this program and data can play.</exception>
    public static BattleReplay Parse(byte[] file, string name, ReplayIdentity expected, string dataName = DataHere)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(expected);
        ArgumentNullException.ThrowIfNull(dataName);
        try
        {
            return ParseChecked(file, name, expected, dataName);
        }
        catch (ReplayDamagedException e)
        {
            throw new ReplayFileException($"'{name}' is damaged at byte {e.Offset.ToString(CultureInfo.InvariantCulture)}: {e.What}.", e);
        }
    }

    /// <summary>
    /// The header is judged in a fixed order: magic, checksum, program, format, data. The checksum
    /// comes before the versions so that a flipped bit is reported as damage and not as another
    /// version.
    /// </summary>
    private static BattleReplay ParseChecked(byte[] file, string name, ReplayIdentity expected, string dataName)
    {
        if (!file.AsSpan().StartsWith(ReplayFormat.Magic)) throw new ReplayFileException($"'{name}' is not a Palisade replay.");

        // From here "at" is the next unread byte. With program "1.2" and data "7", the format is
        // at 8, the program at 10 to 13, the data at 14 and 15, the checksum at 16, and the first
        // section at 20.
        int at = ReplayFormat.Magic.Length;
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(Need(file, at, 2));
        at += 2;
        string program = Version(file, ref at);
        string data = Version(file, ref at);
        uint headerCrc = BinaryPrimitives.ReadUInt32LittleEndian(Need(file, at, 4));
        // "at" still points at the stored checksum, so the span runs from just after the magic to
        // just before it; moving "at" first would take the checksum into its own sum.
        if (headerCrc != Crc32.Of(file.AsSpan(ReplayFormat.Magic.Length, at - ReplayFormat.Magic.Length)))
            throw new ReplayDamagedException(ReplayFormat.Magic.Length, "the header does not match its checksum");
        at += 4;

        if (program != expected.ProgramVersion)
            throw new ReplayFileException($"'{name}' was recorded by Palisade {ShownText.Escape(program)}; this is Palisade {expected.ProgramVersion}, which replays only its own recordings.");
        // Only a file with this program's own version string gets here; one from another program
        // version has been refused by that name, whatever its format.
        if (format < ReplayFormat.OldestRead || format > ReplayFormat.Version)
            throw new ReplayFileException($"'{name}' is in replay format {format}; this Palisade reads formats {ReplayFormat.OldestRead} to {ReplayFormat.Version}.");
        // The refusal that sets OtherData, so a caller can tell it from the rest. It rests on the
        // header alone: no section has been read yet.
        if (data != expected.DataVersion)
            throw new ReplayFileException($"'{name}' was recorded with data version {ShownText.Escape(data)}; {dataName} is version {expected.DataVersion}.") { OtherData = true };

        // Null until the start section is read, which is also how the switch below knows whether a
        // section is in its place.
        ReplayStart? start = null;
        var frameSections = new List<(int Offset, int Length)>();
        var windowPauses = new List<long>();
        // Where the latest pause section began, kept because a pause past the last frame only
        // shows once the end section is reached.
        int lastPauseAt = 0;
        while (true)
        {
            // The loop is left only by the end section's return or by a throw, so a file that
            // stops exactly between two sections has lost its end.
            if (at == file.Length) throw Truncated(file);
            int sectionAt = at;
            var head = Need(file, at, ReplayFormat.SectionHead);
            byte kind = head[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(head[1..]);
            // The length is read as signed, so 2^31 and above come out negative and are refused
            // here. This must come before the sum on the next line, which a length near
            // int.MaxValue would overflow.
            if (length < 0 || length > ReplayFormat.MaxSectionBytes) throw new ReplayDamagedException(sectionAt, "a section longer than any replay holds");
            // Called for its throw alone: head, payload and checksum are all present after it, so
            // the slices below stay inside the file.
            Need(file, at, ReplayFormat.SectionHead + length + 4);
            // For a section at 129 with a length of 100, the body is 105 bytes, the payload starts
            // at 134, the checksum is at 234 and the next section at 238.
            int body = ReplayFormat.SectionHead + length;
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + body));
            if (crc != Crc32.Of(file.AsSpan(at, body))) throw new ReplayDamagedException(sectionAt, "the section there does not match its checksum");
            int payload = at + ReplayFormat.SectionHead;
            // Moved on before the switch, so that in the end section's case "at" is the first byte
            // after it; messages use sectionAt instead.
            at += body + 4;

            switch (kind)
            {
                // A kind whose condition fails falls to the shared case further down and is called
                // out of place: a second start, or anything before the start. A pause section in
                // format 1 matches neither and is reported as an unknown kind.
                case ReplayFormat.StartSection when start is null:
                    start = ReadStart(file.AsSpan(payload, length), sectionAt, format);
                    break;
                case ReplayFormat.FramesSection when start is not null:
                    frameSections.Add((payload, length));
                    break;
                case ReplayFormat.PauseSection when start is not null && format >= ReplayFormat.WindowPauses:
                    long before = ReadPause(file.AsSpan(payload, length), sectionAt);
                    // Strictly ascending: 10 then 25 passes, 10 then 10 does not. The end
                    // section's check of the last pause alone relies on this.
                    if (windowPauses.Count > 0 && before <= windowPauses[^1]) throw new ReplayDamagedException(sectionAt, "a window pause out of its order");
                    windowPauses.Add(before);
                    lastPauseAt = sectionAt;
                    break;
                case ReplayFormat.EndSection when start is not null:
                    var (count, result) = ReadEnd(file.AsSpan(payload, length), sectionAt);
                    long frames = CountFrames(file, frameSections, format);
                    if (count != frames) throw new ReplayDamagedException(sectionAt, $"the end counts {count} frames, the file holds {frames}");
                    // A pause equal to the frame count is allowed, as one after the last frame:
                    // with 300 frames, 300 passes and 301 is refused.
                    if (windowPauses.Count > 0 && windowPauses[^1] > frames)
                        throw new ReplayDamagedException(lastPauseAt, $"a window pause before frame {windowPauses[^1] + 1}, the file holds {frames}");
                    if (at != file.Length) throw new ReplayDamagedException(at, "bytes after the end of the replay");
                    return new BattleReplay(format, new ReplayIdentity(program, data), start, frames, result, file, frameSections, windowPauses);
                case ReplayFormat.StartSection or ReplayFormat.FramesSection or ReplayFormat.EndSection:
                case ReplayFormat.PauseSection when format >= ReplayFormat.WindowPauses:
                    throw new ReplayDamagedException(sectionAt, "a section out of its place");
                default:
                    throw new ReplayDamagedException(sectionAt, "a section of no kind a replay has");
            }
        }
    }

    private static byte[] ReadFile(string path)
    {
        try
        {
            // The wide sharing lets the file open while another handle has it open for writing or
            // deletion.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // A file too large is refused by its length, before any of it is held in memory.
            if (stream.CanSeek && stream.Length > ReplayFormat.MaxFileBytes) throw TooLarge(path);
            // A pipe or a device has no length to judge by: the magic first, then the rest with the cap held.
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            // The slice is just as long as the magic, so no more is read; an empty or shorter file
            // gives a smaller n, and the comparison then fails on length.
            int n = stream.ReadAtLeast(chunk.AsSpan(0, ReplayFormat.Magic.Length), ReplayFormat.Magic.Length, throwOnEndOfStream: false);
            if (!chunk.AsSpan(0, n).SequenceEqual(ReplayFormat.Magic)) throw new ReplayFileException($"'{path}' is not a Palisade replay.");
            buffer.Write(chunk, 0, n);
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                // Checked before the chunk is added, so the buffer never passes the cap, even when
                // a file grows after its length was looked at.
                if (buffer.Length + n > ReplayFormat.MaxFileBytes) throw TooLarge(path);
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }
        catch (FileNotFoundException)
        {
            // This and the next type derive from IOException, so they have to be caught before it.
            // The ReplayFileExceptions thrown above do not, and pass through unchanged.
            throw new ReplayFileException($"'{path}' does not exist.");
        }
        catch (DirectoryNotFoundException)
        {
            throw new ReplayFileException($"'{path}' does not exist.");
        }
        catch (UnauthorizedAccessException e)
        {
            // Opening a folder as a file also raises this exception, hence the look at what the
            // path is before permissions are blamed.
            throw new ReplayFileException(Directory.Exists(path) ? $"'{path}' is a folder, not a replay." : $"'{path}' cannot be read: permission denied.", e);
        }
        catch (IOException e)
        {
            // Line breaks and the closing full stop are taken off the system's message to keep the
            // refusal one line with one full stop.
            throw new ReplayFileException($"'{path}' cannot be read: {e.Message.ReplaceLineEndings(" ").TrimEnd('.')}.", e);
        }
    }

    private static ReplayFileException TooLarge(string path) =>
        new($"'{path}' is not a Palisade replay: it is larger than any ({ReplayFormat.MaxFileBytes / (1024 * 1024)} MiB).");

    /// <summary>
    /// Each header and section read is bounded here. Subtracting, where at + count could overflow,
    /// is sound because "at" never passes the file's length; a count of 0 at the very end is
    /// accepted.
    /// </summary>
    private static ReadOnlySpan<byte> Need(byte[] file, int at, int count)
    {
        if (file.Length - at < count) throw Truncated(file);
        return file.AsSpan(at, count);
    }

    /// <summary>
    /// The offset given is the file's length, where the bytes run out, not where the failed read
    /// began.
    /// </summary>
    private static ReplayDamagedException Truncated(byte[] file) => new(file.Length, "the file ends there, before the replay does");

    /// <summary>
    /// Reads a length byte (0 to 255) and that many bytes of UTF-8, leaving "at" after them. It
    /// runs before the header checksum is compared; invalid UTF-8 becomes replacement characters
    /// and does not throw.
    /// </summary>
    private static string Version(byte[] file, ref int at)
    {
        int length = Need(file, at, 1)[0];
        at++;
        var text = Encoding.UTF8.GetString(Need(file, at, length));
        at += length;
        return text;
    }

    /// <summary>
    /// Reads every record once, a run counted whole rather than frame by frame, so that a frame no
    /// world ran, a run longer than the recorder writes, or more frames or time than a replay holds is
    /// refused before anything plays, in a time in proportion to the file's size.
    /// </summary>
    private static long CountFrames(byte[] file, IReadOnlyList<(int Offset, int Length)> sections, ushort format)
    {
        var inv = CultureInfo.InvariantCulture;
        // Carried from record to record and across sections, never reset, so the sections must be
        // read in file order.
        var state = default(FrameCodec.State);
        long frames = 0;
        double seconds = 0;
        foreach (var (offset, length) in sections)
        {
            var payload = file.AsSpan(offset, length);
            int at = 0;
            while (at < length)
            {
                // Taken before Read moves "at", so a refusal names the first byte of the record
                // that went over a limit.
                int record = offset + at;
                var frame = FrameCodec.Read(payload, ref at, offset, format, out uint repeats, ref state);
                // Widened before use, as the largest uint plus one would wrap to 0. A record with
                // 63 repeats counts as 64 frames.
                long count = 1 + (long)repeats;
                frames += count;
                // A run is added in one product: 64 frames of 0.25 s add 16 s. Reaching either
                // limit exactly is accepted; only going past it is refused.
                seconds += frame.Delta * (double)count;
                if (frames > ReplayFormat.MaxFrames)
                    throw new ReplayDamagedException(record, $"more frames than a replay holds (at most {ReplayFormat.MaxFrames.ToString(inv)})");
                if (seconds > ReplayFormat.MaxSeconds)
                    throw new ReplayDamagedException(record, $"frames lasting longer than a replay holds (at most {ReplayFormat.MaxSeconds.ToString(inv)} s)");
            }
        }
        return frames;
    }

    /// <summary>
    /// Fields are read in the order they lie in the payload, so reads must not be reordered.
    /// Whatever fails is reported at the section's first byte, not at the field.
    /// </summary>
    private static ReplayStart ReadStart(ReadOnlySpan<byte> payload, int sectionAt, ushort format)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(payload.ToArray()), Encoding.UTF8);
            int level = r.ReadInt32();
            ulong seed = r.ReadUInt64();
            int width = r.ReadInt32(), height = r.ReadInt32();
            // C# evaluates arguments from left to right, so these reads follow the file's order;
            // the same holds for the vectors read below.
            var random = new GameRandomState(r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32());
            double now = r.ReadDouble(), unscaledNow = r.ReadDouble();
            long frameCount = r.ReadInt64();
            float timeScale = r.ReadSingle();
            double backlog = r.ReadDouble();
            bool pad = format >= ReplayFormat.PadFrames;
            InputFrame? last = r.ReadBoolean() ? ReadInput(r, pad) : null;
            var aim = pad ? ReadAim(r) : default;
            var origin = new FrameOrigin(random, now, unscaledNow, frameCount, timeScale, backlog, last, aim);
            // Before the controls were kept, a battle was played on the game's first keys.
            var controls = pad ? ReadControls(r) : GameControls.Default;
            int keys = r.Read7BitEncodedInt();
            if (keys < 0) throw new FormatException();
            // The count is only a claim, so the space set aside is capped. The list grows as keys
            // are really read, and a false count runs into the end of the payload.
            var store = new List<KeyValuePair<string, int>>(Math.Min(keys, 4096));
            for (int i = 0; i < keys; i++)
            {
                string key = r.ReadString();
                if (key.Length == 0) throw new FormatException();
                store.Add(new KeyValuePair<string, int>(key, r.ReadInt32()));
            }
            // Bytes left over are refused as well as missing ones, so a start must fill its
            // payload exactly.
            if (r.BaseStream.Position != r.BaseStream.Length || width < 1 || height < 1 || !origin.IsReachable) throw new FormatException();
            return new ReplayStart(level, seed, width, height, origin, store, controls);
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or IOException or ArgumentException)
        {
            throw new ReplayDamagedException(sectionAt, "a start no battle had");
        }
    }

    private static InputFrame ReadInput(BinaryReader r, bool pad)
    {
        byte buttons = r.ReadByte();
        // Two bits are in use, 1 for primary and 2 for middle: 3 is both down, and 4 or more is
        // refused.
        if (buttons > 3) throw new FormatException();
        var input = new InputFrame
        {
            PrimaryDown = (buttons & 1) != 0,
            MiddleDown = (buttons & 2) != 0,
            PointerPosition = new System.Numerics.Vector2(r.ReadSingle(), r.ReadSingle()),
            ScrollDelta = r.ReadSingle(),
            KeysDown = r.ReadUInt64(),
        };
        // Older formats end the input here; reading on would take bytes that belong to the next
        // field.
        if (!pad) return input;
        input.PadButtons = r.ReadUInt16();
        input.StickX = r.ReadSByte();
        input.StickY = r.ReadSByte();
        return FrameCodec.IsStick(input) ? input : throw new FormatException();
    }

    private static AimState ReadAim(BinaryReader r)
    {
        byte flags = r.ReadByte();
        // Four bits are in use. Bit 8 says whether a start point follows, so the aim takes 17
        // bytes without it and 25 with it.
        if (flags > 15) throw new FormatException();
        var position = new System.Numerics.Vector2(r.ReadSingle(), r.ReadSingle());
        var device = new System.Numerics.Vector2(r.ReadSingle(), r.ReadSingle());
        System.Numerics.Vector2? start = (flags & 8) != 0 ? new System.Numerics.Vector2(r.ReadSingle(), r.ReadSingle()) : null;
        return new AimState((flags & 1) != 0, (flags & 2) != 0, position, device, (flags & 4) != 0, start);
    }

    /// <summary>The actions and their keys (refused when a key is none we know or stands for two actions) and an aim speed a player can choose.</summary>
    private static InputControls ReadControls(BinaryReader r)
    {
        int count = r.Read7BitEncodedInt();
        // Checked before the array is made, so a false count cannot ask for a huge one.
        if (count < 0 || count > ReplayFormat.MaxActions) throw new FormatException();
        var bindings = new (string Action, Key Key)[count];
        for (int i = 0; i < count; i++)
        {
            string action = r.ReadString();
            var key = (Key)r.ReadByte();
            if (!Enum.IsDefined(key)) throw new FormatException();
            bindings[i] = (action, key);
        }
        float speed = r.ReadSingle();
        // Written as a negated range so that NaN, which fails both comparisons, is refused too;
        // both bounds are accepted.
        if (!(speed >= InputControls.MinAimSpeed && speed <= InputControls.MaxAimSpeed)) throw new FormatException();
        return new InputControls(KeyBindings.Of(bindings), speed);
    }

    /// <summary>A window pause's payload: the count of frames before it.</summary>
    private static long ReadPause(ReadOnlySpan<byte> payload, int sectionAt)
    {
        if (payload.Length != 8) throw new ReplayDamagedException(sectionAt, "a window pause that cannot be read");
        long before = BinaryPrimitives.ReadInt64LittleEndian(payload);
        // Zero is valid and means a pause before the first frame.
        if (before < 0) throw new ReplayDamagedException(sectionAt, "a window pause that cannot be read");
        return before;
    }

    private static (long Frames, string Result) ReadEnd(ReadOnlySpan<byte> payload, int sectionAt)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(payload.ToArray()), Encoding.UTF8);
            long frames = r.ReadInt64();
            string result = r.ReadString();
            // The result must be the last thing in the payload. Its text is passed on as read,
            // without being parsed as JSON here.
            if (r.BaseStream.Position != r.BaseStream.Length || frames < 0) throw new FormatException();
            return (frames, result);
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or IOException)
        {
            throw new ReplayDamagedException(sectionAt, "an end that cannot be read");
        }
    }
}
