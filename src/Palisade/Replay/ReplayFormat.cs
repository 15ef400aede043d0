namespace Palisade.Replay;

/// <summary>
/// The layout of a replay file. A header: the magic "PLSDRPLY", the format version (16 bits), the
/// program version and the data version (each a length byte and UTF-8), and a CRC-32 of the header
/// after the magic. Then sections, each a kind byte, a 32-bit length, the payload and a CRC-32 of
/// kind, length and payload: one start ('S': level, seed, screen, the frame origin, from format 3
/// with the gamepad in its last input, the aim, and the run's controls: each action's key and the
/// aim speed; then every saved key), frames ('F', records of <see cref="FrameCodec"/>, at most
/// <see cref="FrameSectionBytes"/> each), window pauses (from format 2, 'P': the count of frames
/// before which the window paused the battle when it lost the focus, a pause no input carries; one
/// section each, ascending), and one end ('E': the frame count and the result's JSON), after which
/// the file ends. Numbers are little-endian. The header's layout never changes, so a file of any
/// format can say who wrote it. Format 2 is format 3 without the gamepad, the aim and the controls
/// (it plays on the game's first keys), format 1 is format 2 without window pauses: both are still read.
/// <para>
/// A replay is bounded as the recorder writes it: a record stands for at most
/// <see cref="MaxRunFrames"/> frames, a replay holds at most <see cref="MaxFrames"/> frames whose
/// lengths (each from 0, a window's very first frame, to the engine's longest) add up to at most
/// <see cref="MaxSeconds"/>. The recorder ends a battle's replay before it would pass them; a
/// reader refuses a file that does, so any file is refused or played to its end in a time in
/// proportion to its size.
/// </para>
/// </summary>
internal static class ReplayFormat
{
    public static ReadOnlySpan<byte> Magic => "PLSDRPLY"u8;

    /// <summary>The format written.</summary>
    public const ushort Version = 3;

    /// <summary>The oldest format still read.</summary>
    public const ushort OldestRead = 1;

    /// <summary>The first format with window pauses.</summary>
    public const ushort WindowPauses = 2;

    /// <summary>The first format whose frames carry the gamepad and whose start carries the aim and the controls.</summary>
    public const ushort PadFrames = 3;

    /// <summary>Most actions a start's controls may bind: far more than any program has.</summary>
    public const int MaxActions = 256;

    public const byte StartSection = (byte)'S';
    public const byte FramesSection = (byte)'F';
    public const byte EndSection = (byte)'E';
    public const byte PauseSection = (byte)'P';

    /// <summary>Kind and length before a section's payload.</summary>
    public const int SectionHead = 5;

    /// <summary>The payload a frames section fills before it is written out.</summary>
    public const int FrameSectionBytes = 64 * 1024;

    /// <summary>The largest payload any section may claim: far beyond what the recorder writes, short of a length gone wrong.</summary>
    public const int MaxSectionBytes = 16 * 1024 * 1024;

    /// <summary>The largest file read as a replay (days of frames).</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    /// <summary>Most frames one record stands for, itself and its repeats: a few bytes never stand for more than a second of frames.</summary>
    public const int MaxRunFrames = 64;

    /// <summary>Most seconds the frames of a replay last, their lengths added up: a day.</summary>
    public const double MaxSeconds = 86400;

    /// <summary>Most frames a replay holds: a day of 240 frames a second, four times the window's 60 (the game's frames at 4x).</summary>
    public const long MaxFrames = 86400L * 240;
}

/// <summary>How much one replay may hold: what the recorder writes at most and what a reader accepts.</summary>
internal sealed record ReplayLimits(long MaxFrames, double MaxSeconds)
{
    public static readonly ReplayLimits Default = new(ReplayFormat.MaxFrames, ReplayFormat.MaxSeconds);
}

/// <summary>A record or field of a replay that cannot be read as written, at a byte offset of the file.</summary>
internal sealed class ReplayDamagedException(long offset, string what) : Exception($"damaged at byte {offset}: {what}")
{
    public long Offset { get; } = offset;

    public string What { get; } = what;
}

/// <summary>A replay file that cannot be played here; the message is the one line a person is told.</summary>
public sealed class ReplayFileException(string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The replay is whole but was recorded with other data than the data it was to play on.</summary>
    public bool OtherData { get; init; }
}
