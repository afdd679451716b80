namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// The game-analytics service: progression, design and ad events and custom dimensions. Events sent
/// before <see cref="Initialize"/> wait in order; from then on each is kept in memory and appended to
/// game_analytics.jsonl in the data folder. A failure to record is logged and never reaches the caller.
/// </summary>
public static class GameAnalytics
{
    public const string FileName = "game_analytics.jsonl";

    private static readonly WorldLocal<AnalyticsRecorder> RecorderLocal = new(static () => new(FileName));
    public static AnalyticsRecorder Recorder => RecorderLocal.Value;

    public static void Initialize() => Recorder.MarkReady();

    public static void NewProgressionEvent(GAProgressionStatus status, string progression01) =>
        Record("progression", ("status", status), ("progression01", progression01));

    public static void NewProgressionEvent(GAProgressionStatus status, string progression01, string progression02) =>
        Record("progression", ("status", status), ("progression01", progression01), ("progression02", progression02));

    public static void NewDesignEvent(string eventName, float eventValue) =>
        Record("design", ("eventName", eventName), ("value", eventValue));

    public static void NewDesignEvent(string eventName, IDictionary<string, object> customFields) =>
        Record("design", ("eventName", eventName), ("customFields", new Dictionary<string, object>(customFields)));

    public static void NewAdEvent(GAAdAction adAction, GAAdType adType, string adSdkName, string adPlacement) =>
        Record("ad", ("adAction", adAction), ("adType", adType), ("adSdkName", adSdkName), ("adPlacement", adPlacement));

    public static void SetCustomDimension01(string customDimension) =>
        Record("customDimension01", ("value", customDimension));

    private static void Record(string name, params (string key, object? value)[] fields)
    {
        try
        {
            var all = new Dictionary<string, object?>(fields.Length);
            foreach (var (key, value) in fields) all[key] = value;
            Recorder.Record(name, all);
        }
        catch (Exception e)
        {
            Log.Error($"[GA] {name} event could not be recorded: {e.Message}");
        }
    }

    internal static void Reset() => Recorder.Reset();
}
