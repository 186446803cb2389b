/*
 * Looks up symbol values by walking the ELF file on disk, without loading it. Find checks the
 * header, uses Section to slice out section headers, and for each symbol table follows its link to
 * the string table holding the names. GlfwEntry adds the library's load base to a returned value
 * to get a callable address.
 */
using System.Buffers.Binary;
using System.Text;

namespace Railhaul.Desktop.Platform;

/// <summary>
/// Reads the full symbol table (<c>.symtab</c>) of a 64-bit little-endian ELF shared library: the addresses, relative
/// to the library's load base, of functions it keeps but does not export.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2; // SHT_SYMTAB

    /// <summary>The values of the named symbols found in <paramref name="path"/> (missing names are left out).</summary>
    public static Dictionary<string, ulong> Find(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] elf = File.ReadAllBytes(path);
        // The 64-byte minimum covers the header reads below, the last ending at 0x3E. Any other
        // file gives an empty result, not an exception.
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        var span = elf.AsSpan();
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int s = 0; s < sectionCount; s++)
        {
            var section = Section(span, sectionsAt, sectionSize, s);
            if (section.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection) continue;
            ulong symbolsAt = BinaryPrimitives.ReadUInt64LittleEndian(section[24..]);
            ulong symbolsSize = BinaryPrimitives.ReadUInt64LittleEndian(section[32..]);
            ulong entrySize = BinaryPrimitives.ReadUInt64LittleEndian(section[56..]);
            // The field at offset 40 is the index of the linked string table's section; names are
            // offsets into that table.
            var strings = Section(span, sectionsAt, sectionSize, (int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]));
            if (strings.IsEmpty || entrySize < 24) continue;
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]);
            // Steps by the file's own entry size, which may exceed the 24 bytes read here.
            for (ulong at = symbolsAt; at + entrySize <= symbolsAt + symbolsSize && at + 24 <= (ulong)elf.Length; at += entrySize)
            {
                var symbol = span[(int)at..];
                ulong nameAt = stringsAt + BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= (ulong)elf.Length) continue;
                var rest = span[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                // Skips both empty names (0) and names with no terminator before the file ends
                // (-1).
                if (end <= 0) continue;
                string name = Encoding.ASCII.GetString(rest[..end]);
                // If a name occurs twice, the later entry wins.
                if (wanted.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> elf, ulong sectionsAt, int size, int index)
    {
        ulong at = sectionsAt + (ulong)(index * size);
        // A header needs 64 bytes because Find reads eight at offset 56; one outside the file
        // comes back empty.
        return size >= 64 && at + (ulong)size <= (ulong)elf.Length ? elf.Slice((int)at, size) : default;
    }
}
