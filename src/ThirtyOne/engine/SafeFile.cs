using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace ThirtyOne.Engine;

/// What a path names, after following its links.
public enum FileKind { Missing, Regular, Folder, Device, Fifo, Socket, Other }

/// The path names something that is not a regular file; it is never read, moved or replaced.
public sealed class NotAFileException(string path, FileKind kind)
    : IOException($"{path} is {SafeFile.Describe(kind)}, not a regular file")
{
    public FileKind Kind { get; } = kind;
}

/// File operations for the game's stored files: only regular files are read, reads are bounded
/// by the bytes actually read, and writes go through a fresh, exclusively created temporary file
/// that is synced and renamed, with the folder synced after the rename.
public static partial class SafeFile
{
    private const int AtFdCwd = -100, AtEmptyPath = 0x1000, StatxType = 1;
    private const int ORdOnly = 0, ORdWr = 2, OCreat = 0x40, OExcl = 0x80, ONonBlock = 0x800, ONoFollow = 0x20000, OCloExec = 0x80000;
    // Read and write for everyone, less the umask, as File.OpenHandle creates a file.
    private const int CreateMode = 0x1B6;
    private const int EPerm = 1, ENoEnt = 2, EIntr = 4, EBadF = 9, EAccess = 13, EExist = 17, ENotDir = 20, EInval = 22, ERoFs = 30, ENameTooLong = 36, ELoop = 40, ENotSup = 95;
    private const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000, SIfChr = 0x2000, SIfBlk = 0x6000, SIfIfo = 0x1000, SIfSock = 0xC000;
    // struct statx is the same on every Linux architecture; stx_mode sits at byte 28.
    private const int StatxSize = 256, StatxModeOffset = 28;
    // stx_ino, and stx_dev_major with stx_dev_minor after it.
    private const int StatxIno = 0x100, StatxInoOffset = 32, StatxDevOffset = 136;

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        FileKind.Folder => "a folder",
        FileKind.Device => "a device",
        FileKind.Fifo => "a named pipe",
        FileKind.Socket => "a socket",
        _ => "a special file",
    };

    /// Where a write to this path lands: the final target of a link, else the path itself. A
    /// dangling link is followed when the folder it points into exists (a dotfile manager's link
    /// to a file not written yet), and replaced otherwise, as a loop of links is.
    public static string Target(string path)
    {
        var full = Path.GetFullPath(path);
        FileSystemInfo? target;
        try
        {
            target = File.ResolveLinkTarget(full, returnFinalTarget: true);
        }
        catch (IOException)
        {
            return full;
        }
        if (target == null || target.Exists) return target?.FullName ?? full;
        return Directory.Exists(Path.GetDirectoryName(target.FullName)) ? target.FullName : full;
    }

    /// What the path names, following links; a dangling link or a loop counts as missing.
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            Span<byte> buffer = stackalloc byte[StatxSize];
            if (statx(AtFdCwd, path, 0, StatxType, buffer) == 0) return KindOfMode(buffer);
            int errno = Marshal.GetLastPInvokeError();
            // A dangling link, or a loop of links, is replaced by the first save.
            if (errno is ENoEnt or ENotDir or ELoop) return FileKind.Missing;
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!File.Exists(path)) return FileKind.Missing;
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Device : FileKind.Regular;
    }

    /// The bytes of a regular file, at most limit + 1 of them (more than limit means "too large").
    /// Never blocks on a named pipe and never reads a device.
    public static byte[] ReadBounded(string path, long limit)
    {
        using var handle = OpenForReading(path);
        var buffer = new byte[Math.Min(limit + 1, 64 * 1024)];
        long total = 0;
        var chunks = new MemoryStream();
        int n;
        while (total <= limit && (n = RandomAccess.Read(handle, buffer.AsSpan(0, (int)Math.Min(buffer.Length, limit + 1 - total)), total)) > 0)
        {
            chunks.Write(buffer, 0, n);
            total += n;
        }
        return chunks.ToArray();
    }

    /// A regular file opened for reading; never blocks on a named pipe and never opens a device.
    public static SafeFileHandle OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            var kind = KindOf(path);
            if (kind != FileKind.Regular) throw kind == FileKind.Missing ? new FileNotFoundException(path) : new NotAFileException(path, kind);
            // Delete too: a handle kept open must not stop the file being replaced.
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        // Non-blocking, so a pipe put there after the check still cannot hold the start.
        int fd = open(path, ORdOnly | ONonBlock | OCloExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            var message = Marshal.GetPInvokeErrorMessage(errno);
            throw errno == ENoEnt ? new FileNotFoundException(message, path)
                : errno == 13 ? new UnauthorizedAccessException(message)
                : new IOException(message);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        Span<byte> buffer = stackalloc byte[StatxSize];
        if (statx(fd, "", AtEmptyPath, StatxType, buffer) != 0)
        {
            handle.Dispose();
            throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        }
        var found = KindOfMode(buffer);
        if (found != FileKind.Regular)
        {
            handle.Dispose();
            throw new NotAFileException(path, found);
        }
        return handle;
    }

    /// Whether the path, following links, still names the file the handle has open: false once it
    /// was replaced or removed.
    public static bool StillAt(SafeFileHandle handle, string path)
    {
        if (!OperatingSystem.IsLinux())
            return File.Exists(path) && File.GetLastWriteTimeUtc(handle) == File.GetLastWriteTimeUtc(path) && RandomAccess.GetLength(handle) == new FileInfo(path).Length;
        Span<byte> open = stackalloc byte[StatxSize], named = stackalloc byte[StatxSize];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxIno, open) != 0) return false;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        return statx(AtFdCwd, path, 0, StatxIno, named) == 0
            && open.Slice(StatxInoOffset, 8).SequenceEqual(named.Slice(StatxInoOffset, 8))
            && open.Slice(StatxDevOffset, 8).SequenceEqual(named.Slice(StatxDevOffset, 8));
    }

    /// Replaces the file at path (a final target, see Target) with content, atomically and durably.
    public static void WriteAtomic(string path, ReadOnlySpan<byte> content)
    {
        using var replacement = BeginReplace(path);
        replacement.Write(0, content);
        replacement.Commit();
    }

    /// A file that will replace the one at path (a final target, see Target), written in pieces
    /// at any offsets; nothing at path changes until Commit, and Dispose before that leaves no trace.
    public static Replacement BeginReplace(string path)
    {
        var full = Path.GetFullPath(path);
        var replacement = new Replacement(path, Path.GetDirectoryName(full)!, TempName(full));
        replacement.Open();
        return replacement;
    }

    // Beside the file in its folder. CreateNew (see Replacement.Open) is what makes the name safe;
    // the random part only keeps writers apart, and a non-cryptographic one spares loading the
    // system's crypto library (3 MB resident).
    private static string TempName(string full) => $"{full}.{Random.Shared.NextInt64(1L << 48):x12}.tmp";

    /// Replaces one file again and again, as WriteAtomic does: the folder's and the temporary
    /// file's names are made once for the path, not at every save.
    public sealed class Rewriter
    {
        private Replacement? _last;

        public void Write(string path, ReadOnlySpan<byte> content)
        {
            Replacement replacement;
            if (_last?.Path == path)
            {
                replacement = _last;
                replacement.Open();
            }
            else replacement = _last = BeginReplace(path);
            using (replacement)
            {
                replacement.Write(0, content);
                replacement.Commit();
            }
        }
    }

    // Linux saves through the descriptor itself: a handle object for each save was garbage. The
    // offsets of pread and pwrite are 64 bits wide only in a 64-bit process.
    private static bool RawFiles => OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    /// See BeginReplace.
    public sealed class Replacement : IDisposable
    {
        private readonly string _dir;
        private string _tmp;
        private SafeFileHandle? _handle;
        private int _fd = -1;

        internal Replacement(string path, string dir, string tmp)
        {
            Path = path;
            _dir = dir;
            _tmp = tmp;
        }

        internal string Path { get; }

        /// Creates the temporary file: at the start, and again once the last one was committed or
        /// given up (a Rewriter's next save).
        internal void Open()
        {
            var kind = KindOf(Path);
            if (kind is not (FileKind.Missing or FileKind.Regular)) throw new NotAFileException(Path, kind);
            // Making a folder that is there already would only make garbage.
            if (!Directory.Exists(_dir)) Directory.CreateDirectory(_dir);
            try
            {
                // CreateNew fails on anything already there, a planted link included: it is never followed.
                // Readable too, so a writer can take back what it wrote before the file is in place.
                if (!RawFiles) _handle = File.OpenHandle(_tmp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
                else if ((_fd = create(_tmp, ORdWr | OCreat | OExcl | ONoFollow | OCloExec, CreateMode)) < 0)
                    throw Failure(Marshal.GetLastPInvokeError(), _tmp);
            }
            catch (IOException)
            {
                // Something holds the name: the next try takes another.
                _tmp = TempName(System.IO.Path.GetFullPath(Path));
                throw;
            }
        }

        public void Write(long offset, ReadOnlySpan<byte> content)
        {
            if (_fd >= 0) WriteFully(_fd, content, offset, _tmp);
            else RandomAccess.Write(_handle ?? throw new ObjectDisposedException(nameof(Replacement)), content, offset);
        }

        /// What was written at the offset, into the whole of into; false when the file is shorter.
        public bool Read(long offset, Span<byte> into) => _fd >= 0
            ? ReadFully(_fd, into, offset, _tmp)
            : ReadFully(_handle ?? throw new ObjectDisposedException(nameof(Replacement)), into, offset);

        /// Syncs the new file, renames it over the old one and syncs the folder.
        public void Commit()
        {
            if (_fd >= 0) CommitRaw();
            else
            {
                var handle = _handle ?? throw new ObjectDisposedException(nameof(Replacement));
                RandomAccess.FlushToDisk(handle);
                handle.Dispose();
                _handle = null;
                try
                {
                    File.Move(_tmp, Path, overwrite: true);
                }
                catch
                {
                    TryDelete(_tmp);
                    throw;
                }
            }
            SyncFolder(_dir);
        }

        // What FlushToDisk, Dispose and File.Move do, failing as they do.
        private void CommitRaw()
        {
            while (fsync(_fd) < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // A file system that cannot sync this file is no failure, as FlushToDisk has it.
                if (errno is ERoFs or EInval or ENotSup) break;
                if (errno != EIntr) throw Failure(errno, _tmp);
            }
            close(_fd);
            _fd = -1;
            if (rename(_tmp, Path) < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // A missing file is named by its own name, anything else by the place it was going to.
                var failure = Failure(errno, errno == ENoEnt ? _tmp : System.IO.Path.GetFullPath(Path));
                TryDelete(_tmp);
                throw failure;
            }
        }

        public void Dispose()
        {
            if (_fd >= 0)
            {
                close(_fd);
                _fd = -1;
            }
            else if (_handle != null)
            {
                _handle.Dispose();
                _handle = null;
            }
            else return;
            TryDelete(_tmp);
        }
    }

    /// A new file under a name no other file has, written and synced; the name chosen.
    public static string WriteNew(string pathStem, ReadOnlySpan<byte> content)
    {
        for (int n = 0; ; n++)
        {
            var name = n == 0 ? pathStem : $"{pathStem}-{n}";
            try
            {
                using (var fs = new FileStream(name, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    fs.Write(content);
                    fs.Flush(flushToDisk: true);
                }
                SyncFolder(Path.GetDirectoryName(Path.GetFullPath(name))!);
                return name;
            }
            catch (IOException) when (n < 100 && Path.Exists(name))
            {
                // taken: try the next name
            }
        }
    }

    /// Makes a rename or a removal in the folder survive a power cut.
    public static void SyncFolder(string dir)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = open(dir, ORdOnly | OCloExec);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for the next start */ }
    }

    /// What the file holds at the offset, into the whole of into; false when the file is shorter.
    internal static bool ReadFully(SafeFileHandle handle, Span<byte> into, long at)
    {
        while (!into.IsEmpty)
        {
            int n = RandomAccess.Read(handle, into, at);
            if (n <= 0) return false;
            into = into[n..];
            at += n;
        }
        return true;
    }

    // As RandomAccess.Write, on a descriptor.
    private static void WriteFully(int fd, ReadOnlySpan<byte> content, long at, string path)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(at);
        while (!content.IsEmpty)
        {
            nint n = pwrite(fd, content, (nuint)content.Length, at);
            if (n < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == EIntr) continue;
                throw Failure(errno, path);
            }
            content = content[(int)n..];
            at += n;
        }
    }

    // As ReadFully on a handle, on a descriptor.
    private static bool ReadFully(int fd, Span<byte> into, long at, string path)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(at);
        while (!into.IsEmpty)
        {
            nint n = pread(fd, into, (nuint)into.Length, at);
            if (n < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == EIntr) continue;
                throw Failure(errno, path);
            }
            if (n == 0) return false;
            into = into[(int)n..];
            at += n;
        }
        return true;
    }

    // The exception the framework's own file calls give for the error.
    private static Exception Failure(int errno, string path) => errno switch
    {
        EAccess or EPerm or EBadF => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        ENoEnt => new FileNotFoundException($"Could not find file '{path}'.", path),
        EExist => new IOException($"The file '{path}' already exists.", errno),
        ENameTooLong => new PathTooLongException($"The path '{path}' is too long, or a component of the specified path is too long."),
        _ => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'", errno),
    };

    private static FileKind KindOfMode(ReadOnlySpan<byte> statxBuffer) => (BitConverter.ToUInt16(statxBuffer[StatxModeOffset..]) & SIfMt) switch
    {
        SIfReg => FileKind.Regular,
        SIfDir => FileKind.Folder,
        SIfChr or SIfBlk => FileKind.Device,
        SIfIfo => FileKind.Fifo,
        SIfSock => FileKind.Socket,
        _ => FileKind.Other,
    };

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, Span<byte> buffer);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int create(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint pwrite(int fd, ReadOnlySpan<byte> buffer, nuint count, long offset);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint pread(int fd, Span<byte> buffer, nuint count, long offset);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int rename(string from, string to);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
