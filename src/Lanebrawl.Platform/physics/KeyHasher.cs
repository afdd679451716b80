namespace Lanebrawl.Platform;

/// <summary>
/// Spreads 64-bit keys (collider id pairs, packed cell coordinates) over a dictionary's buckets; the default
/// hash folds the two halves together, and neighbouring ids or cells would pile into a few buckets.
/// </summary>
internal sealed class KeyHasher : IEqualityComparer<long>
{
    public static readonly KeyHasher Instance = new();

    public bool Equals(long x, long y) => x == y;

    public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
}
