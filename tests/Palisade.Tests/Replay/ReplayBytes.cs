using Palisade.Engine;
using Palisade.Replay;

namespace Palisade.Tests.Replay;

/// <summary>Replay files made again from a read replay, as the recorder would have written them.</summary>
public static class ReplayBytes
{
    /// <summary>
    /// The replay's frames written again under <paramref name="identity"/>, ending with <paramref name="result"/>
    /// (the recorded one when null), its window pauses where they were unless <paramref name="keepPauses"/> is false.
    /// </summary>
    public static byte[] Rewritten(BattleReplay replay, ReplayIdentity identity, string? result = null, bool keepPauses = true)
    {
        using var output = new MemoryStream();
        var writer = new ReplayWriter(output, identity, replay.Start);
        var pauses = keepPauses ? replay.WindowPauses : [];
        int nextPause = 0;
        var frames = replay.Frames();
        long written = 0;
        while (true)
        {
            while (nextPause < pauses.Count && pauses[nextPause] == written)
            {
                writer.WindowPaused();
                nextPause++;
            }
            if (!frames.TryRead(out var frame)) break;
            writer.Append(frame);
            written++;
        }
        writer.Finish(result ?? replay.RecordedResult);
        return output.ToArray();
    }
}

/// <summary>
/// Replay files as the formats before the gamepad wrote them (1: no window pauses; 2: with them),
/// made from a read replay whose frames hold no gamepad: the start without the aim and the controls,
/// each frame a record whose keys follow the wheel alone. Files of those formats must still play.
/// </summary>
public static class OlderReplayBytes
{
    public static byte[] Written(BattleReplay replay, ReplayIdentity identity, ushort format, bool keepPauses = true)
    {
        using var output = new MemoryStream();
        using var w = new BinaryWriter(output, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write("PLSDRPLY"u8);
        var header = new MemoryStream();
        using (var h = new BinaryWriter(header, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            h.Write(format);
            h.Write(identity.ProgramVersion); // a length byte and UTF-8, as the header holds them
            h.Write(identity.DataVersion);
        }
        w.Write(header.ToArray());
        w.Write(Palisade.Platform.Crc32.Of(header.ToArray()));
        Section(w, 'S', Start(replay.Start));
        var frames = new MemoryStream();
        var pauses = keepPauses ? replay.WindowPauses : [];
        int nextPause = 0;
        long written = 0;
        var read = replay.Frames();
        var last = default(RecordedFrame);
        while (read.TryRead(out var frame))
        {
            while (nextPause < pauses.Count && pauses[nextPause] == written)
            {
                Section(w, 'F', frames.ToArray());
                frames.SetLength(0);
                Section(w, 'P', BitConverter.GetBytes(written));
                nextPause++;
            }
            if (frame.Input.PadButtons != 0 || frame.Input.StickX != 0 || frame.Input.StickY != 0)
                throw new ArgumentException("A replay with the gamepad cannot be written in an older format.", nameof(replay));
            Record(frames, frame, last, written == 0);
            last = frame;
            written++;
        }
        if (frames.Length > 0) Section(w, 'F', frames.ToArray());
        var end = new MemoryStream();
        using (var e = new BinaryWriter(end, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            e.Write(written);
            e.Write(replay.RecordedResult);
        }
        Section(w, 'E', end.ToArray());
        w.Flush();
        return output.ToArray();
    }

    private static void Record(MemoryStream into, in RecordedFrame frame, in RecordedFrame last, bool first)
    {
        var bytes = new byte[FrameCodec.MaxRecordBytes];
        int n = 1;
        byte tag = 0;
        void Difference(byte bit, float now, float before)
        {
            int diff = unchecked(BitConverter.SingleToInt32Bits(now) - (first ? 0 : BitConverter.SingleToInt32Bits(before)));
            if (diff == 0) return;
            tag |= bit;
            n += FrameCodec.WriteVarint(bytes.AsSpan(n), (uint)((diff << 1) ^ (diff >> 31)));
        }
        Difference(FrameCodec.DeltaChanged, frame.Delta, last.Delta);
        Difference(FrameCodec.XChanged, frame.Input.PointerPosition.X, last.Input.PointerPosition.X);
        Difference(FrameCodec.YChanged, frame.Input.PointerPosition.Y, last.Input.PointerPosition.Y);
        if (frame.Input.ScrollDelta != 0)
        {
            tag |= FrameCodec.Scrolled;
            BitConverter.GetBytes(frame.Input.ScrollDelta).CopyTo(bytes, n);
            n += 4;
        }
        if (frame.Input.KeysDown != (first ? 0 : last.Input.KeysDown))
        {
            tag |= FrameCodec.DevicesChanged; // the keys alone before format 3
            n += FrameCodec.WriteVarint(bytes.AsSpan(n), frame.Input.KeysDown);
        }
        if (frame.Input.PrimaryDown) tag |= FrameCodec.PrimaryDown;
        if (frame.Input.MiddleDown) tag |= FrameCodec.MiddleDown;
        bytes[0] = tag;
        into.Write(bytes, 0, n);
    }

    private static byte[] Start(ReplayStart start)
    {
        var payload = new MemoryStream();
        using var w = new BinaryWriter(payload, System.Text.Encoding.UTF8, leaveOpen: true);
        ReplayWriter.WriteBattleAndClock(w, start);
        w.Write(start.Origin.LastInput.HasValue);
        if (start.Origin.LastInput is { } last) ReplayWriter.WriteMouseAndKeys(w, last);
        ReplayWriter.WriteStore(w, start);
        w.Flush();
        return payload.ToArray();
    }

    private static void Section(BinaryWriter w, char kind, byte[] payload)
    {
        var section = new byte[5 + payload.Length];
        section[0] = (byte)kind;
        BitConverter.GetBytes(payload.Length).CopyTo(section, 1);
        payload.CopyTo(section, 5);
        w.Write(section);
        w.Write(Palisade.Platform.Crc32.Of(section));
    }
}
