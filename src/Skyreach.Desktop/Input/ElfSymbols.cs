/*
 * Looks up functions by name in an ELF library on disk, including ones the library does not
 * export. Read checks the file's identification bytes, walks the section headers to each full
 * symbol table, and resolves every symbol's name through the string table that section links to.
 * WindowEvents subtracts one returned value from the matching exported address to get the load
 * base, then adds the others to it.
 */
using System.Buffers.Binary;
using System.Text;

namespace Skyreach.Desktop.Input;

/// <summary>Reads the offsets of named functions from the full symbol table of a 64-bit little-endian ELF library.</summary>
public static class ElfSymbols
{
    private const int SymTab = 2;
    private const int SymbolSize = 24;

    /// <summary>The wanted names that the file's symbol table defines, with their values; empty when it has none.</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> f = file;
        // A 64-bit ELF header is 64 bytes long, so this length check also keeps the fixed-offset
        // header reads below in range.
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F') return found;
        // 64-bit, little-endian only: the one kind this desktop build ships.
        if (f[4] != 2 || f[5] != 1) return found;
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (var s = 0; s < sectionCount; s++)
        {
            var header = f.Slice((int)(sectionsAt + s * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymTab) continue;
            var at = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            // For a symbol table, the link field is the index of the section holding its names.
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var strings = f.Slice((int)(sectionsAt + link * sectionSize), sectionSize);
            var stringsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            for (var p = at; p + SymbolSize <= at + size; p += SymbolSize)
            {
                var symbol = f.Slice(p, SymbolSize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Undefined symbols, such as imports, carry the value zero and give no usable
                // offset.
                if (value == 0) continue;
                var nameAt = stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var end = f[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(f.Slice(nameAt, end));
                // If a name occurs twice, the later symbol's value wins.
                if (wanted.Contains(name)) found[name] = value;
            }
        }
        return found;
    }
}
