using System.Numerics;

namespace Lanebrawl.Platform;

/// <summary>
/// The colliders without a body, kept in a uniform grid from step to step: a collider is taken out
/// and put back only when its box changes, so a level's thousands of still pickups and walls cost
/// nothing while they stand still. A collider covering more cells than <see cref="BroadPhaseGrid.MaxCellsPerItem"/>
/// (a long floor) is kept apart and met by every query. Lists are reused: once warm, nothing is allocated.
/// </summary>
internal sealed class StaticCells
{
    private readonly Dictionary<long, List<Collider>> _cells = new(KeyHasher.Instance);
    private readonly List<Collider> _large = new();

    public int Count { get; private set; }

    /// <summary>Puts the collider in under its box, or moves it there when the box changed.</summary>
    public void Place(Collider c, Vector3 min, Vector3 max)
    {
        if (ReferenceEquals(c.Cells, this) && c.CellsMin == min && c.CellsMax == max) return;
        c.Cells?.Remove(c);
        BroadPhaseGrid.Range(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        c.Cells = this;
        c.CellsMin = min;
        c.CellsMax = max;
        c.CellsLarge = cells > BroadPhaseGrid.MaxCellsPerItem;
        Count++;
        if (c.CellsLarge)
        {
            _large.Add(c);
            return;
        }
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            long key = BroadPhaseGrid.Key(x, y, z);
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<Collider>(4);
            list.Add(c);
        }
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
        BroadPhaseGrid.Range(c.CellsMin, c.CellsMax, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
            if (_cells.TryGetValue(BroadPhaseGrid.Key(x, y, z), out var list)) list.Remove(c);
    }

    /// <summary>
    /// The colliders whose cells meet the box, each once (by <paramref name="stamp"/>), large ones included;
    /// false when the box covers too many cells to look them up, and the caller must look at every collider.
    /// </summary>
    public bool Query(Vector3 min, Vector3 max, List<Collider> into, int stamp)
    {
        BroadPhaseGrid.Range(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > BroadPhaseGrid.MaxCellsPerItem * 4) return false;
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            if (!_cells.TryGetValue(BroadPhaseGrid.Key(x, y, z), out var list)) continue;
            for (int i = 0; i < list.Count; i++) Take(list[i], into, stamp);
        }
        for (int i = 0; i < _large.Count; i++) Take(_large[i], into, stamp);
        return true;
    }

    private static void Take(Collider c, List<Collider> into, int stamp)
    {
        if (c.Stamp == stamp) return;
        c.Stamp = stamp;
        into.Add(c);
    }

}
