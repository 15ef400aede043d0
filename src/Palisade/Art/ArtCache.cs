using System.Buffers.Binary;
using System.Globalization;
using System.IO.Hashing;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Palisade.Art;

/// <summary>
/// What painted a set of sprites: the painting code (<see cref="PaintingCode.Id"/>), every sprite's
/// name and pixel size, and the scale. Pictures kept under one key are only ever used under the
/// same key; the key does not depend on how the program was compiled, which paints the same.
/// </summary>
public sealed class ArtCacheKey : IEquatable<ArtCacheKey>
{
    public const int Length = 32;

    private readonly byte[] _hash;

    private ArtCacheKey(byte[] hash) => _hash = hash;

    public ReadOnlySpan<byte> Bytes => _hash;

    /// <param name="paintingCode">What names the code that paints (it changes whenever that code does).</param>
    /// <param name="artScale">The art scale the sprites are painted for (window pixels per canvas pixel).</param>
    public static ArtCacheKey For(IEnumerable<SpriteRequest> sprites, float pixelsPerUnit, string paintingCode, int artScale = 1)
    {
        var text = new StringBuilder("palisade art\n");
        text.Append("code ").Append(paintingCode).Append('\n');
        text.Append("ppu ").Append(pixelsPerUnit.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        if (artScale != 1) text.Append("scale ").Append(artScale.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var s in sprites.DistinctBy(s => s.Name).OrderBy(s => s.Name, StringComparer.Ordinal))
            text.Append(s.Name).Append(' ').Append(s.Width.ToString(CultureInfo.InvariantCulture)).Append('x').Append(s.Height.ToString(CultureInfo.InvariantCulture)).Append('\n');
        // Two 128-bit halves seeded apart fill the key; no cryptographic hash, which would load the
        // system's TLS library at every start.
        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        var key = new byte[Length];
        XxHash128.Hash(bytes, key.AsSpan(0, Length / 2), seed: 0);
        XxHash128.Hash(bytes, key.AsSpan(Length / 2), seed: 1);
        return new ArtCacheKey(key);
    }

    internal static ArtCacheKey FromBytes(ReadOnlySpan<byte> bytes) => new(bytes.ToArray());

    public bool Equals(ArtCacheKey? other) => other is not null && _hash.AsSpan().SequenceEqual(other._hash);

    public override bool Equals(object? obj) => Equals(obj as ArtCacheKey);

    public override int GetHashCode() => BinaryPrimitives.ReadInt32LittleEndian(_hash);

    public override string ToString() => Convert.ToHexStringLower(_hash);
}

/// <summary>The painting code's id: the hashes of its sources taken at build time, in a fixed order.</summary>
public static partial class PaintingCode
{
    public static string Id { get; } = string.Join(' ', Hashes.Split(' ').Order(StringComparer.Ordinal));
}

/// <summary>
/// The layout of a cache file: a fixed header (magic, format, key, where the index lies and its
/// checksum, the header's own checksum), then the sprites' pixels one after another, then the index
/// (for each sprite its name, size, offset and the checksum of its pixels). Little-endian.
/// </summary>
internal static class ArtCacheFormat
{
    public static ReadOnlySpan<byte> Magic => "PLSDART\n"u8;

    public const uint Version = 1;

    // magic 8, version 4, count 4, index offset 8, index length 8, index checksum 8, key 32, header checksum 8
    public const int HeaderLength = 80;

    public const int MaxEntries = 100_000;

    public static ulong Checksum(ReadOnlySpan<byte> bytes) => XxHash3.HashToUInt64(bytes);

    public static void WriteHeader(Span<byte> h, ArtCacheKey key, int count, long indexOffset, long indexLength, ulong indexChecksum)
    {
        Magic.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[8..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(h[12..], count);
        BinaryPrimitives.WriteInt64LittleEndian(h[16..], indexOffset);
        BinaryPrimitives.WriteInt64LittleEndian(h[24..], indexLength);
        BinaryPrimitives.WriteUInt64LittleEndian(h[32..], indexChecksum);
        key.Bytes.CopyTo(h[40..]);
        BinaryPrimitives.WriteUInt64LittleEndian(h[72..], Checksum(h[..72]));
    }
}

/// <summary>How opening a cache file went.</summary>
public enum ArtCacheState
{
    /// <summary>No file there.</summary>
    Missing,

    /// <summary>A sound file painted under this key: its sprites may be read.</summary>
    Ready,

    /// <summary>A sound file of other painters, sprites or scale (an update): painted again.</summary>
    Stale,

    /// <summary>Not a cache file, cut short or changed: painted again.</summary>
    Damaged,
}

/// <summary>
/// A cache file opened for reading. The header and index are checked when it is opened; each
/// sprite's pixels are checked against their checksum whenever they are read, so a damaged file
/// never yields a wrong picture. Reads may come from several threads at once.
/// </summary>
public sealed class ArtCacheFile : IDisposable
{
    private readonly SafeFileHandle _file;
    private readonly Dictionary<string, Entry> _entries;

    private readonly record struct Entry(int Width, int Height, long Offset, ulong Checksum);

    private ArtCacheFile(string path, SafeFileHandle file, Dictionary<string, Entry> entries)
    {
        Path = path;
        _file = file;
        _entries = entries;
    }

    public string Path { get; }

    public int Count => _entries.Count;

    /// <summary>Set once a sprite's pixels did not match their checksum.</summary>
    public bool FoundDamage { get; private set; }

    /// <summary>
    /// Opens and checks the file; null unless <paramref name="state"/> is <see cref="ArtCacheState.Ready"/>,
    /// with <paramref name="problem"/> saying what was wrong. A file that cannot be read counts as damaged.
    /// </summary>
    public static ArtCacheFile? Open(string path, ArtCacheKey key, out ArtCacheState state, out string? problem)
    {
        SafeFileHandle file;
        try
        {
            // Another run may replace the file while this one reads it: the old contents stay readable.
            file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            state = ArtCacheState.Missing;
            problem = null;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            state = ArtCacheState.Damaged;
            problem = $"it cannot be read ({e.Message})";
            return null;
        }
        try
        {
            var entries = ReadIndex(file, key, out state, out problem);
            if (entries is not null) return new ArtCacheFile(path, file, entries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            state = ArtCacheState.Damaged;
            problem = $"it cannot be read ({e.Message})";
        }
        file.Dispose();
        return null;
    }

    private static Dictionary<string, Entry>? ReadIndex(SafeFileHandle file, ArtCacheKey key, out ArtCacheState state, out string? problem)
    {
        state = ArtCacheState.Damaged;
        long length = RandomAccess.GetLength(file);
        Span<byte> h = stackalloc byte[ArtCacheFormat.HeaderLength];
        if (length < h.Length || RandomAccess.Read(file, h, 0) != h.Length)
        {
            problem = $"it is {length} bytes long, shorter than its header";
            return null;
        }
        if (!h[..8].SequenceEqual(ArtCacheFormat.Magic))
        {
            problem = "it is not a cache of painted art";
            return null;
        }
        if (BinaryPrimitives.ReadUInt64LittleEndian(h[72..]) != ArtCacheFormat.Checksum(h[..72]))
        {
            problem = "its header does not match its checksum";
            return null;
        }
        if (BinaryPrimitives.ReadUInt32LittleEndian(h[8..]) != ArtCacheFormat.Version || !h.Slice(40, ArtCacheKey.Length).SequenceEqual(key.Bytes))
        {
            state = ArtCacheState.Stale;
            problem = "it was painted by another build of the game";
            return null;
        }
        int count = BinaryPrimitives.ReadInt32LittleEndian(h[12..]);
        long indexOffset = BinaryPrimitives.ReadInt64LittleEndian(h[16..]);
        long indexLength = BinaryPrimitives.ReadInt64LittleEndian(h[24..]);
        if (count < 0 || count > ArtCacheFormat.MaxEntries || indexOffset < h.Length || indexLength < 0
            || indexOffset + indexLength != length)
        {
            problem = $"its index does not fit the file's {length} bytes";
            return null;
        }
        var index = new byte[indexLength];
        if (RandomAccess.Read(file, index, indexOffset) != index.Length || ArtCacheFormat.Checksum(index) != BinaryPrimitives.ReadUInt64LittleEndian(h[32..]))
        {
            problem = "its index does not match its checksum";
            return null;
        }
        var entries = new Dictionary<string, Entry>(count, StringComparer.Ordinal);
        var r = index.AsSpan();
        for (int i = 0; i < count; i++)
        {
            if (r.Length < 2 || r.Length < 2 + BinaryPrimitives.ReadUInt16LittleEndian(r) + 20) { problem = "its index is cut short"; return null; }
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(r);
            string name = Encoding.UTF8.GetString(r.Slice(2, nameLength));
            r = r[(2 + nameLength)..];
            int w = BinaryPrimitives.ReadUInt16LittleEndian(r), hgt = BinaryPrimitives.ReadUInt16LittleEndian(r[2..]);
            long offset = BinaryPrimitives.ReadInt64LittleEndian(r[4..]);
            ulong checksum = BinaryPrimitives.ReadUInt64LittleEndian(r[12..]);
            r = r[20..];
            if (w < 1 || hgt < 1 || offset < ArtCacheFormat.HeaderLength || offset + (long)w * hgt * 4 > indexOffset || !entries.TryAdd(name, new Entry(w, hgt, offset, checksum)))
            {
                problem = $"its entry for '{name}' is not sound";
                return null;
            }
        }
        state = ArtCacheState.Ready;
        problem = null;
        return entries;
    }

    /// <summary>Whether the file holds this sprite at this size.</summary>
    public bool Holds(SpriteRequest request) =>
        _entries.TryGetValue(request.Name, out var e) && e.Width == Math.Clamp(request.Width, 1, SpritePixels.MaxSide) && e.Height == Math.Clamp(request.Height, 1, SpritePixels.MaxSide);

    /// <summary>
    /// The sprite's pixels, or null when the file does not hold it at this size or they do not match
    /// their checksum (then <see cref="FoundDamage"/> is set).
    /// </summary>
    public SpritePixels? Read(SpriteRequest request)
    {
        if (!Holds(request)) return null;
        var e = _entries[request.Name];
        var rgba = new byte[e.Width * e.Height * 4];
        return ReadInto(request, rgba) ? new SpritePixels(request.Name, e.Width, e.Height, rgba) : null;
    }

    /// <summary>
    /// Reads the sprite's pixels into <paramref name="rgba"/> (its first width x height x 4 bytes),
    /// false when the file does not hold it at this size, the span is too short, or they do not match
    /// their checksum (then <see cref="FoundDamage"/> is set).
    /// </summary>
    public bool ReadInto(SpriteRequest request, Span<byte> rgba)
    {
        if (!Holds(request)) return false;
        var e = _entries[request.Name];
        int length = e.Width * e.Height * 4;
        if (rgba.Length < length) return false;
        var pixels = rgba[..length];
        try
        {
            if (RandomAccess.Read(_file, pixels, e.Offset) == length && ArtCacheFormat.Checksum(pixels) == e.Checksum) return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }
        FoundDamage = true;
        return false;
    }

    public void Dispose() => _file.Dispose();
}

/// <summary>
/// Writes a new cache file beside the old one and puts it in place in one step (a rename) when it
/// is whole, so a reader never meets half a file; an abandoned or failed write leaves the old file.
/// One thread writes.
/// </summary>
public sealed class ArtCacheWriter : IDisposable
{
    private readonly ArtCacheKey _key;
    private readonly FileStream _stream;
    private readonly MemoryStream _index = new();
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);
    private bool _done;

    private ArtCacheWriter(string path, string temporary, FileStream stream, ArtCacheKey key)
    {
        Path = path;
        TemporaryPath = temporary;
        _stream = stream;
        _key = key;
        _stream.Write(new byte[ArtCacheFormat.HeaderLength]);
    }

    public string Path { get; }

    public string TemporaryPath { get; }

    public int Count => _names.Count;

    /// <summary>Whether a sprite of this name has been written.</summary>
    public bool Holds(string name) => _names.Contains(name);

    /// <summary>Starts a new file for <paramref name="path"/> (creating its folder). Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> where it cannot be written.</summary>
    public static ArtCacheWriter Create(string path, ArtCacheKey key)
    {
        string full = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        string temporary = $"{full}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
        return new ArtCacheWriter(full, temporary, stream, key);
    }

    /// <summary>Appends a sprite (a name already written is skipped).</summary>
    public void Add(SpritePixels sprite)
    {
        ObjectDisposedException.ThrowIf(_done, this);
        var name = Encoding.UTF8.GetBytes(sprite.Name);
        if (name.Length > ushort.MaxValue || sprite.Width > ushort.MaxValue || sprite.Height > ushort.MaxValue)
            throw new ArgumentException($"The sprite '{sprite.Name[..Math.Min(40, sprite.Name.Length)]}' is too large for the cache.", nameof(sprite));
        if (!_names.Add(sprite.Name)) return;
        long offset = _stream.Position;
        _stream.Write(sprite.Rgba);
        Span<byte> e = stackalloc byte[22];
        BinaryPrimitives.WriteUInt16LittleEndian(e, (ushort)name.Length);
        _index.Write(e[..2]);
        _index.Write(name);
        BinaryPrimitives.WriteUInt16LittleEndian(e, (ushort)sprite.Width);
        BinaryPrimitives.WriteUInt16LittleEndian(e[2..], (ushort)sprite.Height);
        BinaryPrimitives.WriteInt64LittleEndian(e[4..], offset);
        BinaryPrimitives.WriteUInt64LittleEndian(e[12..], ArtCacheFormat.Checksum(sprite.Rgba));
        _index.Write(e[..20]);
    }

    /// <summary>Finishes the file and puts it in the place of the old one. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when that fails (the old file stays).</summary>
    public void Commit()
    {
        ObjectDisposedException.ThrowIf(_done, this);
        try
        {
            long indexOffset = _stream.Position;
            var index = _index.GetBuffer().AsSpan(0, (int)_index.Length);
            _stream.Write(index);
            Span<byte> h = stackalloc byte[ArtCacheFormat.HeaderLength];
            ArtCacheFormat.WriteHeader(h, _key, _names.Count, indexOffset, index.Length, ArtCacheFormat.Checksum(index));
            _stream.Position = 0;
            _stream.Write(h);
            // Not forced to the disk: closing must not wait for it, and a file a crash cut short fails its checksums and is painted again.
            _stream.Flush();
            _stream.Dispose();
            File.Move(TemporaryPath, Path, overwrite: true);
            _done = true;
        }
        finally
        {
            if (!_done) Dispose();
        }
    }

    /// <summary>Drops the unfinished file.</summary>
    public void Dispose()
    {
        if (_done && !File.Exists(TemporaryPath)) return;
        _done = true;
        _stream.Dispose();
        try
        {
            File.Delete(TemporaryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
