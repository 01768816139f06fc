using System.Buffers.Binary;
using System.Text;

namespace Engine.Raylib;

/// <summary>
/// Reads where named functions lie in a native library file, from the file's own symbol table: the ELF
/// <c>.symtab</c> of a Linux shared object, or the <c>LC_SYMTAB</c> of a 64-bit Mach-O dylib. Those tables also
/// list the functions a library keeps to itself, which is how the window library's own copy of GLFW is found.
/// Values are the symbols' addresses as the file states them; only their differences mean anything once loaded.
/// </summary>
internal static class NativeSymbolTable
{
    private const uint ElfSymbolTable = 2;
    private const uint MachOMagic64 = 0xFEEDFACF;
    private const uint MachOSymbolTableCommand = 0x2;
    private const byte MachODebugEntry = 0xE0;
    private const byte MachOTypeMask = 0x0E;
    private const byte MachODefinedInSection = 0x0E;

    /// <summary>
    /// Fills <paramref name="values"/> with the address of each of <paramref name="names"/> the file defines. Returns
    /// false when the file is neither format or is damaged; names it does not define are left out.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> file, IReadOnlySet<string> names, Dictionary<string, ulong> values)
    {
        try
        {
            if (file.Length >= 64 && file[0] == 0x7F && file[1] == (byte)'E' && file[2] == (byte)'L' && file[3] == (byte)'F')
                return file[4] == 2 && file[5] == 1 && ReadElf(file, names, values);
            if (file.Length >= 32 && BinaryPrimitives.ReadUInt32LittleEndian(file) == MachOMagic64)
                return ReadMachO(file, names, values);
            return false;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>A 64-bit little-endian ELF file: the section headers name the symbol table and its string table.</summary>
    private static bool ReadElf(ReadOnlySpan<byte> file, IReadOnlySet<string> names, Dictionary<string, ulong> values)
    {
        var sectionTable = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        var found = false;
        for (var i = 0; i < sectionCount; i++)
        {
            var section = file.Slice(sectionTable + i * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != ElfSymbolTable)
                continue;
            var symbols = Range(file, BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
            var entrySize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x38..]));
            var link = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]));
            var strings = file.Slice(sectionTable + link * sectionSize, sectionSize);
            var text = Range(file, BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]));
            for (var at = 0; at + entrySize <= symbols.Length; at += entrySize)
            {
                var symbol = symbols.Slice(at, entrySize);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value != 0)
                    Keep(Name(text, BinaryPrimitives.ReadUInt32LittleEndian(symbol)), value, names, values);
            }
            found = true;
        }
        return found;
    }

    /// <summary>A thin 64-bit Mach-O file: its symbol table command points at the entries; C names carry a leading underscore.</summary>
    private static bool ReadMachO(ReadOnlySpan<byte> file, IReadOnlySet<string> names, Dictionary<string, ulong> values)
    {
        var commandCount = BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        var at = 32;
        for (var i = 0; i < commandCount; i++)
        {
            var command = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
            var size = checked((int)BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]));
            if (command == MachOSymbolTableCommand)
            {
                var symbolsAt = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8)..]);
                var symbolCount = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 12)..]);
                var text = Range(file, BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 16)..]), BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 20)..]));
                var symbols = Range(file, symbolsAt, symbolCount * 16UL);
                for (var s = 0; s < symbols.Length; s += 16)
                {
                    var type = symbols[s + 4];
                    if ((type & MachODebugEntry) != 0 || (type & MachOTypeMask) != MachODefinedInSection)
                        continue;
                    var name = Name(text, BinaryPrimitives.ReadUInt32LittleEndian(symbols[s..]));
                    if (name.StartsWith('_'))
                        Keep(name[1..], BinaryPrimitives.ReadUInt64LittleEndian(symbols[(s + 8)..]), names, values);
                }
                return true;
            }
            if (size <= 0)
                return false;
            at += size;
        }
        return false;
    }

    private static void Keep(string name, ulong value, IReadOnlySet<string> names, Dictionary<string, ulong> values)
    {
        if (names.Contains(name))
            values[name] = value;
    }

    private static ReadOnlySpan<byte> Range(ReadOnlySpan<byte> file, ulong offset, ulong length) =>
        file.Slice(checked((int)offset), checked((int)length));

    private static string Name(ReadOnlySpan<byte> strings, uint offset)
    {
        var rest = strings[checked((int)offset)..];
        var end = rest.IndexOf((byte)0);
        return Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
    }
}
