using System.Buffers.Binary;
using System.Text;
using Palisade.Cli;
using Palisade.Engine;
using Palisade.Game;
using Palisade.Replay;
using Palisade.Session;
using Palisade.Tests.Cli;
using Palisade.Platform;

namespace Palisade.Tests.Replay;

/// <summary>Replay files as "palisade replay" takes them: whole and of this version, or refused in one line.</summary>
public sealed class ReplayFileTests : IDisposable
{
    private readonly CliRunner _cli = new();

    public void Dispose() => _cli.Dispose();

    /// <summary>
    /// Recorded on first use and then shared, so no test may write into the array; With copies it
    /// first. The process id in the file name keeps test processes running side by side from
    /// writing to the same file.
    /// </summary>
    private static readonly Lazy<byte[]> Recorded = new(() => RecordShortBattle(Path.Join(Path.GetTempPath(), $"palisade-replay-file-{Environment.ProcessId}.replay")));

    /// <summary>The same half minute with the window's focus away from frame 600 to 700, and the battle resumed with Escape at 750.</summary>
    private static readonly Lazy<byte[]> RecordedWithFocusPause = new(() =>
        RecordShortBattle(Path.Join(Path.GetTempPath(), $"palisade-replay-file-focus-{Environment.ProcessId}.replay"), focusAway: (600, 700)));

    /// <summary>Half a minute of level 0 with the bot, left as a closed window leaves it: a start, a few frame sections, an end.</summary>
    private static byte[] RecordShortBattle(string path, (int From, int To)? focusAway = null)
    {
        var finger = new ScriptedInput();
        var host = new RecordingHost(RecordingHost.Battle(level: 0, seed: 3, input: finger), new SingleReplayFile(path));
        for (int i = 0; i < 1800; i++)
        {
            // The return of the focus does not resume the battle, so the script presses Escape 50
            // frames after it: with (600, 700), at frame 750.
            if (focusAway is { } away && i == away.To + 50) finger.TapKey(Key.Escape);
            // The range is half open: with (600, 700) the focus is away in frames 600 to 699 and
            // back in 700. With no range given it is never away.
            host.Frame(1f / 60, focused: focusAway is not { } a || i < a.From || i >= a.To);
        }
        // The bot's battle is still running after 1800 frames; Close ends the replay there, with
        // the outcome "none".
        host.Recorder.Close();
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    private static ReplayIdentity Here => ReplayIdentity.Of(GameContent.Default);

    /// <summary>The sections of a replay: kind, where it starts and its payload's length.</summary>
    private static List<(char Kind, int At, int Length)> Sections(byte[] file)
    {
        // The header is 8 bytes of magic, 2 of format, two texts each led by a one-byte length,
        // and a 4-byte checksum. The first section starts right behind it, at a place that shifts
        // with the length of the texts.
        int at = 8 + 2;
        at += 1 + file[at];
        at += 1 + file[at];
        at += 4;
        var sections = new List<(char, int, int)>();
        while (at < file.Length)
        {
            // A section is a kind byte, a 4-byte little-endian length, the payload and a 4-byte
            // checksum. A payload of 8 bytes thus makes a section of 17. Nothing is verified here,
            // so the walk needs an undamaged file.
            int length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 1));
            sections.Add(((char)file[at], at, length));
            at += 5 + length + 4;
        }
        return sections;
    }

    /// <summary>
    /// The recording is read under the identity it really has and written under the one given. The
    /// checksums come out right, so only the identity or the result can set the file apart.
    /// </summary>
    private static byte[] Rewritten(ReplayIdentity identity, string? result = null) =>
        ReplayBytes.Rewritten(ReplayReader.Parse(Recorded.Value, "fixture", Here), identity, result);

    /// <summary>
    /// Works on a copy, as the arrays passed in are shared between tests.
    /// </summary>
    private static byte[] With(byte[] file, Action<byte[]> change)
    {
        var copy = (byte[])file.Clone();
        change(copy);
        return copy;
    }

    public static TheoryData<string> Damage => new()
    {
        "empty", "text", "wrong magic", "cut in the magic", "cut in the header", "header byte changed", "cut in the start",
        "frame byte changed", "cut between sections", "last byte missing", "bytes after the end", "other program", "other data", "other format",
        "impossible frame", "a stick beyond its edge", "an aim speed no player chooses", "window pause in format 1", "window pauses out of order", "window pause past the end",
        "other program with control characters", "one frame repeated 2^32 - 1 times", "more frames than a replay holds", "frames lasting longer than a replay holds",
    };

    private static (byte[] File, string Message) Case(string damage, string name)
    {
        var good = Recorded.Value;
        var sections = Sections(good);
        var frames = sections.First(s => s.Kind == 'F');
        string ends(int at) => $"'{name}' is damaged at byte {at}: the file ends there, before the replay does.";
        return damage switch
        {
            "empty" => (Array.Empty<byte>(), $"'{name}' is not a Palisade replay."),
            "text" => (Encoding.UTF8.GetBytes("{\"level\": 3}\n"), $"'{name}' is not a Palisade replay."),
            "wrong magic" => (With(good, f => f[7] = (byte)'X'), $"'{name}' is not a Palisade replay."),
            "cut in the magic" => (good[..5], $"'{name}' is not a Palisade replay."),
            "cut in the header" => (good[..12], ends(12)),
            "header byte changed" => (With(good, f => f[12] ^= 0x20), $"'{name}' is damaged at byte 8: the header does not match its checksum."),
            "cut in the start" => (good[..(sections[0].At + 20)], ends(sections[0].At + 20)),
            "frame byte changed" => (With(good, f => f[frames.At + 5 + frames.Length / 2] ^= 0x01), $"'{name}' is damaged at byte {frames.At}: the section there does not match its checksum."),
            "cut between sections" => (good[..frames.At], ends(frames.At)),
            "last byte missing" => (good[..^1], ends(good.Length - 1)),
            "bytes after the end" => ([.. good, 0], $"'{name}' is damaged at byte {good.Length}: bytes after the end of the replay."),
            "other program" => (Rewritten(Here with { ProgramVersion = "0.0.9+old" }),
                $"'{name}' was recorded by Palisade 0.0.9+old; this is Palisade {ProgramVersion.Current}, which replays only its own recordings."),
            "other program with control characters" => (Rewritten(Here with { ProgramVersion = "0.0.9\u001b[2J\u0007" }),
                $@"'{name}' was recorded by Palisade 0.0.9\u001b[2J\u0007; this is Palisade {ProgramVersion.Current}, which replays only its own recordings."),
            "other data" => (Rewritten(Here with { DataVersion = "000000000000" }),
                $"'{name}' was recorded with data version 000000000000; the shipped data is version {GameContent.Default.DataVersion}. A battle played with --data DIR replays with --data DIR."),
            "other format" => (ClaimingFormat(good, 4), $"'{name}' is in replay format 4; this Palisade reads formats 1 to 3."),
            "impossible frame" => (ImpossibleFrame(out int at), $"'{name}' is damaged at byte {at}: a frame no game could have run."),
            "a stick beyond its edge" => (ImpossibleFrame(out int stickAt, new RecordedFrame(1f / 60, new InputFrame { StickX = sbyte.MinValue })),
                $"'{name}' is damaged at byte {stickAt}: a frame no game could have run."),
            "an aim speed no player chooses" => (AimSpeed(0f, out int startAt), $"'{name}' is damaged at byte {startAt}: a start no battle had."),
            "window pause in format 1" => (Older(RecordedWithFocusPause.Value, 1, out var older),
                $"'{name}' is damaged at byte {Sections(older).First(s => s.Kind == 'P').At}: a section of no kind a replay has."),
            "window pauses out of order" => (TwoPausesBeforeOneFrame(out int second), $"'{name}' is damaged at byte {second}: a window pause out of its order."),
            "window pause past the end" => (PauseBeforeFrame(6, out int pause), $"'{name}' is damaged at byte {pause}: a window pause before frame 6, the file holds 2."),
            "one frame repeated 2^32 - 1 times" => (EndlessRun(out int run), $"'{name}' is damaged at byte {run}: a run of 4294967295 frames in one record, more than the 64 the recorder writes."),
            "more frames than a replay holds" => (TooManyFrames(out int over), $"'{name}' is damaged at byte {over}: more frames than a replay holds (at most 20736000)."),
            "frames lasting longer than a replay holds" => (TooLong(out int late), $"'{name}' is damaged at byte {late}: frames lasting longer than a replay holds (at most 86400 s)."),
            _ => throw new ArgumentOutOfRangeException(nameof(damage), damage, null),
        };
    }

    /// <summary>A file whose checksums hold but whose first frame (by default one longer than any the world runs) no world ran; where that frame's record starts.</summary>
    private static byte[] ImpossibleFrame(out int record, RecordedFrame? frame = null)
    {
        using var output = new MemoryStream();
        var writer = new ReplayWriter(output, Here, ReplayStart.Of(new World()));
        writer.Append(frame ?? new RecordedFrame(0.5f, default));
        writer.Finish("{}");
        var file = output.ToArray();
        record = Sections(file).First(s => s.Kind == 'F').At + 5;
        return file;
    }

    /// <summary>A file whose checksums hold but whose start's controls move the aim at <paramref name="speed"/>; where the start's section starts.</summary>
    private static byte[] AimSpeed(float speed, out int start)
    {
        using var output = new MemoryStream();
        var world = new World();
        new ReplayWriter(output, Here, ReplayStart.Of(world) with { Controls = GameControls.Default with { AimSpeed = speed } }).Finish("{}");
        var file = output.ToArray();
        start = Sections(file)[0].At;
        return file;
    }

    /// <summary>Two frames, the window pausing twice before the second; where the second pause's section starts.</summary>
    private static byte[] TwoPausesBeforeOneFrame(out int second)
    {
        using var output = new MemoryStream();
        var writer = new ReplayWriter(output, Here, ReplayStart.Of(new World()));
        writer.Append(new RecordedFrame(1f / 60, default));
        // A pause is stored with the number of frames run before it. Both are called after one
        // frame, so both hold 1, and the reader wants each pause later than the one before.
        writer.WindowPaused();
        writer.WindowPaused();
        writer.Append(new RecordedFrame(1f / 60, default));
        writer.Finish("{}");
        var file = output.ToArray();
        second = Sections(file).Where(s => s.Kind == 'P').ElementAt(1).At;
        return file;
    }

    /// <summary>Two frames and a window pause, its checksum good, before frame <paramref name="frame"/>; where the pause's section starts.</summary>
    private static byte[] PauseBeforeFrame(long frame, out int pause)
    {
        using var output = new MemoryStream();
        var writer = new ReplayWriter(output, Here, ReplayStart.Of(new World()));
        writer.Append(new RecordedFrame(1f / 60, default));
        writer.Append(new RecordedFrame(1f / 60, default));
        writer.Finish("{}");
        var file = output.ToArray();
        // The forged pause goes in just ahead of the end section, where a pause may still stand.
        // The writer could not place it, since it counts the frames it was really given.
        pause = Sections(file).Single(s => s.Kind == 'E').At;
        var section = new byte[5 + 8 + 4];
        section[0] = (byte)'P';
        BinaryPrimitives.WriteInt32LittleEndian(section.AsSpan(1), 8);
        // The payload holds the frames run before the pause, one less than the frame it precedes:
        // for frame 6 it is 5, while the file has 2 frames. The checksum then covers kind, length
        // and payload, bytes 0 to 12.
        BinaryPrimitives.WriteInt64LittleEndian(section.AsSpan(5), frame - 1);
        BinaryPrimitives.WriteUInt32LittleEndian(section.AsSpan(13), Crc32.Of(section.AsSpan(0, 13)));
        return [.. file[..pause], .. section, .. file[pause..]];
    }

    /// <summary>
    /// A file as a hostile hand makes one, every checksum good: a start, the frame records given,
    /// written byte by byte as one section (<paramref name="framesAt"/> is where they start), and an
    /// end counting <paramref name="frames"/>.
    /// </summary>
    private static byte[] HandMade(byte[] records, long frames, out int framesAt)
    {
        using var output = new MemoryStream();
        new ReplayWriter(output, Here, ReplayStart.Of(new World())).Finish("{}");
        var empty = output.ToArray();
        int end = Sections(empty).Single(s => s.Kind == 'E').At;
        using var endPayload = new MemoryStream();
        using (var w = new BinaryWriter(endPayload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(frames);
            w.Write("{}");
        }
        framesAt = end + 5;
        return [.. empty[..end], .. Section('F', records), .. Section('E', endPayload.ToArray())];
    }

    private static byte[] Section(char kind, byte[] payload)
    {
        var section = new byte[5 + payload.Length + 4];
        section[0] = (byte)kind;
        BinaryPrimitives.WriteInt32LittleEndian(section.AsSpan(1), payload.Length);
        payload.CopyTo(section, 5);
        BinaryPrimitives.WriteUInt32LittleEndian(section.AsSpan(5 + payload.Length), Crc32.Of(section.AsSpan(0, 5 + payload.Length)));
        return section;
    }

    /// <summary>A record standing for <paramref name="frames"/> frames of the last length and input (its own length first when given).</summary>
    private static byte[] Run(long frames, float? length = null)
    {
        var bytes = new byte[16];
        int n = 1;
        bytes[0] = FrameCodec.Repeated;
        if (length is { } l)
        {
            bytes[0] |= FrameCodec.DeltaChanged;
            int bits = BitConverter.SingleToInt32Bits(l);
            n += FrameCodec.WriteVarint(bytes.AsSpan(n), (uint)((bits << 1) ^ (bits >> 31)));
        }
        n += FrameCodec.WriteVarint(bytes.AsSpan(n), (ulong)(frames - 1));
        return bytes[..n];
    }

    /// <summary><paramref name="first"/>, then <paramref name="next"/> until there are <paramref name="count"/> records; where the last one starts.</summary>
    private static byte[] Records(byte[] first, byte[] next, int count, out int last)
    {
        var records = new byte[first.Length + (count - 1) * next.Length];
        first.CopyTo(records, 0);
        for (int i = 1; i < count; i++) next.CopyTo(records, first.Length + (i - 1) * next.Length);
        last = count == 1 ? 0 : first.Length + (count - 2) * next.Length;
        return records;
    }

    /// <summary>A file of a few hundred bytes that once ran on for ever: one frame of no length, repeated 2^32 - 1 times.</summary>
    private static byte[] EndlessRun(out int record) => HandMade(Run(uint.MaxValue), uint.MaxValue, out record);

    /// <summary>Runs of frames of no length, each as long as the recorder writes, one run more than a replay holds.</summary>
    private static byte[] TooManyFrames(out int record)
    {
        int runs = (int)(ReplayFormat.MaxFrames / ReplayFormat.MaxRunFrames) + 1;
        var run = Run(ReplayFormat.MaxRunFrames);
        var file = HandMade(Records(run, run, runs, out int last), (long)runs * ReplayFormat.MaxRunFrames, out int framesAt);
        record = framesAt + last;
        return file;
    }

    /// <summary>Runs of the longest frames the engine runs, adding up past a day.</summary>
    private static byte[] TooLong(out int record)
    {
        int runs = 0;
        for (double seconds = 0; seconds <= ReplayFormat.MaxSeconds; runs++) seconds += GameTime.MaxDeltaTime * (double)ReplayFormat.MaxRunFrames;
        var records = Records(Run(ReplayFormat.MaxRunFrames, GameTime.MaxDeltaTime), Run(ReplayFormat.MaxRunFrames), runs, out int last);
        var file = HandMade(records, (long)runs * ReplayFormat.MaxRunFrames, out int framesAt);
        record = framesAt + last;
        return file;
    }

    /// <summary>The replay's battle as a file of an older format wrote it, its window pauses kept.</summary>
    private static byte[] Older(byte[] file, ushort format, out byte[] older) =>
        older = OlderReplayBytes.Written(ReplayReader.Parse(file, "fixture", Here), Here, format);

    /// <summary>The same file claiming another format, its header's checksum made good again.</summary>
    private static byte[] ClaimingFormat(byte[] good, ushort format) => With(good, f =>
    {
        // The header checksum covers the bytes from the format at 8 up to the checksum itself,
        // which fills the last 4 bytes before the first section. It is computed after the format
        // is written; otherwise the file would be refused for its checksum and not for its format.
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(8), format);
        int end = Sections(good)[0].At - 4;
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(end), Crc32.Of(f.AsSpan(8, end - 8)));
    });

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_file_that_is_not_a_whole_replay_of_this_version_is_refused_in_one_line(string damage)
    {
        string path = _cli.PathOf("battle.replay");
        var (file, message) = Case(damage, path);
        File.WriteAllBytes(path, file);

        var run = _cli.Run("replay", path, "--json");

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        // Single also fails on a second error line, so a stack trace or an extra warning would not
        // pass.
        Assert.Equal("palisade: " + message, Assert.Single(run.ErrorLines));
        Assert.Equal("", run.Out);
    }

    [Fact]
    public void A_whole_file_prints_the_result_it_was_recorded_with()
    {
        string path = _cli.PathOf("battle.replay");
        File.WriteAllBytes(path, Recorded.Value);

        var run = _cli.Run("replay", path, "--json");

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Equal("", run.Error);
        // The expected result is taken from the file and not spelled out, then two of its fields
        // are checked against what RecordShortBattle did: 30 seconds at 60 frames a second make
        // 1800 frames.
        var recorded = ReplayReader.Parse(Recorded.Value, path, Here).RecordedResult;
        Assert.Equal(recorded + "\n", run.Out);
        Assert.Contains("\"frames\":1800,", recorded);
        Assert.Contains("\"outcome\":\"none\"", recorded); // left when the window closed
    }

    [Fact]
    public void A_replay_that_ends_otherwise_than_its_recording_is_printed_with_a_warning_naming_the_recorded_result()
    {
        string path = _cli.PathOf("battle.replay");
        // Frames and identity stay as recorded and only the stored result is swapped. The replay
        // therefore runs to its true result, which is what gets printed, and the mismatch is a
        // warning that leaves the exit code at Ok.
        File.WriteAllBytes(path, Rewritten(Here, result: "{\"outcome\":\"clear\"}"));

        var run = _cli.Run("replay", path, "--json");

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Equal(ReplayReader.Parse(Recorded.Value, path, Here).RecordedResult + "\n", run.Out);
        Assert.Equal("palisade: warning: the replay did not end as the recorded battle did; recorded {\"outcome\":\"clear\"}", Assert.Single(run.ErrorLines));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frames_written_again_from_a_read_replay_are_the_same_bytes(bool focusPause)
    {
        var file = focusPause ? RecordedWithFocusPause.Value : Recorded.Value;
        // Equal bytes mean that reading loses nothing the writer stores, the places of window
        // pauses included, and that the same frames are split into the same sections each time.
        Assert.Equal(file, ReplayBytes.Rewritten(ReplayReader.Parse(file, "fixture", Here), Here));
    }

    /// <summary>
    /// The fixtures as the window would have them played: one the focus paused, one of format 1, from
    /// before window pauses were kept, and one of format 2, from before the gamepad and the controls were.
    /// </summary>
    [Theory]
    [InlineData("window pause")]
    [InlineData("format 1")]
    [InlineData("format 2")]
    public void A_whole_file_with_a_window_pause_or_of_an_older_format_replays_to_the_result_it_was_recorded_with(string fixture)
    {
        string path = _cli.PathOf("battle.replay");
        var file = fixture switch
        {
            "format 1" => Older(Recorded.Value, 1, out _),
            "format 2" => Older(RecordedWithFocusPause.Value, 2, out _),
            _ => RecordedWithFocusPause.Value,
        };
        File.WriteAllBytes(path, file);

        var run = _cli.Run("replay", path, "--json");

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Equal("", run.Error);
        var replay = ReplayReader.Parse(file, path, Here);
        Assert.Equal(replay.RecordedResult + "\n", run.Out);
        Assert.Equal(fixture == "format 1" ? 0 : 1, replay.WindowPauses.Count);
        Assert.Equal(fixture switch { "format 1" => 1, "format 2" => 2, _ => 3 }, replay.Format);
        Assert.Equal(GameControls.Default, replay.Start.Controls);
    }
}
