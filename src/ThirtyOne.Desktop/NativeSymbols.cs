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
            var values = ReadSymbols(path, [Anchor, first, second]);
            if (!values.TryGetValue(Anchor, out var anchorValue)) return (0, 0);
            nint At(string name) => values.TryGetValue(name, out var v) ? anchor + (nint)(long)(v - anchorValue) : 0;
            return (At(first), At(second));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or OverflowException)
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

    /// Values of the named symbols from the section of type SYMTAB and its string table. Only the
    /// headers and those two tables are read, into native buffers freed at once: the library file
    /// whole would sit in the managed heap (a large object) until a full collection.
    private static unsafe Dictionary<string, ulong> ReadSymbols(string path, string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var wanted = Array.ConvertAll(names, System.Text.Encoding.ASCII.GetBytes);
        using var file = File.OpenHandle(path);
        Span<byte> elf = stackalloc byte[64];
        // "\x7fELF", 64-bit, little-endian.
        if (RandomAccess.Read(file, elf, 0) < 64 || BinaryPrimitives.ReadUInt32LittleEndian(elf) != 0x464C457F || elf[4] != 2 || elf[5] != 1) return found;
        long sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (entrySize < 0x40) return found;
        var headers = new byte[count * entrySize];
        if (RandomAccess.Read(file, headers, sections) < headers.Length) return found;
        ReadOnlySpan<byte> Section(int i) => headers.AsSpan(i * entrySize, entrySize);
        for (int i = 0; i < count; i++)
        {
            var header = Section(i);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != 2) continue;
            var strings = Section((int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]));
            using var symbols = Table.Read(file, header);
            using var text = Table.Read(file, strings);
            var table = symbols.Bytes;
            var names8 = text.Bytes;
            for (int at = 0; at + 24 <= table.Length; at += 24)
            {
                var symbol = table.Slice(at, 24);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= names8.Length) continue;
                var rest = names8[nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                for (int n = 0; n < names.Length; n++)
                    if (name.SequenceEqual(wanted[n])) found.TryAdd(names[n], BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]));
            }
        }
        return found;
    }

    /// One section's bytes in native memory.
    private readonly unsafe struct Table(byte* data, int length) : IDisposable
    {
        public Span<byte> Bytes => new(data, length);

        public static Table Read(Microsoft.Win32.SafeHandles.SafeFileHandle file, ReadOnlySpan<byte> header)
        {
            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            int size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)Math.Max(size, 1));
            int read = RandomAccess.Read(file, new Span<byte>(data, size), offset);
            return new Table(data, read);
        }

        public void Dispose() => System.Runtime.InteropServices.NativeMemory.Free(data);
    }
}
