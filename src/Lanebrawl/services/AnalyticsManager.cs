namespace Lanebrawl;

/// <summary>The game's analytics reports, kept in order as they are made.</summary>
public static class AnalyticsManager
{
    public readonly record struct Call(string Name, object?[] Args);

    public static List<Call> Calls { get; } = new();

    public static void FireLevelStart(int level) => Calls.Add(new(nameof(FireLevelStart), [level]));

    public static void FireLevelFail(int level, string mechanicId) => Calls.Add(new(nameof(FireLevelFail), [level, mechanicId]));

    public static void FireLevelComplete(int level, Dictionary<string, object> data) => Calls.Add(new(nameof(FireLevelComplete), [level, data]));

    public static void FireMissionStartedEvent(string type, string id, string name) =>
        Calls.Add(new(nameof(FireMissionStartedEvent), [type, id, name]));

    public static void FireMissionStepEvent(string type, string id, string name, int step) =>
        Calls.Add(new(nameof(FireMissionStepEvent), [type, id, name, step]));
}
