using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Services;

/// <summary>
/// The game's reports to the publisher's analytics module, called at level, mission, economy, shop and
/// button moments. The kept instance also forwards every error and exception written to the engine log,
/// from whichever thread wrote it, without the user's folders (see <see cref="ErrorReports"/>).
/// </summary>
public sealed class AnalyticsManager : Component
{
    private static readonly Singleton<AnalyticsManager> Slot = new(DuplicateRule.KeepFirst, persistent: true);

    public static AnalyticsManager? Instance => Slot.Instance;

    private const string Level = "level";

    // Set while this thread forwards a log line: a failure inside the forwarding is logged, and that
    // line must not be forwarded again, or one broken write would feed itself for ever.
    [ThreadStatic] private static bool _forwarding;

    // Counts of the errors forwarded in this run, by kind.
    private static readonly WorldLocal<ErrorReports> Reports = new(() => new());

    protected override void Awake()
    {
        // Only the kept copy forwards: a second one would report every error twice until it is gone.
        if (!Slot.Claim(this)) return;
        Reports.Value = new ErrorReports();
        Log.MessageReceivedThreaded += FireErrorEvent;
    }

    protected override void OnDestroy()
    {
        if (Slot.Holds(this)) Log.MessageReceivedThreaded -= FireErrorEvent;
    }

    public static void FireLevelStart(int levelNum) =>
        VexoAnalytics.MissionStarted(Level, Level, levelNum, null, null, isGamePlay: true);

    public static void FireLevelComplete(int levelNum, Dictionary<string, object>? extraData) =>
        VexoAnalytics.MissionCompleted(Level, Level, levelNum, null, extraData, null, isGamePlay: true);

    public static void FireLevelFail(int levelNum, string reason) =>
        VexoAnalytics.MissionFailed(Level, Level, levelNum, null, new Dictionary<string, object> { ["FailReason"] = reason }, reason, isGamePlay: true);

    public static void FireMissionStartedEvent(string missionType, string missionName, string missionId) =>
        VexoAnalytics.MissionStarted(missionType, missionName, GetMissionId(missionId));

    public static void FireMissionStepEvent(string missionType, string missionName, string missionId, int userScore) =>
        VexoAnalytics.MissionStep(missionType, missionName, GetMissionId(missionId), null, new Dictionary<string, object> { ["UserScore"] = userScore });

    public static void FireMissionCompleted(string missionType, string missionName, string missionId) =>
        VexoAnalytics.MissionCompleted(missionType, missionName, GetMissionId(missionId));

    public static void FirePowerupUsedEvent(string name) =>
        VexoAnalytics.PowerUpUsed(new PowerUpUsedEventArgs { PowerUpName = name });

    public static void FireShopOpenEvent(string shopName) => VexoAnalytics.ShopEntered(shopName);

    public static void FireShopProductSelectedEvent(string productId, string productName) =>
        VexoAnalytics.ProductViewed(productId, productName);

    public static void FireSkillUpgradedEvent(int currentSkillLevel, int newSkillLevel, string skillId, string skillName) =>
        VexoAnalytics.SkillUpgraded(currentSkillLevel, newSkillLevel, skillId, skillName);

    public static void FireItemCollected(string rewardSource, string rewardType, int amount) =>
        VexoAnalytics.ItemCollected(new Reward(OneItem(rewardType, amount)) { rewardName = rewardSource });

    public static void FireEconomyEvent(string purchaseName, string itemSpentName, int itemSpentAmount, string itemReceivedName, int itemReceivedAmount) =>
        VexoAnalytics.Economy(purchaseName, OneItem(itemSpentName, itemSpentAmount), OneItem(itemReceivedName, itemReceivedAmount), "shop");

    public static void FireUiInteractionEvent(string uiAction, string uiName) => VexoAnalytics.UiInteraction(uiAction, uiName);

    private static Product OneItem(string name, int amount) => new() { items = [new Item(name, amount)] };

    /// <summary>The numeric id sent with mission events: the number itself, 0 for no text, else a hash of the text.</summary>
    private static int GetMissionId(string? missionId)
    {
        if (int.TryParse(missionId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number)) return number;
        if (string.IsNullOrEmpty(missionId)) return 0;
        int hash = 23;
        unchecked
        {
            foreach (char c in missionId) hash = hash * 31 + c;
        }
        return hash & int.MaxValue;
    }

    /// <summary>Runs on the thread that wrote the line; it touches no game state.</summary>
    private static void FireErrorEvent(string condition, string stackTrace, LogType logType)
    {
        if (logType is not (LogType.Error or LogType.Exception) || _forwarding) return;
        _forwarding = true;
        try
        {
            // The message first: a stack trace alone says where, not what went wrong.
            string report = ErrorReports.Redact(stackTrace.Length == 0 ? condition : condition + "\n" + stackTrace,
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), Path.GetFullPath(DataFolder.Location), Environment.UserName);
            long occurrence = Reports.Value.Occurrence(report);
            if (occurrence == 0) return;
            VexoAnalytics.ErrorEvent(ErrorEventType.Error, report, new Dictionary<string, object> { ["count"] = occurrence });
        }
        finally
        {
            _forwarding = false;
        }
    }
}
