using System.Buffers;
using System.Text;
using System.Text.Json;

namespace ThirtyOne.Engine;

/// One JSON file of the game's, on the safe file layer: whatever the file holds, loading gives
/// either a document or nothing plus one warning, and a damaged file is never lost.
/// - Only a regular file (or a link to one) is read, set aside or replaced; anything else at the
///   path gives one warning and the file is not saved in this run.
/// - A file that cannot be used at all is set aside under a new name; a file that loses only a
///   part (a bad value, a bad entry) is copied aside before the first write drops that part.
/// - Every save is atomic and durable (SafeFile.WriteAtomic) and lands beside a link's target,
///   so the link survives; a save that fails is tried again at the next change and at exit.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The writer only writes into a managed buffer; disposing it would only flush.")]
public sealed class JsonStore
{
    public const long MaxBytes = 1 << 20;
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ILog _log;
    private readonly string _what;
    private readonly SaveStatus _status;
    private readonly string? _movedFrom;
    private byte[]? _read;
    private ReadOnlyMemory<byte>? _pending;
    // Every save writes into the same buffer through the same writer: a save makes no garbage.
    private readonly ArrayBufferWriter<byte> _out = new();
    private Utf8JsonWriter? _writer;
    private readonly SafeFile.Rewriter _rewriter = new();
    private bool _off;
    private bool _warnedWrite;

    /// what: the file's name in warnings ("preferences", "leaderboard").
    /// status: shared by the run's files; movedFrom: where an older version kept this file, moved in
    /// at the first load (the new file is written and synced before the old one is removed).
    public JsonStore(string path, ILog log, string what, SaveStatus? status = null, string? movedFrom = null)
    {
        Path = path;
        _log = log;
        _what = what;
        _status = status ?? new SaveStatus();
        _movedFrom = movedFrom;
        _status.Track(this);
    }

    public string Path { get; }

    /// Whether saves can happen at all in this run.
    public bool Saves => !_off && _status.Off == null;

    /// The parsed document, or null when there is none or it could not be used (then warned once).
    public JsonElement? Load()
    {
        if (_movedFrom != null && Kind(Path) == FileKind.Missing && Kind(_movedFrom) != FileKind.Missing)
            return MoveIn(_movedFrom);
        FileKind kind;
        try
        {
            kind = SafeFile.KindOf(Path);
        }
        catch (IOException e)
        {
            TurnOff($"cannot read {Path} ({e.Message}); using defaults and not saving");
            return null;
        }
        if (kind == FileKind.Missing || _off) return null;
        if (kind != FileKind.Regular)
        {
            TurnOff($"{Path} is {SafeFile.Describe(kind)}, not a file; not reading or saving it");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadBounded(Path, MaxBytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (NotAFileException e)
        {
            TurnOff($"{e.Message}; not reading or saving it");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not ours to overwrite: keep the file and run on defaults without saving.
            TurnOff($"cannot read {Path} ({e.Message}); using defaults and not saving");
            return null;
        }
        if (bytes.Length > MaxBytes)
        {
            SetAside($"it is larger than {MaxBytes} bytes");
            return null;
        }
        _read = bytes;
        var text = bytes.AsMemory();
        if (bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        try
        {
            StrictUtf8.GetCharCount(text.Span);
        }
        catch (DecoderFallbackException)
        {
            SetAside("it is not UTF-8 text");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            SetAside("it is not valid JSON");
            return null;
        }
    }

    /// The file cannot be used at all: it is moved out of the way under a new name, one warning says where.
    public void SetAside(string reason)
    {
        var target = SafeFile.Target(Path);
        try
        {
            var aside = AsideName(target);
            for (int n = 1; Taken(aside); n++) aside = $"{AsideName(target)}-{n}";
            File.Move(target, aside, overwrite: false);
            SafeFile.SyncFolder(System.IO.Path.GetDirectoryName(target)!);
            _read = null;
            _log.Warn($"{_what}: {Path} is damaged ({reason}); kept as {aside}, using defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TurnOff($"{Path} is damaged ({reason}) and cannot be moved aside; using defaults and not saving");
        }
    }

    /// Part of the file cannot be used (reason names it) and the rest can: the file as it was is
    /// copied aside now, before a save drops that part, and one warning says where.
    public void KeepCopy(string reason)
    {
        if (_read == null) return;
        try
        {
            var copy = SafeFile.WriteNew(AsideName(SafeFile.Target(Path)), _read);
            _read = null;
            _log.Warn($"{_what}: {Path} has damaged parts ({reason}); the good values are kept, the file as it was is kept as {copy}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TurnOff($"{Path} has damaged parts ({reason}) and no copy of it can be kept; not saving it");
        }
    }

    /// Writes the document write makes of state; false when it could not be written (tried again at
    /// the next save or Retry).
    public bool Save<T>(T state, Action<Utf8JsonWriter, T> write)
    {
        _out.ResetWrittenCount();
        if (_writer == null) _writer = new Utf8JsonWriter(_out, new JsonWriterOptions { Indented = true });
        else _writer.Reset(_out);
        write(_writer, state);
        _writer.Flush();
        return Save(_out.WrittenMemory);
    }

    public bool Save(ReadOnlyMemory<byte> content)
    {
        _pending = content;
        return Retry();
    }

    /// Writes the latest content that could not be written yet; true when nothing is left unwritten.
    public bool Retry()
    {
        if (_pending == null) return true;
        if (!Saves)
        {
            _status.Report(this, saved: false);
            return false;
        }
        try
        {
            _rewriter.Write(SafeFile.Target(Path), _pending.Value.Span);
            _pending = null;
            _warnedWrite = false;
            _status.Report(this, saved: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warnedWrite) _log.Warn($"{_what}: cannot save {Path} ({e.Message}); trying again at the next change");
            _warnedWrite = true;
            _status.Report(this, saved: false);
            return false;
        }
    }

    /// A string value, or false for another kind of value or text that is not valid Unicode (a lone surrogate).
    public static bool TryText(JsonElement element, out string text)
    {
        text = "";
        if (element.ValueKind != JsonValueKind.String) return false;
        try
        {
            var s = element.GetString()!;
            if (!IsValidUnicode(s)) return false;
            text = s;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// A property's name, or false when it is not valid Unicode.
    public static bool TryName(JsonProperty property, out string name)
    {
        name = "";
        try
        {
            var s = property.Name;
            if (!IsValidUnicode(s)) return false;
            name = s;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool IsValidUnicode(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    /// The old file is read (and set aside if damaged, as at its old place), written here, synced,
    /// and only then removed.
    private JsonElement? MoveIn(string oldPath)
    {
        var old = new JsonStore(oldPath, _log, _what);
        var doc = old.Load();
        if (doc == null || old._read == null) return doc;
        _read = old._read;
        try
        {
            SafeFile.WriteAtomic(SafeFile.Target(Path), old._read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"{_what}: cannot move {oldPath} to {Path} ({e.Message}); trying again at the next start");
            return doc;
        }
        SafeFile.TryDelete(oldPath);
        SafeFile.SyncFolder(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(oldPath))!);
        _log.Log($"{_what}: moved {oldPath} to {Path}");
        return doc;
    }

    private void TurnOff(string line)
    {
        _off = true;
        _log.Warn($"{_what}: {line}");
    }

    private static FileKind Kind(string path)
    {
        try { return SafeFile.KindOf(path); }
        catch (IOException) { return FileKind.Other; }
    }

    private static bool Taken(string path) => System.IO.Path.Exists(path) || new FileInfo(path).LinkTarget != null;

    private static string AsideName(string target) => $"{target}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
}
