/*
 * Two parallel lists hold keys and values in insertion order, and a dictionary maps each key to
 * its position in both. Lookups by type go through the dictionary, while positional access and
 * enumeration read the lists directly. Nothing removes or reorders entries, so a position stays
 * valid once given.
 */
using System.Collections;

/// <summary>
/// A map keyed by type that enumerates in the order keys were first inserted; replacing a value keeps its key's
/// place. Registry order decides which manager wins a lookup, so it must not depend on hashing.
/// </summary>
public sealed class TypeMap<TValue> : IEnumerable<KeyValuePair<Type, TValue>>
{
    private readonly Dictionary<Type, int> _index = new();
    private readonly List<Type> _keys = new();
    private readonly List<TValue> _values = new();

    public int Count => _keys.Count;

    public TValue this[Type key]
    {
        get => _index.TryGetValue(key, out int i) ? _values[i] : throw new KeyNotFoundException(key.FullName);
        set
        {
            if (_index.TryGetValue(key, out int i)) _values[i] = value;
            else
            {
                // The count before the append is the new key's position, so this must precede the
                // list additions: with two entries stored, the third gets 2.
                _index.Add(key, _keys.Count);
                _keys.Add(key);
                _values.Add(value);
            }
        }
    }

    public bool ContainsKey(Type key) => _index.ContainsKey(key);

    public bool TryGetValue(Type key, out TValue value)
    {
        if (_index.TryGetValue(key, out int i)) { value = _values[i]; return true; }
        value = default!;
        return false;
    }

    public Type KeyAt(int position) => _keys[position];
    public TValue ValueAt(int position) => _values[position];
    public IReadOnlyList<Type> Keys => _keys;
    public IReadOnlyList<TValue> Values => _values;

    /// <summary>
    /// A foreach over the map itself uses this struct without allocating; the interface versions
    /// below box it.
    /// </summary>
    public Enumerator GetEnumerator() => new(this);
    IEnumerator<KeyValuePair<Type, TValue>> IEnumerable<KeyValuePair<Type, TValue>>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<KeyValuePair<Type, TValue>>
    {
        private readonly TypeMap<TValue> _map;
        private int _i;

        internal Enumerator(TypeMap<TValue> map) { _map = map; _i = -1; }

        public KeyValuePair<Type, TValue> Current => new(_map._keys[_i], _map._values[_i]);
        object IEnumerator.Current => Current;
        /// <summary>
        /// The count is read afresh at each step, so entries added during a loop are visited too,
        /// instead of raising an exception.
        /// </summary>
        public bool MoveNext() => ++_i < _map._keys.Count;
        public void Reset() => _i = -1;
        public void Dispose() { }
    }
}
