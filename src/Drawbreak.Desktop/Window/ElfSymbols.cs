using System.Buffers.Binary;
using System.Text;

namespace Drawbreak.Desktop.Window;

/// <summary>Reads the offsets of named functions from the full symbol table (<c>.symtab</c>) of
/// a 64-bit little-endian ELF shared library: the functions it does not export included.</summary>
public static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int FunctionSymbol = 2;

    /// <summary>The value (offset from the library's load address) of each named function the
    /// table has; a name it lacks is absent from the result. Empty for a file that is not a
    /// 64-bit little-endian ELF file or has no full symbol table (a stripped library).</summary>
    public static IReadOnlyDictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        var data = bytes.AsSpan();
        if (data.Length < 64 || data[0] != 0x7F || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F'
            || data[4] != 2 || data[5] != 1)
            return found;
        var sectionOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(data[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3C..]);
        if (sectionSize < 64 || sectionOffset <= 0 || sectionOffset + (long)sectionSize * sectionCount > data.Length)
            return found;
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = data.Slice((int)(sectionOffset + (long)i * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
                continue;
            var (symbols, symbolsSize) = Range(header);
            var entrySize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (entrySize < 24 || link >= sectionCount || symbols + symbolsSize > data.Length)
                return found;
            var (strings, stringsSize) = Range(data.Slice((int)(sectionOffset + (long)link * sectionSize), sectionSize));
            if (strings + stringsSize > data.Length)
                return found;
            var table = data.Slice((int)strings, (int)stringsSize);
            for (var s = symbols; s + entrySize <= symbols + symbolsSize; s += entrySize)
            {
                var symbol = data.Slice((int)s, 24);
                if ((symbol[4] & 0xF) != FunctionSymbol)
                    continue;
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= table.Length)
                    continue;
                var end = table[nameAt..].IndexOf((byte)0);
                if (end < 0)
                    continue;
                var name = Encoding.ASCII.GetString(table.Slice(nameAt, end));
                if (wanted.Contains(name))
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }

        return found;
    }

    private static (long Offset, long Size) Range(ReadOnlySpan<byte> header) =>
        ((long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
}
