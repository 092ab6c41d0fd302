using System.Collections;
using System.Runtime.InteropServices;
using ThirtyOne.Engine;

namespace ThirtyOne.Rules;

/// A map whose entries live in slots: new keys take the most recently freed slot first,
/// iteration walks the slots in order. The first entry is therefore part of the game's rules.
public class SlotMap<TKey, TValue> : IEnumerable<KeyValuePair<TKey, TValue>> where TKey : notnull
{
    private readonly List<Slot> _slots;
    private readonly Dictionary<TKey, int> _index;
    private readonly Stack<int> _freed;

    private struct Slot
    {
        public TKey Key;
        public TValue Value;
        public bool Used;
    }

    public SlotMap() : this(0) { }

    /// Room for as many entries as the map ever holds: filling it never grows it.
    public SlotMap(int capacity)
    {
        _slots = new(capacity);
        _index = new(capacity);
        _freed = new(capacity);
    }

    /// A copy iterates like the original and has no freed slots.
    public SlotMap(SlotMap<TKey, TValue> other) : this(0)
    {
        foreach (var (k, v) in other) Add(k, v);
    }

    public int Count => _index.Count;

    /// Bumped by every change, so a reader can tell whether the map moved since it last looked.
    public long Version { get; private set; }

    public bool ContainsKey(TKey key) => _index.ContainsKey(key);

    public void Add(TKey key, TValue value)
    {
        if (_index.ContainsKey(key)) throw new ArgumentException($"key {key} is already in the map");
        int slot;
        if (_freed.Count > 0)
        {
            slot = _freed.Pop();
            _slots[slot] = new Slot { Key = key, Value = value, Used = true };
        }
        else
        {
            slot = _slots.Count;
            _slots.Add(new Slot { Key = key, Value = value, Used = true });
        }
        _index[key] = slot;
        Version++;
    }

    public TValue this[TKey key]
    {
        get => _slots[_index[key]].Value;
        set
        {
            if (_index.TryGetValue(key, out var slot))
            {
                _slots[slot] = new Slot { Key = key, Value = value, Used = true };
                Version++;
            }
            else Add(key, value);
        }
    }

    public bool TryGetValue(TKey key, out TValue value)
    {
        if (_index.TryGetValue(key, out var slot))
        {
            value = _slots[slot].Value;
            return true;
        }
        value = default!;
        return false;
    }

    public bool Remove(TKey key)
    {
        if (!_index.Remove(key, out var slot)) return false;
        _slots[slot] = default;
        _freed.Push(slot);
        Version++;
        return true;
    }

    public void Clear()
    {
        _slots.Clear();
        _index.Clear();
        _freed.Clear();
        Version++;
    }

    public KeyValuePair<TKey, TValue> First()
    {
        foreach (var entry in this) return entry;
        throw new InvalidOperationException("the map is empty");
    }

    public TKey FirstKey() => First().Key;
    public TValue FirstValue() => First().Value;

    /// <summary>The keys in iteration order, written into the start of a buffer at least Count long.</summary>
    public Span<TKey> KeysInto(Span<TKey> buffer)
    {
        int n = 0;
        foreach (var (k, _) in this) buffer[n++] = k;
        return buffer[..n];
    }

    public List<TKey> Keys()
    {
        var keys = new List<TKey>(Count);
        foreach (var (k, _) in this) keys.Add(k);
        return keys;
    }

    public List<TValue> Values()
    {
        var values = new List<TValue>(Count);
        foreach (var (_, v) in this) values.Add(v);
        return values;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private readonly SlotMap<TKey, TValue> _map;
        private int _i;

        internal Enumerator(SlotMap<TKey, TValue> map)
        {
            _map = map;
            _i = -1;
        }

        // The slots are read in place: the list's indexer copies the whole slot at every read.
        public readonly KeyValuePair<TKey, TValue> Current
        {
            get
            {
                ref readonly var slot = ref CollectionsMarshal.AsSpan(_map._slots)[_i];
                return new(slot.Key, slot.Value);
            }
        }
        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var slots = CollectionsMarshal.AsSpan(_map._slots);
            while (++_i < slots.Length)
                if (slots[_i].Used) return true;
            return false;
        }

        public void Reset() => _i = -1;
        public readonly void Dispose() { }
    }
}

/// Card id to card object: the hands, the flop, the deck, the discard pile and the selections.
public sealed class CardMap : SlotMap<int, GameObject>
{
    public CardMap() { }
    public CardMap(int capacity) : base(capacity) { }
    public CardMap(CardMap other) : base(other) { }
}

public static class Extensions
{
    /// Sets every entry of second into first, in second's order.
    public static void Append<TKey, TValue>(this SlotMap<TKey, TValue> first, SlotMap<TKey, TValue> second) where TKey : notnull
    {
        foreach (var (k, v) in second) first[k] = v;
    }

    /// Removes every id of second from first, in second's order.
    public static void RemoveAt<TKey, TValue>(this SlotMap<TKey, TValue> first, SlotMap<TKey, TValue> second) where TKey : notnull
    {
        foreach (var (k, _) in second) first.Remove(k);
    }
}

public static class Extenshion
{
    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        foreach (var item in sequence) action(item);
    }
}
