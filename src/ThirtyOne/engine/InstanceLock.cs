using System.Globalization;
using System.Text;

namespace ThirtyOne.Engine;

/// One running game per set of files. The lock is the system's own file lock, held while the
/// file is open, so it ends with its process however that ends (no stale lock to clear).
public sealed class InstanceLock : IDisposable
{
    private readonly FileStream _file;

    private InstanceLock(FileStream file) => _file = file;

    /// The lock, or null when another process holds it (then ownerPid is its pid when known).
    /// Throws IOException when the lock file cannot be made at all.
    public static InstanceLock? TryTake(string path, out int? ownerPid)
    {
        ownerPid = null;
        var kind = SafeFile.KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular)) throw new NotAFileException(path, kind);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            file.Flush();
            return new InstanceLock(file);
        }
        catch (IOException) when (SafeFile.KindOf(path) == FileKind.Regular)
        {
            ownerPid = ReadPid(path);
            return null;
        }
    }

    private static int? ReadPid(string path)
    {
        try
        {
            var text = Encoding.ASCII.GetString(SafeFile.ReadBounded(path, 32)).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
