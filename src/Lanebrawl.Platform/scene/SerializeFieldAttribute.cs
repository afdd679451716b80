namespace Lanebrawl.Platform.Scene;

/// <summary>Marks a private field that content files (scenes, prefabs, levels) may set.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
