namespace Lanebrawl.Platform.Scene;

/// <summary>Loaded or built once and shared by everything that uses it: a copy of an object keeps the same one.</summary>
public interface ISharedAsset;
