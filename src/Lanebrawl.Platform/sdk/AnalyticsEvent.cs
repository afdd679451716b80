namespace Lanebrawl.Platform.Sdk;

/// <summary>One event as an analytics service received it: its name and its fields in the order given.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object?> Fields)
{
    public object? this[string field] => Fields.TryGetValue(field, out var v) ? v : null;
}
