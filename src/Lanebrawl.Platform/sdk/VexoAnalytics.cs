/*
 * Turns typed analytics calls into named sets of fields. Each public method only lists its
 * arguments as key and value pairs and passes them to the private Record, which gathers them into
 * one dictionary, adds the caller's extra data and hands the result to the world's recorder. The
 * recorder holds events until it is marked ready, so what a caller passes may be used after the
 * call has returned. Adding an event means adding one such method; the handling of failures lives
 * in Record alone.
 */
namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// The publisher's analytics module. Each call records one event with the fields given: at once when
/// the module is ready, else queued in call order until it is. A failure while recording is written to
/// the log as an error and never reaches the caller. <see cref="ErrorEvent"/> may be called from any thread.
/// </summary>
public static class VexoAnalytics
{
    public const string FileName = "vexo_analytics.jsonl";

    /// <summary>Where the events go: vexo_analytics.jsonl in the data folder, and memory for tests.</summary>
    private static readonly WorldLocal<AnalyticsRecorder> RecorderLocal = new(static () => new(FileName));
    public static AnalyticsRecorder Recorder => RecorderLocal.Value;

    /// <summary>
    /// Here and below, the event's name comes from the method's name through nameof, so renaming a
    /// method renames its event. The keys are plain strings and stay as they are when a parameter
    /// is renamed.
    /// </summary>
    public static void ErrorEvent(ErrorEventType errorType, string message, Dictionary<string, object>? extraData = null) =>
        Record(nameof(ErrorEvent), extraData, ("errorType", errorType), ("message", message));

    /// <summary>
    /// Both products are passed as whole objects under their own keys, not flattened into separate
    /// fields.
    /// </summary>
    public static void Economy(string transactionName, Product spent, Product received, string placement, Dictionary<string, object>? extraData = null) =>
        Record(nameof(Economy), extraData, ("transactionName", transactionName), ("spent", spent), ("received", received), ("placement", placement));

    public static void ItemCollected(Reward reward, Dictionary<string, object>? extraData = null) =>
        Record(nameof(ItemCollected), extraData, ("reward", reward));

    /// <summary>
    /// Optional arguments left out are still recorded, as keys with a null value, so an event has
    /// the same keys on every call.
    /// </summary>
    public static void ShopEntered(string shopName, string? shopID = null, string? shopType = null, Dictionary<string, object>? extraData = null) =>
        Record(nameof(ShopEntered), extraData, ("shopName", shopName), ("shopID", shopID), ("shopType", shopType));

    public static void UiInteraction(string uiAction, string uiName, string? uiLocation = null, string? uiType = null, Dictionary<string, object>? extraData = null) =>
        Record(nameof(UiInteraction), extraData, ("uiAction", uiAction), ("uiName", uiName), ("uiLocation", uiLocation), ("uiType", uiType));

    /// <summary>
    /// Both levels are recorded as given; their order is not checked.
    /// </summary>
    public static void SkillUpgraded(int currentSkillLevel, int newSkillLevel, string skillId, string skillName, Dictionary<string, object>? extraData = null) =>
        Record(nameof(SkillUpgraded), extraData, ("currentSkillLevel", currentSkillLevel), ("newSkillLevel", newSkillLevel), ("skillId", skillId), ("skillName", skillName));

    /// <summary>
    /// The whole argument object goes under the single key "args", so its members do not become
    /// top-level fields of the event.
    /// </summary>
    public static void PowerUpUsed(PowerUpUsedEventArgs args, Dictionary<string, object>? extraData = null) =>
        Record(nameof(PowerUpUsed), extraData, ("args", args));

    public static void ProductViewed(string viewedProductID, string viewedProductName, Dictionary<string, object>? extraData = null) =>
        Record(nameof(ProductViewed), extraData, ("viewedProductID", viewedProductID), ("viewedProductName", viewedProductName));

    /// <summary>
    /// In the mission events extraData comes before the later optional parameters, so callers
    /// usually need to name those, as in isGamePlay: true.
    /// </summary>
    public static void MissionStarted(string missionType, string missionName, int missionID, int? missionAttempt = null,
        Dictionary<string, object>? extraData = null, bool? isGamePlay = null) =>
        Record(nameof(MissionStarted), extraData, ("missionType", missionType), ("missionName", missionName), ("missionID", missionID),
            ("missionAttempt", missionAttempt), ("isGamePlay", isGamePlay));

    public static void MissionCompleted(string missionType, string missionName, int missionID, int? missionAttempt = null,
        Dictionary<string, object>? extraData = null, Reward? reward = null, bool? isGamePlay = null) =>
        Record(nameof(MissionCompleted), extraData, ("missionType", missionType), ("missionName", missionName), ("missionID", missionID),
            ("missionAttempt", missionAttempt), ("reward", reward), ("isGamePlay", isGamePlay));

    public static void MissionFailed(string missionType, string missionName, int missionID, int? missionAttempt = null,
        Dictionary<string, object>? extraData = null, string? failReason = null, bool? isGamePlay = null) =>
        Record(nameof(MissionFailed), extraData, ("missionType", missionType), ("missionName", missionName), ("missionID", missionID),
            ("missionAttempt", missionAttempt), ("failReason", failReason), ("isGamePlay", isGamePlay));

    /// <summary>
    /// Seven fields and extraData make eight entries, even when only the type, name and ID are
    /// given.
    /// </summary>
    public static void MissionStep(string missionType, string missionName, int missionID, int? missionAttempt = null,
        Dictionary<string, object>? extraData = null, Reward? reward = null, string? stepName = null, bool? isGamePlay = null) =>
        Record(nameof(MissionStep), extraData, ("missionType", missionType), ("missionName", missionName), ("missionID", missionID),
            ("missionAttempt", missionAttempt), ("reward", reward), ("stepName", stepName), ("isGamePlay", isGamePlay));

    /// <summary>
    /// Everything, including fetching the recorder, happens inside the try, so an analytics failure
    /// cannot break the game code that reported the event.
    /// </summary>
    private static void Record(string name, Dictionary<string, object>? extraData, params (string key, object? value)[] fields)
    {
        try
        {
            var all = new Dictionary<string, object?>(fields.Length + 1);
            // Assigning by key means that a repeated key keeps its last value instead of throwing.
            foreach (var (key, value) in fields) all[key] = value;
            // Copied so that a caller may reuse or change its dictionary while the event is still
            // queued. The copy is shallow: objects inside it, like the rewards and products in the
            // fields, are passed on by reference. Without extra data the key is present with null.
            all["extraData"] = extraData is null ? null : new Dictionary<string, object>(extraData);
            Recorder.Record(name, all);
        }
        catch (Exception e)
        {
            // Only the event's name and the exception's message are logged; the event itself is
            // not tried again.
            Log.Error($"[VAN] {name} could not be recorded: {e.Message}");
        }
    }
}
