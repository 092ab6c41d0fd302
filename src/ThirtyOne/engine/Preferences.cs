using System.Runtime.CompilerServices;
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

    /// Bumped by every write that changed a value: a reader polling a value can skip its lookup while this stands still.
    long Writes { get; }
}

/// Values kept in memory only.
public class MemoryPreferences : IPreferences
{
    // Strings, and ints each in a box of its own that later writes change in place: the rating
    // changes at every game, and a new box each time was garbage.
    protected readonly Dictionary<string, object> Values = new();
    // Boxes made ahead for ints not stored yet: the first write of such a key (the count of
    // restarts, after the first game) then makes none.
    private readonly Stack<StrongBox<int>> _spareBoxes = new();

    protected void KeepBoxes(int count)
    {
        for (int i = 0; i < count; i++) _spareBoxes.Push(new StrongBox<int>());
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public long Writes { get; private set; }

    public bool TryGetInt(string key, out int value)
    {
        if (Values.TryGetValue(key, out var v) && v is StrongBox<int> box) { value = box.Value; return true; }
        value = 0;
        return false;
    }

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        if (Values.TryGetValue(key, out var old) && old is StrongBox<int> box)
        {
            if (box.Value == value) return;
            box.Value = value;
        }
        else if (_spareBoxes.TryPop(out var spare))
        {
            spare.Value = value;
            Values[key] = spare;
        }
        else Values[key] = new StrongBox<int>(value);
        Writes++;
        Changed();
    }

    public void SetString(string key, string value)
    {
        if (Values.TryGetValue(key, out var old) && old is string s && s == value) return;
        Values[key] = value;
        Writes++;
        Changed();
    }

    protected virtual void Changed() { }
}

/// Values in one JSON object file, rewritten whole on every change (see JsonStore).
/// A damaged file is kept aside and the game goes on with defaults; a file with some bad values
/// keeps the good ones, and a copy of it as it was is kept before the first save.
public sealed class FilePreferences : MemoryPreferences
{
    private readonly JsonStore _store;

    /// schema: the type (int or string) each known key must have; other values are dropped.
    public FilePreferences(string path, IReadOnlyDictionary<string, Type> schema, ILog log)
        : this(new JsonStore(path, log, "preferences"), schema)
    {
    }

    public FilePreferences(JsonStore store, IReadOnlyDictionary<string, Type> schema)
    {
        _store = store;
        KeepBoxes(schema.Values.Count(type => type == typeof(int)));
        var doc = _store.Load();
        if (doc == null) return;
        if (doc.Value.ValueKind != JsonValueKind.Object)
        {
            _store.SetAside("it is not a JSON object");
            return;
        }
        var dropped = new List<string>();
        foreach (var prop in doc.Value.EnumerateObject())
        {
            if (!JsonStore.TryName(prop, out var name))
            {
                dropped.Add("a name that is not text");
                continue;
            }
            object? value = prop.Value.ValueKind switch
            {
                JsonValueKind.Number when prop.Value.TryGetInt32(out var i) => i,
                JsonValueKind.String when JsonStore.TryText(prop.Value, out var s) => s,
                _ => null,
            };
            bool fits = value != null && (!schema.TryGetValue(name, out var type) || type == value.GetType());
            if (fits) Values[name] = value is int number ? new StrongBox<int>(number) : value!;
            else dropped.Add($"\"{name}\"");
        }
        if (dropped.Count > 0) _store.KeepCopy("bad value for " + string.Join(", ", dropped.Distinct()));
    }

    public string Path => _store.Path;

    protected override void Changed() => _store.Save(Values, static (writer, values) =>
    {
        writer.WriteStartObject();
        foreach (var (key, value) in values)
        {
            if (value is StrongBox<int> box) writer.WriteNumber(key, box.Value);
            else writer.WriteString(key, (string)value);
        }
        writer.WriteEndObject();
    });
}
