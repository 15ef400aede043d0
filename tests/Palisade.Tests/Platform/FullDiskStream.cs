namespace Palisade.Tests.Platform;

/// <summary>
/// A file on a disk that can fill up: bytes are kept until <see cref="Full"/> is set, then every
/// write fails as a full disk fails (and, with <see cref="FailsOnClose"/>, closing fails too).
/// </summary>
public sealed class FullDiskStream : Stream
{
    private readonly MemoryStream _bytes = new();

    public bool Full { get; set; }

    public bool FailsOnClose { get; set; }

    public bool Closed { get; private set; }

    public int FailedWrites { get; private set; }

    public byte[] Written => _bytes.ToArray();

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => _bytes.Length;

    public override long Position
    {
        get => _bytes.Position;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        ObjectDisposedException.ThrowIf(Closed, this);
        if (Full)
        {
            FailedWrites++;
            throw new IOException("No space left on device");
        }
        _bytes.Write(buffer);
    }

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing && !Closed)
        {
            Closed = true;
            if (FailsOnClose) throw new IOException("Input/output error");
        }
        base.Dispose(disposing);
    }
}
