/*
 * Finds items near a box by filing each one under the cells it covers. The dictionary maps a
 * packed cell key to the newest entry of that cell, and two parallel arrays hold each entry's item
 * and the next entry of the same cell, ending at -1. Clear must come before a round of Insert
 * calls, with a count above every item index used, because it sizes and resets the large flags.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Lanebrawl.Platform;

/// <summary>
/// A uniform grid over world boxes, hashed by cell, rebuilt each step without allocating once warm.
/// An item covering more than <see cref="MaxCellsPerItem"/> cells (a long floor, a side wall) is kept
/// apart as a large item and tested against everything instead.
/// </summary>
internal sealed class BroadPhaseGrid
{
    public const float CellSize = 4f;
    public const int MaxCellsPerItem = 64;
    private const float InvCell = 1f / CellSize;
    /// <summary>
    /// Shifts cell numbers from -1048576..1048575 to 0..2097151, which fits the 21 bits each axis
    /// has in a key.
    /// </summary>
    private const int Offset = 1 << 20;

    private readonly Dictionary<long, int> _heads = new(KeyHasher.Instance);
    private readonly List<int> _large = new();
    private int[] _next = new int[256];
    private int[] _item = new int[256];
    private bool[] _isLarge = new bool[64];
    private int _entries;

    public Dictionary<long, int> Buckets => _heads;

    public List<int> Large => _large;

    public void Clear(int itemCount)
    {
        _heads.Clear();
        _large.Clear();
        // Old entries stay in the arrays but can't be reached once the heads are gone.
        _entries = 0;
        if (_isLarge.Length < itemCount) _isLarge = new bool[Math.Max(itemCount, _isLarge.Length * 2)];
        else Array.Clear(_isLarge, 0, itemCount);
    }

    public bool IsLarge(int item) => _isLarge[item];

    public int NextEntry(int entry) => _next[entry];

    public int ItemOf(int entry) => _item[entry];

    public void Insert(int item, Vector3 min, Vector3 max)
    {
        Range(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        // A box from 0 to 12 on each axis covers cells 0 to 3, so 64 in all, and still goes into
        // the grid.
        if (cells > MaxCellsPerItem)
        {
            _isLarge[item] = true;
            _large.Add(item);
            return;
        }
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            if (_entries == _next.Length)
            {
                Array.Resize(ref _next, _entries * 2);
                Array.Resize(ref _item, _entries * 2);
            }
            int e = _entries++;
            _item[e] = item;
            ref int head = ref CollectionsMarshal.GetValueRefOrAddDefault(_heads, Key(x, y, z), out bool exists);
            // A new key's head starts as 0, which is a valid entry index, so the flag decides
            // where the chain ends. The reference holds only while the dictionary is not changed.
            _next[e] = exists ? head : -1;
            head = e;
        }
    }

    /// <summary>Items whose cells meet the box (each once, by stamp), large items included.</summary>
    public void Query(Vector3 min, Vector3 max, List<int> into, int[] stamps, int stamp)
    {
        Range(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells <= MaxCellsPerItem * 4)
        {
            for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_heads.TryGetValue(Key(x, y, z), out int e)) continue;
                for (; e >= 0; e = _next[e]) Take(_item[e], into, stamps, stamp);
            }
        }
        else
        {
            // Past 256 cells every entry is scanned instead of looking up cells, so items far from
            // the box come back too.
            for (int e = 0; e < _entries; e++) Take(_item[e], into, stamps, stamp);
        }
        foreach (int item in _large) Take(item, into, stamps, stamp);
    }

    /// <summary>The key of the cell holding a point.</summary>
    public static long CellOf(Vector3 p) => Key(Cell(p.X), Cell(p.Y), Cell(p.Z));

    /// <summary>
    /// Appends without clearing the list; the stamp must differ from those left by earlier queries,
    /// or items are skipped.
    /// </summary>
    private static void Take(int item, List<int> into, int[] stamps, int stamp)
    {
        if (stamps[item] == stamp) return;
        stamps[item] = stamp;
        into.Add(item);
    }

    internal static void Range(Vector3 min, Vector3 max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = Cell(min.X); y0 = Cell(min.Y); z0 = Cell(min.Z);
        x1 = Cell(max.X); y1 = Cell(max.Y); z1 = Cell(max.Z);
        // An inverted box still covers one cell per axis.
        if (x1 < x0) x1 = x0;
        if (y1 < y0) y1 = y0;
        if (z1 < z0) z1 = z0;
    }

    private static int Cell(float v)
    {
        // Floor, not a cast, keeps cells even across zero: -0.5 falls in cell -1, not 0.
        float c = MathF.Floor(v * InvCell);
        if (!(c > -Offset)) return -Offset; // also catches NaN
        if (c > Offset - 1) return Offset - 1;
        return (int)c;
    }

    internal static long Key(int x, int y, int z) =>
        (long)(x + Offset) | ((long)(y + Offset) << 21) | ((long)(z + Offset) << 42);
}
