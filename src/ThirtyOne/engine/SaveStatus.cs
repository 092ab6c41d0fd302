namespace ThirtyOne.Engine;

/// What the stored files of one run share: whether saving is allowed at all, and whether the
/// latest change of any of them could not be written (the window tells the player).
public sealed class SaveStatus
{
    private readonly object _gate = new();
    private readonly HashSet<JsonStore> _failing = new();
    private readonly List<JsonStore> _stores = new();

    /// Why nothing is saved in this run (no home folder, another window on the same files), or null.
    public string? Off { get; private set; }
    /// Another window of the game holds the files; this one plays without saving.
    public bool AnotherWindow { get; private set; }

    public bool Failing
    {
        get { lock (_gate) return _failing.Count > 0; }
    }

    /// Counts every change of Off or Failing, so a notice can follow it cheaply.
    public int Version { get; private set; }

    public void TurnOff(string reason, bool anotherWindow = false)
    {
        lock (_gate)
        {
            Off = reason;
            AnotherWindow = anotherWindow;
            Version++;
        }
    }

    /// Writes again every change that could not be written (done once more at exit).
    public void RetryAll()
    {
        JsonStore[] stores;
        lock (_gate) stores = _stores.ToArray();
        foreach (var store in stores) store.Retry();
    }

    internal void Track(JsonStore store)
    {
        lock (_gate) _stores.Add(store);
    }

    internal void Report(JsonStore store, bool saved)
    {
        lock (_gate)
        {
            bool changed = saved ? _failing.Remove(store) : _failing.Add(store);
            if (changed) Version++;
        }
    }
}
