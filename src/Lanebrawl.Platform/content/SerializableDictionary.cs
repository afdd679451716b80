namespace Lanebrawl.Platform.Content;

/// <summary>
/// A map that content files can hold: a JSON object for string or enumeration keys
/// (<c>{"anguria": {...}}</c>), or a list of <c>{"key": ..., "value": ...}</c> pairs for any key.
/// </summary>
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
}
