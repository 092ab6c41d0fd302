using ThirtyOne.Engine;

namespace ThirtyOne.Desktop;

/// The run's log file; warnings also go to the console. Raylib's audio thread writes here too.
internal sealed class FileLog : ILog, IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _writer;

    private FileLog(StreamWriter? writer) => _writer = writer;

    /// Opens a fresh log, keeping the previous run's as ".old" (a crash report survives a restart).
    /// When the file cannot be opened, one warning is printed and lines go nowhere.
    public static FileLog Open(string? path)
    {
        if (path == null) return new FileLog(null);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path)) File.Move(path, path + ".old", overwrite: true);
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            return new FileLog(writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var log = new FileLog(null);
            log.Warn($"cannot open the log file {path} ({e.Message}); not logging");
            return log;
        }
    }

    public void Log(string line)
    {
        lock (_gate)
        {
            if (_writer == null) return;
            try { _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}"); }
            catch (IOException e)
            {
                _writer = null;
                Console.Error.WriteLine($"thirty-one: cannot write the log file ({e.Message}); not logging");
            }
        }
    }

    public void Warn(string line)
    {
        Console.Error.WriteLine("thirty-one: " + line);
        Log("warning: " + line);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
