using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace ThirtyOne.Desktop;

/// Addresses of functions inside the loaded raylib library that it does not export, read from
/// the library file's full symbol table (64-bit ELF, so Linux only; elsewhere nothing is found).
internal static class NativeSymbols
{
    private const string Library = "libraylib.so";
    // An exported function whose address places the library's symbols in memory.
    private const string Anchor = "InitWindow";

    /// The address of each named function, or 0 for one that cannot be found.
    public static (nint, nint) Find(string first, string second)
    {
        try
        {
            var path = LoadedPath();
            if (path == null || !NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, Anchor, out var anchor))
                return (0, 0);
            var values = ReadSymbols(File.ReadAllBytes(path), [Anchor, first, second]);
            if (!values.TryGetValue(Anchor, out var anchorValue)) return (0, 0);
            nint At(string name) => values.TryGetValue(name, out var v) ? anchor + (nint)(long)(v - anchorValue) : 0;
            return (At(first), At(second));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            return (0, 0);
        }
    }

    private static string? LoadedPath()
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith(Library, StringComparison.Ordinal)) return line[slash..];
        }
        return null;
    }

    /// Values of the named symbols from the section of type SYMTAB and its string table.
    private static Dictionary<string, ulong> ReadSymbols(byte[] elf, string[] names)
    {
        var found = new Dictionary<string, ulong>();
        // "\x7fELF", 64-bit, little-endian.
        if (elf.Length < 64 || BinaryPrimitives.ReadUInt32LittleEndian(elf) != 0x464C457F || elf[4] != 2 || elf[5] != 1) return found;
        long sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3A));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
        ReadOnlySpan<byte> Section(int i) => elf.AsSpan((int)(sections + (long)i * entrySize), entrySize);
        for (int i = 0; i < count; i++)
        {
            var header = Section(i);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != 2) continue;
            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var strings = Section((int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]));
            long stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            for (long at = offset; at + 24 <= offset + size; at += 24)
            {
                var symbol = elf.AsSpan((int)at, 24);
                int nameAt = (int)(stringsAt + BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                int end = Array.IndexOf(elf, (byte)0, nameAt);
                var name = System.Text.Encoding.ASCII.GetString(elf, nameAt, end - nameAt);
                if (Array.IndexOf(names, name) >= 0) found.TryAdd(name, BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]));
            }
        }
        return found;
    }
}
