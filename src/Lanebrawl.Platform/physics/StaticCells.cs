using System.Numerics;

namespace Lanebrawl.Platform.Physics;

/// <summary>
/// The colliders without a body, kept in a uniform grid from step to step: a collider is taken out
/// and put back only when its box, its layer or its trigger switch changes, so a level's thousands of still
/// pickups and walls cost nothing while they stand still. A collider covering more than <see cref="MaxCellsPerItem"/>
/// cells (a long floor) is kept apart and met by every query. Each cell knows the layers it has held, so a
/// query for other layers passes it by. Cells are kept once made: once warm, nothing is allocated.
/// </summary>
internal sealed class StaticCells
{
    public const float CellSize = 4f;
    public const int MaxCellsPerItem = 64;
    private const float InvCell = 1f / CellSize;
    private const int Offset = 1 << 20;

    /// <summary>A collider in a cell, with the box and layer it was placed with, so a query passes most by without reaching the collider.</summary>
    internal struct Entry
    {
        public Vector3 Min, Max;
        public uint Layer;
        public bool Trigger;
        public Collider Collider;
    }

    internal sealed class Bucket
    {
        public Entry[] Items = new Entry[4];
        public int Count;

        // Every layer placed here since the cell was last empty, and those of its triggers: supersets of what it holds.
        public uint Layers;
        public uint TriggerLayers;

        public void Add(in Entry e)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = e;
            Layers |= e.Layer;
            if (e.Trigger) TriggerLayers |= e.Layer;
        }

        public void Remove(Collider c)
        {
            for (int i = 0; i < Count; i++)
            {
                if (!ReferenceEquals(Items[i].Collider, c)) continue;
                Array.Copy(Items, i + 1, Items, i, Count - i - 1);
                Items[--Count] = default;
                if (Count == 0) Layers = TriggerLayers = 0;
                return;
            }
        }
    }

    // The cells by key, open addressed: a slot with no bucket is free. Cells are never taken out.
    private long[] _keys = new long[256];
    private Bucket?[] _buckets = new Bucket?[256];
    private int _used;

    private readonly List<Collider> _large = new();

    // The cells that hold or have held something since the grid was last empty, and every layer placed in them.
    private int _x0, _y0, _z0, _x1 = -1, _y1 = -1, _z1 = -1;
    private uint _cellLayers;

    /// <summary>Colliders placed, in cells or apart.</summary>
    public int Count { get; private set; }

    /// <summary>Colliders placed in cells (not the large ones).</summary>
    public int InCells { get; private set; }

    // Every layer of a trigger placed since the grid was last empty (a superset of those it holds), the box
    // around the triggers of each, and whether a trigger on a layer outside the table was placed.
    private uint _triggerLayers;
    private readonly Vector3[] _triggerMin = new Vector3[LayerMask.LayerCount];
    private readonly Vector3[] _triggerMax = new Vector3[LayerMask.LayerCount];
    private bool _oddTriggers;

    public List<Collider> Large => _large;

    /// <summary>The layer bit a cell keeps for a collider: a layer outside the table meets everything, so it is kept as all of them.</summary>
    public static uint LayerBit(int layer) => (uint)layer < LayerMask.LayerCount ? 1u << layer : uint.MaxValue;

    /// <summary>Puts the collider in under its box, or moves it there when its box or layer changed.</summary>
    public void Place(Collider c, Vector3 min, Vector3 max)
    {
        bool trigger = c.isTrigger;
        if (ReferenceEquals(c.Cells, this) && c.CellsMin == min && c.CellsMax == max && c.CellsLayer == c.Layer && c.CellsTrigger == trigger) return;
        c.Cells?.Remove(c);
        Range(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        c.Cells = this;
        c.CellsMin = min;
        c.CellsMax = max;
        c.CellsLayer = c.Layer;
        c.CellsTrigger = trigger;
        c.CellsLarge = cells > MaxCellsPerItem;
        if (Count++ == 0)
        {
            _triggerLayers = 0;
            _oddTriggers = false;
        }
        if (trigger) AddTrigger(c.Layer, min, max);
        if (c.CellsLarge)
        {
            _large.Add(c);
            return;
        }
        if (InCells++ == 0)
        {
            (_x0, _y0, _z0, _x1, _y1, _z1) = (x0, y0, z0, x1, y1, z1);
            _cellLayers = 0;
        }
        else
        {
            _x0 = Math.Min(_x0, x0); _y0 = Math.Min(_y0, y0); _z0 = Math.Min(_z0, z0);
            _x1 = Math.Max(_x1, x1); _y1 = Math.Max(_y1, y1); _z1 = Math.Max(_z1, z1);
        }
        var entry = new Entry { Min = min, Max = max, Layer = LayerBit(c.Layer), Trigger = trigger, Collider = c };
        _cellLayers |= entry.Layer;
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
            GetOrAdd(Key(x, y, z)).Add(entry);
    }

    private void AddTrigger(int layer, Vector3 min, Vector3 max)
    {
        if ((uint)layer >= LayerMask.LayerCount)
        {
            _oddTriggers = true;
            return;
        }
        uint bit = 1u << layer;
        if ((_triggerLayers & bit) == 0)
        {
            _triggerMin[layer] = min;
            _triggerMax[layer] = max;
        }
        else
        {
            _triggerMin[layer] = Vector3.Min(_triggerMin[layer], min);
            _triggerMax[layer] = Vector3.Max(_triggerMax[layer], max);
        }
        _triggerLayers |= bit;
    }

    /// <summary>Whether a trigger on one of <paramref name="layers"/> may stand in the box: false when none of them ever stood near it.</summary>
    public bool TriggersMayMeet(uint layers, Vector3 min, Vector3 max)
    {
        if (_oddTriggers) return true;
        for (uint m = _triggerLayers & layers; m != 0; m &= m - 1)
        {
            int l = BitOperations.TrailingZeroCount(m);
            if (Meet(_triggerMin[l], _triggerMax[l], min, max)) return true;
        }
        return false;
    }

    public void Remove(Collider c)
    {
        if (!ReferenceEquals(c.Cells, this)) return;
        c.Cells = null;
        Count--;
        if (c.CellsLarge)
        {
            _large.Remove(c);
            return;
        }
        InCells--;
        Range(c.CellsMin, c.CellsMax, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            Find(Key(x, y, z))?.Remove(c);
        }
    }

    /// <summary>
    /// The colliders whose cells meet the box, each once (by <paramref name="stamp"/>), large ones included,
    /// leaving out those of none of <paramref name="layers"/>, the solid ones when <paramref name="triggersOnly"/>,
    /// and, when <paramref name="touching"/>, those whose boxes do not meet it; false when the box covers too
    /// many cells to look them up, and the caller must look at every collider.
    /// </summary>
    public bool Query(Vector3 min, Vector3 max, List<Collider> into, int stamp, uint layers = uint.MaxValue,
        bool touching = false, bool triggersOnly = false)
    {
        Range(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        // Only the cells that ever held something.
        x0 = Math.Max(x0, _x0); y0 = Math.Max(y0, _y0); z0 = Math.Max(z0, _z0);
        x1 = Math.Min(x1, _x1); y1 = Math.Min(y1, _y1); z1 = Math.Min(z1, _z1);
        if (InCells > 0 && (_cellLayers & layers) != 0 && x0 <= x1 && y0 <= y1 && z0 <= z1)
        {
            long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            if (cells > MaxCellsPerItem * 4) return false;
            for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            for (int z = z0; z <= z1; z++)
            {
                var cell = Find(Key(x, y, z));
                if (cell is null || ((triggersOnly ? cell.TriggerLayers : cell.Layers) & layers) == 0) continue;
                var items = cell.Items;
                for (int i = 0; i < cell.Count; i++)
                {
                    ref readonly var e = ref items[i];
                    if ((e.Layer & layers) == 0 || (triggersOnly && !e.Trigger)) continue;
                    if (touching && !Meet(e.Min, e.Max, min, max)) continue;
                    Take(e.Collider, into, stamp);
                }
            }
        }
        for (int i = 0; i < _large.Count; i++)
        {
            var c = _large[i];
            if ((LayerBit(c.CellsLayer) & layers) == 0 || (triggersOnly && !c.CellsTrigger)) continue;
            if (touching && !Meet(c.CellsMin, c.CellsMax, min, max)) continue;
            Take(c, into, stamp);
        }
        return true;
    }

    /// <summary>The colliders of one cell not yet stamped and on one of <paramref name="layers"/>, into <paramref name="into"/>.</summary>
    public void TakeCell(long key, List<Collider> into, int stamp, uint layers)
    {
        var cell = Find(key);
        if (cell is null || (cell.Layers & layers) == 0) return;
        var items = cell.Items;
        for (int i = 0; i < cell.Count; i++)
            if ((items[i].Layer & layers) != 0) Take(items[i].Collider, into, stamp);
    }

    /// <summary>The world box of the cells that hold or have held something; false when no collider of <paramref name="layers"/> is in a cell.</summary>
    public bool Occupied(uint layers, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(_x0, _y0, _z0) * CellSize;
        max = new Vector3(_x1 + 1, _y1 + 1, _z1 + 1) * CellSize;
        return InCells > 0 && (_cellLayers & layers) != 0;
    }

    private Bucket? Find(long key)
    {
        int mask = _keys.Length - 1;
        for (int i = Slot(key, mask); ; i = (i + 1) & mask)
        {
            var b = _buckets[i];
            if (b is null) return null;
            if (_keys[i] == key) return b;
        }
    }

    private Bucket GetOrAdd(long key)
    {
        int mask = _keys.Length - 1;
        int i = Slot(key, mask);
        for (; _buckets[i] is { } b; i = (i + 1) & mask)
            if (_keys[i] == key) return b;
        if (2 * (_used + 1) > _keys.Length)
        {
            Grow();
            return GetOrAdd(key);
        }
        _used++;
        _keys[i] = key;
        return _buckets[i] = new Bucket();
    }

    private void Grow()
    {
        var keys = _keys;
        var buckets = _buckets;
        _keys = new long[keys.Length * 2];
        _buckets = new Bucket?[keys.Length * 2];
        int mask = _keys.Length - 1;
        for (int k = 0; k < keys.Length; k++)
        {
            if (buckets[k] is null) continue;
            int i = Slot(keys[k], mask);
            while (_buckets[i] is not null) i = (i + 1) & mask;
            _keys[i] = keys[k];
            _buckets[i] = buckets[k];
        }
    }

    /// <summary>
    /// A cell's first slot in a table of mask + 1 (a power of two) slots: the top bits of the key times the golden
    /// ratio, which every coordinate reaches, so a field of neighbouring cells spreads over the whole table.
    /// </summary>
    public static int Slot(long key, int mask) =>
        (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> (64 - BitOperations.PopCount((uint)mask)));

    private static void Take(Collider c, List<Collider> into, int stamp)
    {
        if (c.Stamp == stamp) return;
        c.Stamp = stamp;
        into.Add(c);
    }

    /// <summary>Whether two boxes meet, touching faces included; a box with no place (not a number) is passed on to the shape test.</summary>
    public static bool Meet(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        !(minA.X > maxB.X || minB.X > maxA.X || minA.Y > maxB.Y || minB.Y > maxA.Y || minA.Z > maxB.Z || minB.Z > maxA.Z);

    /// <summary>The cells a box covers, at least one along each axis.</summary>
    public static void Range(Vector3 min, Vector3 max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = Cell(min.X); y0 = Cell(min.Y); z0 = Cell(min.Z);
        x1 = Cell(max.X); y1 = Cell(max.Y); z1 = Cell(max.Z);
        if (x1 < x0) x1 = x0;
        if (y1 < y0) y1 = y0;
        if (z1 < z0) z1 = z0;
    }

    private static int Cell(float v)
    {
        float c = MathF.Floor(v * InvCell);
        if (!(c > -Offset)) return -Offset; // also catches NaN
        if (c > Offset - 1) return Offset - 1;
        return (int)c;
    }

    public static long Key(int x, int y, int z) =>
        (long)(x + Offset) | ((long)(y + Offset) << 21) | ((long)(z + Offset) << 42);
}
