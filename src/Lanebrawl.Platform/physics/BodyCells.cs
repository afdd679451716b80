using System.Numerics;

namespace Lanebrawl.Platform.Physics;

/// <summary>
/// This step's colliders with a body in a uniform grid, by their place in the step's list. The table of cells
/// is kept from step to step and each cell is stamped with the step that filled it, so a cell of an earlier
/// step counts as empty: nothing is cleared, and once warm nothing is allocated. A collider covering more than
/// <see cref="StaticCells.MaxCellsPerItem"/> cells is kept apart and met by every query.
/// </summary>
internal sealed class BodyCells
{
    private long[] _keys = new long[256];
    private int[] _heads = new int[256];
    private int[] _stamps = new int[256];
    private int _used;
    private int _usedNow;
    private int _stamp;

    // This step's entries: the item, the next entry of the same cell, and the cell's key.
    private int[] _next = new int[256];
    private int[] _item = new int[256];
    private long[] _entryKey = new long[256];
    private int _entries;
    private readonly List<int> _large = new();

    private int[] _marks = new int[64];
    private int _mark;

    public void Begin(int items)
    {
        _entries = 0;
        _usedNow = 0;
        _large.Clear();
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _used = 0;
            _stamp = 1;
        }
        if (_marks.Length < items)
        {
            _marks = new int[Math.Max(items, _marks.Length * 2)];
            _mark = 0;
        }
    }

    public void Insert(int item, Vector3 min, Vector3 max)
    {
        StaticCells.Range(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > StaticCells.MaxCellsPerItem)
        {
            _large.Add(item);
            return;
        }
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            long key = StaticCells.Key(x, y, z);
            ref int head = ref Head(key);
            if (_entries == _next.Length)
            {
                Array.Resize(ref _next, _entries * 2);
                Array.Resize(ref _item, _entries * 2);
                Array.Resize(ref _entryKey, _entries * 2);
            }
            int e = _entries++;
            _item[e] = item;
            _entryKey[e] = key;
            _next[e] = head;
            head = e;
        }
    }

    /// <summary>
    /// The items other than <paramref name="self"/> whose cells meet the box, each once, large ones included; every item when
    /// the box covers too many cells to look them up.
    /// </summary>
    public void Query(int self, int count, Vector3 min, Vector3 max, List<int> into)
    {
        into.Clear();
        if (++_mark == int.MaxValue)
        {
            Array.Clear(_marks);
            _mark = 1;
        }
        _marks[self] = _mark;
        StaticCells.Range(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > StaticCells.MaxCellsPerItem * 4)
        {
            for (int i = 0; i < count; i++) Take(i, into);
            return;
        }
        int mask = _keys.Length - 1;
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            long key = StaticCells.Key(x, y, z);
            for (int s = StaticCells.Slot(key, mask); _stamps[s] != 0; s = (s + 1) & mask)
            {
                if (_keys[s] != key) continue;
                if (_stamps[s] == _stamp)
                    for (int e = _heads[s]; e >= 0; e = _next[e]) Take(_item[e], into);
                break;
            }
        }
        for (int i = 0; i < _large.Count; i++) Take(_large[i], into);
    }

    private void Take(int item, List<int> into)
    {
        if (_marks[item] == _mark) return;
        _marks[item] = _mark;
        into.Add(item);
    }

    /// <summary>The head of a cell's entries for this step: a cell last filled in an earlier step starts empty.</summary>
    private ref int Head(long key)
    {
        int mask = _keys.Length - 1;
        int s = StaticCells.Slot(key, mask);
        for (; _stamps[s] != 0; s = (s + 1) & mask)
        {
            if (_keys[s] != key) continue;
            if (_stamps[s] != _stamp)
            {
                _stamps[s] = _stamp;
                _heads[s] = -1;
                _usedNow++;
            }
            return ref _heads[s];
        }
        if (2 * (_used + 1) > _keys.Length)
        {
            // Full of cells: keep only this step's, in a table grown when they alone fill a good part of it.
            Rebuild(4 * (_usedNow + 1) > _keys.Length ? _keys.Length * 2 : _keys.Length);
            return ref Head(key);
        }
        _used++;
        _usedNow++;
        _keys[s] = key;
        _stamps[s] = _stamp;
        _heads[s] = -1;
        return ref _heads[s];
    }

    private void Rebuild(int size)
    {
        if (size != _keys.Length)
        {
            _keys = new long[size];
            _heads = new int[size];
            _stamps = new int[size];
        }
        else
        {
            Array.Clear(_stamps);
        }
        _used = 0;
        _usedNow = 0;
        int entries = _entries;
        _entries = 0;
        for (int e = 0; e < entries; e++)
        {
            ref int head = ref Head(_entryKey[e]);
            _next[e] = head;
            head = e;
        }
        _entries = entries;
    }
}
