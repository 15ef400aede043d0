using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;

namespace Palisade.Host;

/// <summary>
/// Reads the function symbols of a 64-bit little-endian ELF shared library (Linux x64): the full
/// symbol table when the library keeps one, else the exported ones. raylib links its windowing
/// library in statically without exporting it; this is how the host finds one of its functions.
/// </summary>
public static class ElfSymbols
{
    private const int SymbolTable = 2;        // SHT_SYMTAB
    private const int DynamicSymbols = 11;    // SHT_DYNSYM
    private const int FunctionType = 2;       // STT_FUNC
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>
    /// The values (offsets from the library's load address) of the named functions defined in the
    /// file; names it does not define are left out. Throws <see cref="InvalidDataException"/>
    /// naming the file when it is not such a library.
    /// </summary>
    public static unsafe Dictionary<string, ulong> FindFunctions(string path, IReadOnlyCollection<string> names)
    {
        // Mapped, not read: the library is a few megabytes, of which only the symbol tables are looked at.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        if (stream.Length < 64) throw new InvalidDataException($"'{path}' is not an ELF file.");
        using var map = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true);
        using var view = map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        try
        {
            long length = Math.Min(stream.Length, int.MaxValue);
            return FindFunctions(new ReadOnlySpan<byte>(start + view.PointerOffset, (int)length), path, names);
        }
        finally
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
        }
    }

    private static Dictionary<string, ulong> FindFunctions(ReadOnlySpan<byte> span, string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F')
            throw new InvalidDataException($"'{path}' is not an ELF file.");
        if (span[4] != 2 || span[5] != 1)
            throw new InvalidDataException($"'{path}' is not a 64-bit little-endian ELF file.");

        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (entrySize < SectionHeaderSize || sectionTable + (ulong)(entrySize * sections) > (ulong)span.Length)
            throw new InvalidDataException($"'{path}' has a damaged section table.");

        // The full table names every function; the exported one only the public ones.
        foreach (int wanted in new[] { SymbolTable, DynamicSymbols })
        {
            for (int s = 0; s < sections; s++)
            {
                var header = Section(span, sectionTable, entrySize, s);
                if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != wanted) continue;
                var symbols = Contents(span, header, path);
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
                if (link >= sections) throw new InvalidDataException($"'{path}' has a symbol table without its names.");
                var strings = Contents(span, Section(span, sectionTable, entrySize, link), path);
                Collect(symbols, strings, names, found);
            }
            if (found.Count == names.Count) break;
        }
        return found;
    }

    /// <summary>Whether the bytes spell <paramref name="text"/> (of the same length), without making a string of every symbol's name.</summary>
    private static bool IsAscii(ReadOnlySpan<byte> bytes, string text)
    {
        for (int i = 0; i < bytes.Length; i++)
            if (bytes[i] != text[i]) return false;
        return true;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> file, ulong table, int entrySize, int index) =>
        file.Slice((int)table + index * entrySize, SectionHeaderSize);

    private static ReadOnlySpan<byte> Contents(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header, string path)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        if (offset + size > (ulong)file.Length) throw new InvalidDataException($"'{path}' has a section beyond its end.");
        return file.Slice((int)offset, (int)size);
    }

    private static void Collect(ReadOnlySpan<byte> symbols, ReadOnlySpan<byte> strings, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var sym = symbols.Slice(at, SymbolSize);
            if ((sym[4] & 0xF) != FunctionType) continue;
            if (BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]) == 0) continue; // undefined here
            ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            if (value == 0) continue;
            int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
            if (nameAt >= strings.Length) continue;
            var rest = strings[nameAt..];
            int end = rest.IndexOf((byte)0);
            var name = end < 0 ? rest : rest[..end];
            foreach (var wanted in names)
            {
                if (found.ContainsKey(wanted) || name.Length != wanted.Length || !IsAscii(name, wanted)) continue;
                found[wanted] = value;
            }
        }
    }
}
