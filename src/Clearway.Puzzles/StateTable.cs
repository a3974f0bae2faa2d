using System.Runtime.CompilerServices;

namespace Clearway.Puzzles;

/// <summary>
/// Open-addressing map from packed state to its index in the search order. Purpose-built
/// because the search spends most of its time here: key and value share a slot so a probe costs
/// one cache line, and there is no per-entry object or hashing indirection. A slot belongs to the
/// current search only if it carries the current stamp, so clearing is O(1): the generator runs
/// millions of small searches after the odd large one, and refilling a big table each time
/// would cost more than the searches.
/// </summary>
internal sealed class StateTable
{
    private struct Entry
    {
        public ulong Key;
        public int Value;
        public uint Stamp;
    }

    private uint _stamp = 1;

    private Entry[] _entries;
    private int _shift;
    private int _count;
    private int _limit;

    public StateTable(int capacityPow2 = 1 << 12)
    {
        _entries = null!;
        Allocate(capacityPow2);
    }

    public int Count => _count;

    private void Allocate(int capacity)
    {
        _entries = new Entry[capacity];
        _stamp = 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)capacity);
        _limit = capacity / 2;
        _count = 0;
    }

    /// <summary>Empties the table, keeping the storage unless it grew far beyond the usual need.</summary>
    public void Clear()
    {
        if (_entries.Length > (1 << 22))
            Allocate(1 << 12);
        else if (++_stamp == 0)
            Allocate(_entries.Length);
        _count = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Slot(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);

    /// <summary>Adds the key with the value unless present; returns the stored value either way
    /// and whether it was newly added.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryAdd(ulong key, int value, out int stored)
    {
        Entry[] entries = _entries;
        int mask = entries.Length - 1;
        int i = Slot(key);
        while (true)
        {
            ref Entry e = ref entries[i];
            if (e.Stamp != _stamp)
            {
                e.Key = key;
                e.Value = value;
                e.Stamp = _stamp;
                stored = value;
                if (++_count > _limit)
                    Grow();
                return true;
            }

            if (e.Key == key)
            {
                stored = e.Value;
                return false;
            }

            i = (i + 1) & mask;
        }
    }

    public bool TryGet(ulong key, out int value)
    {
        Entry[] entries = _entries;
        int mask = entries.Length - 1;
        int i = Slot(key);
        while (true)
        {
            ref Entry e = ref entries[i];
            if (e.Stamp != _stamp)
            {
                value = -1;
                return false;
            }

            if (e.Key == key)
            {
                value = e.Value;
                return true;
            }

            i = (i + 1) & mask;
        }
    }

    private void Grow()
    {
        Entry[] old = _entries;
        uint oldStamp = _stamp;
        int count = _count;
        Allocate(old.Length * 2);
        int mask = _entries.Length - 1;
        foreach (var e in old)
        {
            if (e.Stamp != oldStamp)
                continue;
            int i = Slot(e.Key);
            while (_entries[i].Stamp == _stamp)
                i = (i + 1) & mask;
            _entries[i] = e with { Stamp = _stamp };
        }

        _count = count;
    }
}

/// <summary>
/// Membership-only variant for the solver, which keeps parents in its queue and needs no value:
/// half the bytes per slot keeps twice as many positions in cache.
/// </summary>
internal sealed class StateSet
{
    private const ulong Empty = ulong.MaxValue;
    private ulong[] _keys;
    private int _shift;
    private int _count;
    private int _limit;

    public StateSet(int capacityPow2 = 1 << 12)
    {
        _keys = null!;
        Allocate(capacityPow2);
    }

    public int Count => _count;

    private void Allocate(int capacity)
    {
        _keys = new ulong[capacity];
        Array.Fill(_keys, Empty);
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)capacity);
        _limit = capacity / 2;
        _count = 0;
    }

    /// <summary>
    /// Empties the set. Storage far larger than the last search needed is given back, so that
    /// one big search does not make every later small one pay for refilling it.
    /// </summary>
    public void Clear()
    {
        int needed = 1 << 12;
        while (needed < _count * 4)
            needed <<= 1;
        if (_keys.Length > needed * 4)
            Allocate(needed);
        else if (_count > 0)
            Array.Fill(_keys, Empty);
        _count = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Add(ulong key)
    {
        ulong[] keys = _keys;
        int mask = keys.Length - 1;
        int i = (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);
        while (true)
        {
            ulong k = keys[i];
            if (k == key)
                return false;
            if (k == Empty)
            {
                keys[i] = key;
                if (++_count > _limit)
                    Grow();
                return true;
            }

            i = (i + 1) & mask;
        }
    }

    /// <summary>
    /// Adds each of <paramref name="n"/> keys in order and writes those that were new to
    /// <paramref name="fresh"/> (which may be <paramref name="candidates"/> itself); returns how many.
    /// </summary>
    public unsafe int AddAll(ulong* candidates, int n, ulong* fresh)
    {
        // Whether a key is new is as good as random to the branch predictor (about one in four
        // is), so the outcome is counted rather than branched on: the slot is written either way
        // (with the same key when it was there) and every key is written out, the count moving
        // on only for new ones. Only running into another key's slot branches.
        int m = 0;
        ulong[] table = _keys;
        int mask = table.Length - 1;
        for (int j = 0; j < n; j++)
        {
            ulong c = candidates[j];
            int i = (int)((c * 0x9E3779B97F4A7C15UL) >> _shift);
            ulong k;
            while (((k = table[i]) != c) & (k != Empty))
                i = (i + 1) & mask;
            table[i] = c;
            int isNew = k == Empty ? 1 : 0;
            fresh[m] = c;
            m += isNew;
            _count += isNew;
            if (_count > _limit)
            {
                Grow();
                table = _keys;
                mask = table.Length - 1;
            }
        }

        return m;
    }

    private void Grow()
    {
        ulong[] old = _keys;
        int count = _count;
        Allocate(old.Length * 2);
        int mask = _keys.Length - 1;
        foreach (ulong key in old)
        {
            if (key == Empty)
                continue;
            int i = (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);
            while (_keys[i] != Empty)
                i = (i + 1) & mask;
            _keys[i] = key;
        }

        _count = count;
    }
}
