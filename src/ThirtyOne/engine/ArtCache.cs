using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
namespace ThirtyOne.Engine;

/// The card atlas as it was last drawn, kept in one file of the user's cache folder, so a later
/// start shows every picture in its first frame. The file is outside input: anything unexpected
/// in it (header, key, size, checksum) means the art is drawn as on a first start. It is always
/// replaced whole, so the folder holds one entry, the current one.
/// Layout: magic, key length (u32) and key (UTF-8), checksum (u64) of the pieces, then every
/// piece's RGBA rows in piece order. The key names everything that changes the pixels.
public sealed class ArtCache(string folder, ILog log)
{
    public const string FileName = "card-art.bin";
    private static readonly byte[] Magic = "TOCARDS\n"u8.ToArray();
    // A writer that stopped (a kill, a crash) leaves its temporary file; one this old is nobody's.
    private static readonly TimeSpan Stale = TimeSpan.FromMinutes(1);

    private const ulong P1 = 0x9E3779B185EBCA87, P2 = 0xC2B2AE3D27D4EB4F;
    private readonly ILog _log = log;
    // Pictures come back all game: one handle, opened again only when the file was replaced.
    private SafeFileHandle? _reading;

    public string Path { get; } = System.IO.Path.Combine(folder, FileName);

    /// The pieces' sizes in pixels, in the order they are stored.
    public sealed record Layout(string Key, IReadOnlyList<(int Width, int Height)> Pieces)
    {
        internal int HeaderSize => Magic.Length + 4 + Encoding.UTF8.GetByteCount(Key) + 8;

        internal long Offset(int piece)
        {
            long at = HeaderSize;
            for (int i = 0; i < piece; i++) at += Bytes(i);
            return at;
        }

        internal int Bytes(int piece) => Pieces[piece].Width * Pieces[piece].Height * 4;
    }

    /// Hands every stored piece to put, in order, and says whether all of them came and were
    /// intact; false (with one log line) when there is no usable entry for the layout.
    /// A false after some pieces went to put means those pieces were damaged. Each piece's
    /// checksum goes to sums (when given), for reading it again by Reload.
    public unsafe bool Load(Layout layout, ReadOnlySpanAction<byte, int> put, ulong[]? sums = null)
    {
        byte* buffer = null;
        try
        {
            using var handle = Open(layout, out ulong expected);
            if (handle == null) return false;
            // Outside the collected heap: a piece is a large object, which would stay resident
            // until a full collection that a game may never run.
            int largest = layout.Pieces.Max(p => p.Width * p.Height * 4);
            buffer = (byte*)NativeMemory.Alloc((nuint)largest);
            ulong sum = 0;
            long at = layout.HeaderSize;
            for (int i = 0; i < layout.Pieces.Count; i++)
            {
                var piece = new Span<byte>(buffer, layout.Bytes(i));
                if (!SafeFile.ReadFully(handle, piece, at)) return Miss("is shorter than its header says");
                at += piece.Length;
                ulong pieceSum = Checksum(piece);
                sum = Combine(sum, pieceSum);
                if (sums != null) sums[i] = pieceSum;
                put(piece, i);
            }
            return sum == expected || Miss("does not match its checksum");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder or a device in its place included.
            return Miss($"cannot be read ({e.Message})");
        }
        finally
        {
            NativeMemory.Free(buffer);
        }
    }

    /// One piece again, as Load handed it over with this checksum; false (logged) when the file
    /// no longer holds it.
    public unsafe bool Reload(Layout layout, int piece, ulong sum, ReadOnlySpanAction<byte, int> put)
    {
        byte* buffer = null;
        try
        {
            var handle = Reading();
            int bytes = layout.Bytes(piece);
            buffer = (byte*)NativeMemory.Alloc((nuint)bytes);
            var pixels = new Span<byte>(buffer, bytes);
            if (!SafeFile.ReadFully(handle, pixels, layout.Offset(piece)) || Checksum(pixels) != sum) return Miss("changed since the start");
            put(pixels, piece);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _reading?.Dispose();
            _reading = null;
            return Miss($"cannot be read ({e.Message})");
        }
        finally
        {
            NativeMemory.Free(buffer);
        }
    }

    private SafeFileHandle Reading()
    {
        if (_reading != null && SafeFile.StillAt(_reading, Path)) return _reading;
        _reading?.Dispose();
        _reading = null;
        return _reading = SafeFile.OpenForReading(Path);
    }

    private SafeFileHandle? Open(Layout layout, out ulong checksum)
    {
        checksum = 0;
        if (SafeFile.KindOf(Path) == FileKind.Missing)
        {
            _log.Log($"no card art cache at {Path}; drawing the art");
            return null;
        }
        var handle = SafeFile.OpenForReading(Path);
        var header = new byte[layout.HeaderSize];
        string? fault = RandomAccess.GetLength(handle) != layout.Offset(layout.Pieces.Count) ? "has another size than its key asks for"
            : !SafeFile.ReadFully(handle, header, 0) || !header.AsSpan(0, Magic.Length).SequenceEqual(Magic) ? "has no card art header"
            : !header.AsSpan(Magic.Length + 4, header.Length - Magic.Length - 12).SequenceEqual(Encoding.UTF8.GetBytes(layout.Key))
              || BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(Magic.Length)) != header.Length - Magic.Length - 12 ? "was made for other pictures (another build, driver, size or font)"
            : null;
        if (fault == null)
        {
            checksum = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(header.Length - 8));
            return handle;
        }
        handle.Dispose();
        Miss(fault);
        return null;
    }

    private bool Miss(string why)
    {
        _log.Log($"card art cache {Path} {why}; drawing the art");
        return false;
    }

    /// A new entry for the layout, filled piece by piece as the art is drawn; null (logged) when
    /// the folder cannot take it.
    public Writer? Begin(Layout layout)
    {
        try
        {
            RemoveStale();
            return new Writer(this, layout, SafeFile.BeginReplace(SafeFile.Target(Path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Log($"cannot keep the card art in {Path} ({e.Message})");
            return null;
        }
    }

    private void RemoveStale()
    {
        if (!Directory.Exists(folder)) return;
        foreach (var tmp in Directory.EnumerateFiles(folder, FileName + ".*.tmp"))
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(tmp) > Stale) SafeFile.TryDelete(tmp);
    }

    /// One entry being written; it replaces the old one only once every piece is in.
    public sealed class Writer : IDisposable
    {
        private readonly ArtCache _cache;
        private readonly Layout _layout;
        private readonly ulong[] _sums;
        private readonly bool[] _put;
        private SafeFile.Replacement? _file;

        internal Writer(ArtCache cache, Layout layout, SafeFile.Replacement file)
        {
            _cache = cache;
            _layout = layout;
            _file = file;
            _sums = new ulong[layout.Pieces.Count];
            _put = new bool[layout.Pieces.Count];
        }

        /// Whether the piece is in; after a false nothing more is kept.
        public bool Put(int piece, ReadOnlySpan<byte> pixels)
        {
            if (_file == null) return false;
            if (pixels.Length != _layout.Bytes(piece))
            {
                Fail($"piece {piece} has {pixels.Length} bytes, not {_layout.Bytes(piece)}");
                return false;
            }
            try
            {
                _file.Write(_layout.Offset(piece), pixels);
                _sums[piece] = Checksum(pixels);
                _put[piece] = true;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(e.Message);
                return false;
            }
        }

        /// The checksum of a piece put in, for Reload once the entry is finished.
        public ulong Sum(int piece) => _sums[piece];

        /// A piece put in, again, before Finish; false (logged) when it cannot be read back.
        public unsafe bool Reload(int piece, ReadOnlySpanAction<byte, int> put)
        {
            if (_file == null || !_put[piece]) return false;
            int bytes = _layout.Bytes(piece);
            byte* buffer = (byte*)NativeMemory.Alloc((nuint)bytes);
            try
            {
                var pixels = new Span<byte>(buffer, bytes);
                if (!_file.Read(_layout.Offset(piece), pixels) || Checksum(pixels) != _sums[piece])
                {
                    Fail($"piece {piece} did not come back as it was put in");
                    return false;
                }
                put(pixels, piece);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(e.Message);
                return false;
            }
            finally
            {
                NativeMemory.Free(buffer);
            }
        }

        /// Once every piece is in: the header, then the new file takes the old one's place, on a
        /// worker (the sync to disk can take a while).
        public Task Finish()
        {
            var file = _file;
            _file = null;
            if (file == null) return Task.CompletedTask;
            if (Array.IndexOf(_put, false) >= 0)
            {
                file.Dispose();
                return Task.CompletedTask;
            }
            ulong sum = 0;
            foreach (var s in _sums) sum = Combine(sum, s);
            var header = new byte[_layout.HeaderSize];
            Magic.CopyTo(header, 0);
            int keyBytes = Encoding.UTF8.GetBytes(_layout.Key, header.AsSpan(Magic.Length + 4));
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(Magic.Length), keyBytes);
            BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(header.Length - 8), sum);
            return Task.Run(() =>
            {
                try
                {
                    using (file)
                    {
                        file.Write(0, header);
                        file.Commit();
                    }
                    _cache._log.Log($"card art kept in {_cache.Path}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _cache._log.Log($"cannot keep the card art in {_cache.Path} ({e.Message})");
                }
            });
        }

        private void Fail(string why)
        {
            _cache._log.Log($"cannot keep the card art in {_cache.Path} ({why})");
            Dispose();
        }

        public void Dispose()
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// Four interleaved multiply-rotate lanes over the bytes: a few gigabytes a second, and any
    /// changed, lost or moved byte shows.
    public static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong a = P1, b = P2, c = 0x165667B19E3779F9, d = 0x27D4EB2F165667C5;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        int i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = BitOperations.RotateLeft(a ^ (words[i] * P2), 31) * P1;
            b = BitOperations.RotateLeft(b ^ (words[i + 1] * P2), 31) * P1;
            c = BitOperations.RotateLeft(c ^ (words[i + 2] * P2), 31) * P1;
            d = BitOperations.RotateLeft(d ^ (words[i + 3] * P2), 31) * P1;
        }
        ulong h = (ulong)bytes.Length * P1 ^ BitOperations.RotateLeft(a, 1) ^ BitOperations.RotateLeft(b, 7) ^ BitOperations.RotateLeft(c, 12) ^ BitOperations.RotateLeft(d, 18);
        for (; i < words.Length; i++) h = BitOperations.RotateLeft(h ^ (words[i] * P2), 27) * P1;
        foreach (byte rest in bytes[(words.Length * 8)..]) h = BitOperations.RotateLeft(h ^ (rest * P1), 11) * P2;
        return Combine(h, 0);
    }

    public static ulong Combine(ulong sum, ulong piece)
    {
        ulong h = (sum ^ piece) * 0xFF51AFD7ED558CCD;
        return (h ^ (h >> 33)) * 0xC4CEB9FE1A85EC53 ^ (h >> 29);
    }
}
