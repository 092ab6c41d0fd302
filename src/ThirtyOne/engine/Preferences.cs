using System.Text.Json;

namespace ThirtyOne.Engine;

/// Persistent integer and string values by key.
public interface IPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool TryGetInt(string key, out int value);
}

/// Values kept in memory only.
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, object> Values = new();

    public bool HasKey(string key) => Values.ContainsKey(key);

    public bool TryGetInt(string key, out int value)
    {
        if (Values.TryGetValue(key, out var v) && v is int i) { value = i; return true; }
        value = 0;
        return false;
    }

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        if (Values.TryGetValue(key, out var old) && old is int i && i == value) return;
        Values[key] = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        if (Values.TryGetValue(key, out var old) && old is string s && s == value) return;
        Values[key] = value;
        Changed();
    }

    protected virtual void Changed() { }
}

/// Values in one JSON object file, rewritten whole through a temporary file on every change.
/// A damaged file is kept aside and the game goes on with defaults.
public sealed class FilePreferences : MemoryPreferences
{
    private readonly JsonStore _store;

    /// schema: the type (int or string) each known key must have; other values are dropped.
    public FilePreferences(string path, IReadOnlyDictionary<string, Type> schema, ILog log)
    {
        _store = new JsonStore(path, log, "preferences");
        var doc = _store.Load();
        if (doc == null) return;
        if (doc.Value.ValueKind != JsonValueKind.Object)
        {
            _store.SetAside("it is not a JSON object");
            return;
        }
        foreach (var prop in doc.Value.EnumerateObject())
        {
            object? value = prop.Value.ValueKind switch
            {
                JsonValueKind.Number when prop.Value.TryGetInt32(out var i) => i,
                JsonValueKind.String => prop.Value.GetString(),
                _ => null,
            };
            bool fits = value != null && (!schema.TryGetValue(prop.Name, out var type) || type == value.GetType());
            if (fits) Values[prop.Name] = value!;
            else log.Warn($"preferences: ignoring bad value for \"{prop.Name}\" in {path}");
        }
    }

    public string Path => _store.Path;

    protected override void Changed()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in Values)
            {
                if (value is int i) writer.WriteNumber(key, i);
                else writer.WriteString(key, (string)value);
            }
            writer.WriteEndObject();
        }
        _store.Save(buffer.ToArray());
    }
}

/// One JSON file written atomically; reading it tolerates every kind of damage.
public sealed class JsonStore
{
    public const long MaxBytes = 1 << 20;
    private readonly ILog _log;
    private readonly string _what;
    private bool _readOnly;
    private bool _warnedWrite;

    public JsonStore(string path, ILog log, string what)
    {
        Path = path;
        _log = log;
        _what = what;
    }

    public string Path { get; }

    /// The parsed document, or null when there is none or it could not be used (then warned once).
    public JsonElement? Load()
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists) return null;
            if (info.Length > MaxBytes)
            {
                SetAside($"it is larger than {MaxBytes} bytes");
                return null;
            }
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not ours to overwrite: keep the file and run on defaults without saving.
            _readOnly = true;
            _log.Warn($"{_what}: cannot read {Path} ({e.Message}); using defaults and not saving");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            SetAside("it is not valid JSON");
            return null;
        }
    }

    /// Moves a damaged file out of the way so that the next save starts afresh.
    public void SetAside(string reason)
    {
        var aside = $"{Path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{Path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}-{n}";
        try
        {
            File.Move(Path, aside, overwrite: false);
            _log.Warn($"{_what}: {Path} is damaged ({reason}); kept as {aside}, using defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _readOnly = true;
            _log.Warn($"{_what}: {Path} is damaged ({reason}) and cannot be moved aside; using defaults and not saving");
        }
    }

    /// Temporary file, flushed to disk, then renamed over the old one: a kill leaves old or new.
    public void Save(byte[] content)
    {
        if (_readOnly) return;
        var tmp = Path + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
            _warnedWrite = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warnedWrite) _log.Warn($"{_what}: cannot save {Path} ({e.Message}); changes are kept until exit only");
            _warnedWrite = true;
            try { File.Delete(tmp); } catch (Exception) { /* nothing more to do */ }
        }
    }
}
