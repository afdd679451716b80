namespace Lanebrawl.Platform.Scene;

/// <summary>A pair of whole numbers, such as a min-max range of prizes.</summary>
public readonly record struct Vector2Int(int x, int y);
