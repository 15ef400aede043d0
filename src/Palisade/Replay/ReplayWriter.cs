using System.Buffers.Binary;
using System.Text;
using Palisade.Engine;
using Palisade.Platform;

namespace Palisade.Replay;

/// <summary>
/// Writes one battle's replay to a stream as it is played: the header and the start when made,
/// each frame as it comes (packed into a reused section buffer that goes out when full, so a
/// frame costs no allocation and an hour's battle needs no more memory than a minute's), each pause
/// the window made when it lost the focus as it happens, and the end with the battle's result.
/// </summary>
public sealed class ReplayWriter
{
    private readonly Stream _output;
    private readonly ReplayLimits _limits;
    // Kind and length, a full frames payload plus one record that no longer fits, and the checksum.
    private readonly byte[] _section = new byte[ReplayFormat.SectionHead + ReplayFormat.FrameSectionBytes + 4];
    private int _used;
    private FrameCodec.State _state;
    private RecordedFrame _pending;
    private uint _pendingRepeats;
    private bool _hasPending;
    private bool _finished;

    /// <summary>Writes the header and the battle's start.</summary>
    /// <exception cref="ArgumentException">A version longer than the 255 bytes the header holds.</exception>
    public ReplayWriter(Stream output, ReplayIdentity identity, ReplayStart start) : this(output, identity, start, ReplayLimits.Default)
    {
    }

    internal ReplayWriter(Stream output, ReplayIdentity identity, ReplayStart start, ReplayLimits limits)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(identity);
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(limits);
        _output = output;
        _limits = limits;
        WriteHeader(identity);
        WriteSection(ReplayFormat.StartSection, StartPayload(start));
    }

    /// <summary>Frames appended so far.</summary>
    public long Frames { get; private set; }

    /// <summary>The lengths of the frames appended so far, added up.</summary>
    public double Seconds { get; private set; }

    /// <summary>Bytes handed to the stream so far (frames still in the buffer not counted).</summary>
    public long BytesWritten { get; private set; }

    /// <summary>
    /// The longest step a world takes (<see cref="GameTime.MaxFramesPerStep"/> frames of
    /// <see cref="GameTime.MaxDeltaTime"/>) still fits in what a replay may hold; once it does not,
    /// the replay is to be finished.
    /// </summary>
    public bool HasRoomForAStep =>
        Frames + GameTime.MaxFramesPerStep <= _limits.MaxFrames
        && Seconds + GameTime.MaxFramesPerStep * (double)GameTime.MaxDeltaTime <= _limits.MaxSeconds;

    /// <summary>Adds the next frame of the battle.</summary>
    /// <exception cref="InvalidOperationException">The replay holds as many frames, or as long, as a replay may.</exception>
    public void Append(in RecordedFrame frame)
    {
        if (_finished) throw new InvalidOperationException("The replay has been finished.");
        if (Frames + 1 > _limits.MaxFrames || Seconds + frame.Delta > _limits.MaxSeconds)
            throw new InvalidOperationException("The replay holds as much as a replay may; finish it.");
        Frames++;
        Seconds += frame.Delta;
        if (_hasPending && _pendingRepeats < ReplayFormat.MaxRunFrames - 1 && frame.SameAs(_pending))
        {
            _pendingRepeats++;
            return;
        }
        if (_hasPending) WritePending();
        _pending = frame;
        _pendingRepeats = 0;
        _hasPending = true;
    }

    /// <summary>
    /// The window paused the battle before the next frame (its focus went away): a pause that comes
    /// from no input, so it is written as a section of its own, counting the frames before it.
    /// </summary>
    public void WindowPaused()
    {
        if (_finished) throw new InvalidOperationException("The replay has been finished.");
        var payload = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(payload, Frames);
        WriteSection(ReplayFormat.PauseSection, payload);
    }

    /// <summary>Writes what is left of the frames and the end: the frame count and the battle's result as JSON; then flushes.</summary>
    public void Finish(string resultJson)
    {
        ArgumentNullException.ThrowIfNull(resultJson);
        if (_finished) throw new InvalidOperationException("The replay has been finished.");
        if (_hasPending) WritePending();
        _hasPending = false;
        FlushFrames();
        using var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Frames);
            w.Write(resultJson);
        }
        WriteSection(ReplayFormat.EndSection, payload.ToArray());
        _output.Flush();
        _finished = true;
    }

    private void WritePending()
    {
        if (ReplayFormat.FrameSectionBytes - _used < FrameCodec.MaxRecordBytes) FlushFrames();
        _used += FrameCodec.Write(_section.AsSpan(ReplayFormat.SectionHead + _used), _pending, _pendingRepeats, ref _state);
    }

    private void FlushFrames()
    {
        if (_used == 0) return;
        _section[0] = ReplayFormat.FramesSection;
        BinaryPrimitives.WriteInt32LittleEndian(_section.AsSpan(1), _used);
        int body = ReplayFormat.SectionHead + _used;
        BinaryPrimitives.WriteUInt32LittleEndian(_section.AsSpan(body), Crc32.Of(_section.AsSpan(0, body)));
        _output.Write(_section, 0, body + 4);
        BytesWritten += body + 4;
        _used = 0;
    }

    private void WriteHeader(ReplayIdentity identity)
    {
        var program = Encoding.UTF8.GetBytes(identity.ProgramVersion);
        var data = Encoding.UTF8.GetBytes(identity.DataVersion);
        if (program.Length > 255 || data.Length > 255) throw new ArgumentException("A version is longer than the 255 bytes a replay's header holds.", nameof(identity));
        var header = new byte[ReplayFormat.Magic.Length + 2 + 1 + program.Length + 1 + data.Length + 4];
        ReplayFormat.Magic.CopyTo(header);
        int at = ReplayFormat.Magic.Length;
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(at), ReplayFormat.Version);
        at += 2;
        header[at++] = (byte)program.Length;
        program.CopyTo(header, at);
        at += program.Length;
        header[at++] = (byte)data.Length;
        data.CopyTo(header, at);
        at += data.Length;
        int checkedFrom = ReplayFormat.Magic.Length;
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(at), Crc32.Of(header.AsSpan(checkedFrom, at - checkedFrom)));
        _output.Write(header);
        BytesWritten += header.Length;
    }

    private void WriteSection(byte kind, byte[] payload)
    {
        var section = new byte[ReplayFormat.SectionHead + payload.Length + 4];
        section[0] = kind;
        BinaryPrimitives.WriteInt32LittleEndian(section.AsSpan(1), payload.Length);
        payload.CopyTo(section, ReplayFormat.SectionHead);
        int body = ReplayFormat.SectionHead + payload.Length;
        BinaryPrimitives.WriteUInt32LittleEndian(section.AsSpan(body), Crc32.Of(section.AsSpan(0, body)));
        _output.Write(section);
        BytesWritten += section.Length;
    }

    private static byte[] StartPayload(ReplayStart start)
    {
        using var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            WriteBattleAndClock(w, start);
            w.Write(start.Origin.LastInput.HasValue);
            if (start.Origin.LastInput is { } last) WriteInput(w, last);
            WriteAim(w, start.Origin.Aim);
            WriteControls(w, start.Controls);
            WriteStore(w, start);
        }
        return payload.ToArray();
    }

    /// <summary>What every format's start begins with: the level, the seed, the screen, the random state, the clock and the physics backlog.</summary>
    internal static void WriteBattleAndClock(BinaryWriter w, ReplayStart start)
    {
        w.Write(start.Level);
        w.Write(start.Seed);
        w.Write(start.ScreenWidth);
        w.Write(start.ScreenHeight);
        var o = start.Origin;
        w.Write(o.Random.S0);
        w.Write(o.Random.S1);
        w.Write(o.Random.S2);
        w.Write(o.Random.S3);
        w.Write(o.Now);
        w.Write(o.UnscaledNow);
        w.Write(o.FrameCount);
        w.Write(o.TimeScale);
        w.Write(o.PhysicsBacklog);
    }

    /// <summary>What every format's start ends with: every saved key.</summary>
    internal static void WriteStore(BinaryWriter w, ReplayStart start)
    {
        w.Write7BitEncodedInt(start.Store.Count);
        foreach (var (key, value) in start.Store)
        {
            w.Write(key);
            w.Write(value);
        }
    }

    private static void WriteInput(BinaryWriter w, in InputFrame input)
    {
        WriteMouseAndKeys(w, input);
        w.Write(input.PadButtons);
        w.Write(input.StickX);
        w.Write(input.StickY);
    }

    /// <summary>An input as every format's start holds it: the buttons, the pointer, the wheel and the keys.</summary>
    internal static void WriteMouseAndKeys(BinaryWriter w, in InputFrame input)
    {
        w.Write((byte)((input.PrimaryDown ? 1 : 0) | (input.MiddleDown ? 2 : 0)));
        w.Write(input.PointerPosition.X);
        w.Write(input.PointerPosition.Y);
        w.Write(input.ScrollDelta);
        w.Write(input.KeysDown);
    }

    private static void WriteAim(BinaryWriter w, in AimState aim)
    {
        w.Write((byte)((aim.Enabled ? 1 : 0) | (aim.Steering ? 2 : 0) | (aim.DeviceDown ? 4 : 0) | (aim.Start is null ? 0 : 8)));
        w.Write(aim.Position.X);
        w.Write(aim.Position.Y);
        w.Write(aim.DevicePointer.X);
        w.Write(aim.DevicePointer.Y);
        if (aim.Start is not { } start) return;
        w.Write(start.X);
        w.Write(start.Y);
    }

    /// <summary>Each action with its key's number, in order, then the aim speed.</summary>
    private static void WriteControls(BinaryWriter w, InputControls controls)
    {
        var all = controls.Bindings.All;
        w.Write7BitEncodedInt(all.Length);
        foreach (var (action, key) in all)
        {
            w.Write(action);
            w.Write((byte)key);
        }
        w.Write(controls.AimSpeed);
    }
}
