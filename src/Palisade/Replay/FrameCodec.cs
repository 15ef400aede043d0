using System.Buffers.Binary;
using System.Globalization;
using Palisade.Engine;

namespace Palisade.Replay;

/// <summary>
/// How frames are packed in a replay. A record is a tag byte saying what changed since the record
/// before, then only what changed: the frame's length and the pointer as the difference of their
/// bit patterns from the last ones (small for nearby values), the wheel when it moved, then the
/// devices that changed (from format 3 a byte saying which: the keys, the gamepad's buttons, its
/// stick; before it the keys alone); the two buttons are bits of the tag. A run of identical frames
/// is one record with a count, up to <see cref="ReplayFormat.MaxRunFrames"/> frames a record. A frame
/// whose length and input repeat costs almost nothing; an hour of a hand on the mouse in a window is
/// a few bytes a frame.
/// </summary>
internal static class FrameCodec
{
    public const byte DeltaChanged = 0x01;
    public const byte XChanged = 0x02;
    public const byte YChanged = 0x04;
    public const byte Scrolled = 0x08;
    /// <summary>The keys changed (before format 3); from format 3, some device did, as the byte after the wheel says.</summary>
    public const byte DevicesChanged = 0x10;
    public const byte PrimaryDown = 0x20;
    public const byte MiddleDown = 0x40;
    public const byte Repeated = 0x80;

    // Which devices changed, in the byte that follows the wheel from format 3.
    private const byte KeysChanged = 0x01;
    private const byte PadChanged = 0x02;
    private const byte StickChanged = 0x04;

    /// <summary>The longest record: the tag, three 32-bit differences, the wheel, the devices (keys, pad buttons, stick) and a repeat count.</summary>
    public const int MaxRecordBytes = 1 + 5 + 5 + 5 + 4 + (1 + 10 + 3 + 2) + 5;

    /// <summary>What the next record is told against: the last length, pointer, keys, pad buttons and stick written or read.</summary>
    public struct State
    {
        public int DeltaBits;
        public int XBits;
        public int YBits;
        public ulong Keys;
        public ushort Pad;
        public sbyte StickX;
        public sbyte StickY;
    }

    /// <summary>Writes one record for <paramref name="frame"/> standing for 1 + <paramref name="repeats"/> frames; the bytes written.</summary>
    public static int Write(Span<byte> into, in RecordedFrame frame, uint repeats, ref State state)
    {
        byte tag = 0;
        int n = 1;
        var input = frame.Input;
        int delta = BitConverter.SingleToInt32Bits(frame.Delta);
        if (delta != state.DeltaBits)
        {
            tag |= DeltaChanged;
            n += WriteVarint(into[n..], ZigZag(unchecked(delta - state.DeltaBits)));
            state.DeltaBits = delta;
        }
        int x = BitConverter.SingleToInt32Bits(input.PointerPosition.X);
        if (x != state.XBits)
        {
            tag |= XChanged;
            n += WriteVarint(into[n..], ZigZag(unchecked(x - state.XBits)));
            state.XBits = x;
        }
        int y = BitConverter.SingleToInt32Bits(input.PointerPosition.Y);
        if (y != state.YBits)
        {
            tag |= YChanged;
            n += WriteVarint(into[n..], ZigZag(unchecked(y - state.YBits)));
            state.YBits = y;
        }
        int scroll = BitConverter.SingleToInt32Bits(input.ScrollDelta);
        if (scroll != 0)
        {
            tag |= Scrolled;
            BinaryPrimitives.WriteInt32LittleEndian(into[n..], scroll);
            n += 4;
        }
        byte devices = (byte)((input.KeysDown != state.Keys ? KeysChanged : 0)
            | (input.PadButtons != state.Pad ? PadChanged : 0)
            | (input.StickX != state.StickX || input.StickY != state.StickY ? StickChanged : 0));
        if (devices != 0)
        {
            tag |= DevicesChanged;
            into[n++] = devices;
            if ((devices & KeysChanged) != 0) n += WriteVarint(into[n..], input.KeysDown);
            if ((devices & PadChanged) != 0) n += WriteVarint(into[n..], input.PadButtons);
            if ((devices & StickChanged) != 0)
            {
                into[n++] = unchecked((byte)input.StickX);
                into[n++] = unchecked((byte)input.StickY);
            }
            state.Keys = input.KeysDown;
            state.Pad = input.PadButtons;
            state.StickX = input.StickX;
            state.StickY = input.StickY;
        }
        if (input.PrimaryDown) tag |= PrimaryDown;
        if (input.MiddleDown) tag |= MiddleDown;
        if (repeats > 0)
        {
            tag |= Repeated;
            n += WriteVarint(into[n..], repeats);
        }
        into[0] = tag;
        return n;
    }

    /// <summary>
    /// Reads one record of a file of <paramref name="format"/> at <paramref name="at"/>, moving past it: the frame and how many more times it
    /// repeats (fewer than <see cref="ReplayFormat.MaxRunFrames"/>). Throws <see cref="ReplayDamagedException"/>
    /// at the record's own offset for a record that runs past the end, holds a frame no world ran or
    /// a longer run than the recorder writes.
    /// </summary>
    public static RecordedFrame Read(ReadOnlySpan<byte> data, ref int at, int fileOffset, ushort format, out uint repeats, ref State state)
    {
        int start = at;
        byte tag = data[at++];
        if ((tag & DeltaChanged) != 0) state.DeltaBits = unchecked(state.DeltaBits + UnZigZag(ReadVarint32(data, ref at, fileOffset, start)));
        if ((tag & XChanged) != 0) state.XBits = unchecked(state.XBits + UnZigZag(ReadVarint32(data, ref at, fileOffset, start)));
        if ((tag & YChanged) != 0) state.YBits = unchecked(state.YBits + UnZigZag(ReadVarint32(data, ref at, fileOffset, start)));
        int scroll = 0;
        if ((tag & Scrolled) != 0)
        {
            if (data.Length - at < 4) throw Bad(fileOffset + start, "a frame cut short");
            scroll = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
            at += 4;
        }
        if ((tag & DevicesChanged) != 0)
        {
            if (format < ReplayFormat.PadFrames) state.Keys = ReadVarint64(data, ref at, fileOffset, start);
            else ReadDevices(data, ref at, fileOffset, start, ref state);
        }
        repeats = 0;
        if ((tag & Repeated) != 0)
        {
            repeats = ReadVarint32(data, ref at, fileOffset, start);
            if (repeats == 0) throw Bad(fileOffset + start, "a repeat of no frames");
            if (repeats >= ReplayFormat.MaxRunFrames)
                throw Bad(fileOffset + start, $"a run of {(repeats + 1L).ToString(CultureInfo.InvariantCulture)} frames in one record, more than the {ReplayFormat.MaxRunFrames} the recorder writes");
        }

        float delta = BitConverter.Int32BitsToSingle(state.DeltaBits);
        var frame = new RecordedFrame(delta, new InputFrame
        {
            PrimaryDown = (tag & PrimaryDown) != 0,
            MiddleDown = (tag & MiddleDown) != 0,
            PointerPosition = new System.Numerics.Vector2(BitConverter.Int32BitsToSingle(state.XBits), BitConverter.Int32BitsToSingle(state.YBits)),
            ScrollDelta = BitConverter.Int32BitsToSingle(scroll),
            KeysDown = state.Keys,
            PadButtons = state.Pad,
            StickX = state.StickX,
            StickY = state.StickY,
        });
        if (!(delta >= 0 && delta <= GameTime.MaxDeltaTime) || !IsFinite(frame.Input) || !IsStick(frame.Input))
            throw Bad(fileOffset + start, "a frame no game could have run");
        return frame;
    }

    private static void ReadDevices(ReadOnlySpan<byte> data, ref int at, int fileOffset, int record, ref State state)
    {
        if (at >= data.Length) throw Bad(fileOffset + record, "a frame cut short");
        byte devices = data[at++];
        if (devices == 0 || (devices & ~(KeysChanged | PadChanged | StickChanged)) != 0) throw Bad(fileOffset + record, "a frame no game could have run");
        if ((devices & KeysChanged) != 0) state.Keys = ReadVarint64(data, ref at, fileOffset, record);
        if ((devices & PadChanged) != 0)
        {
            ulong pad = ReadVarint64(data, ref at, fileOffset, record);
            if (pad > ushort.MaxValue) throw Bad(fileOffset + record, "a number too large for its field");
            state.Pad = (ushort)pad;
        }
        if ((devices & StickChanged) != 0)
        {
            if (data.Length - at < 2) throw Bad(fileOffset + record, "a frame cut short");
            state.StickX = unchecked((sbyte)data[at++]);
            state.StickY = unchecked((sbyte)data[at++]);
        }
    }

    /// <summary>The stick within its steps (the one value of a byte beyond them is no stick's).</summary>
    public static bool IsStick(in InputFrame input) =>
        Math.Abs((int)input.StickX) <= InputFrame.StickSteps && Math.Abs((int)input.StickY) <= InputFrame.StickSteps;

    /// <summary>A sample a world can have taken: every number finite.</summary>
    public static bool IsFinite(in InputFrame input) =>
        float.IsFinite(input.PointerPosition.X) && float.IsFinite(input.PointerPosition.Y) && float.IsFinite(input.ScrollDelta);

    private static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));

    private static int UnZigZag(uint z) => (int)(z >> 1) ^ -(int)(z & 1);

    public static int WriteVarint(Span<byte> into, ulong value)
    {
        int n = 0;
        while (value >= 0x80)
        {
            into[n++] = (byte)(value | 0x80);
            value >>= 7;
        }
        into[n++] = (byte)value;
        return n;
    }

    private static uint ReadVarint32(ReadOnlySpan<byte> data, ref int at, int fileOffset, int record)
    {
        ulong v = ReadVarint64(data, ref at, fileOffset, record);
        if (v > uint.MaxValue) throw Bad(fileOffset + record, "a number too large for its field");
        return (uint)v;
    }

    private static ulong ReadVarint64(ReadOnlySpan<byte> data, ref int at, int fileOffset, int record)
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            if (at >= data.Length) throw Bad(fileOffset + record, "a frame cut short");
            byte b = data[at++];
            if (shift == 63 && b > 1) break;
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        throw Bad(fileOffset + record, "a number too large for its field");
    }

    private static ReplayDamagedException Bad(long offset, string what) => new(offset, what);
}
