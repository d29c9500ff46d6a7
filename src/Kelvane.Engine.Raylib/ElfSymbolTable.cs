/*
 * Reads the raw bytes of a library file through small little-endian helpers and returns the value
 * stored for a named symbol. Find checks the file header, walks the section headers to a symbol
 * table, follows its link to the matching string table and compares names there through NameIs. It
 * keeps no state; ButtonPressHook adds the returned value to the library's load address.
 */
using System.Buffers.Binary;

namespace Kelvane.Engine.Raylib;

/// <summary>
/// Looks a name up in the full symbol table of a 64-bit little-endian ELF shared library (the table that holds
/// the symbols it does not export, kept unless the library was stripped).
/// </summary>
internal static class ElfSymbolTable
{
    private const int SymbolTableSection = 2;
    private const int SymbolSize = 24;

    public static ulong? Find(byte[] elf, string name)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1) return null;
        var sections = (int)U64(elf, 0x28);
        int sectionSize = U16(elf, 0x3A), count = U16(elf, 0x3C);
        for (var i = 0; i < count; i++)
        {
            var header = sections + i * sectionSize;
            if (U32(elf, header + 4) != SymbolTableSection) continue;
            var table = (int)U64(elf, header + 0x18);
            var size = (int)U64(elf, header + 0x20);
            var names = sections + (int)U32(elf, header + 0x28) * sectionSize;
            var strings = (int)U64(elf, names + 0x18);
            // Each entry is 24 bytes, name offset first and value at byte 8; a size of 72 gives
            // three passes.
            for (var symbol = table; symbol + SymbolSize <= table + size; symbol += SymbolSize)
                if (NameIs(elf, strings + (int)U32(elf, symbol), name)) return U64(elf, symbol + 8);
        }
        return null;
    }

    private static bool NameIs(byte[] elf, int at, string name)
    {
        // The zero byte right after the name must match too, so a longer symbol sharing the prefix
        // is rejected.
        if (at + name.Length >= elf.Length || elf[at + name.Length] != 0) return false;
        for (var i = 0; i < name.Length; i++)
            if (elf[at + i] != name[i]) return false;
        return true;
    }

    /// <summary>
    /// Reading past the end throws ArgumentOutOfRangeException, which ButtonPressHook.TryInstall
    /// takes as not found.
    /// </summary>
    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));

    private static ulong U64(byte[] b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(at));
}
