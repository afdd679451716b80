/*
 * Decides at start-up whether the player is returning, then either records when the ad network
 * first started or arranges the notice. For a returning player, TryShowNotice waits for the core,
 * fetches the remote record, applies the date rules and opens the UI; its button leads to
 * HandlePolicyUpdateViewed, which stores the dismissal in PlayerPrefs. The fetched record, the
 * open UI and the explicit returning flag are kept per world and shared by these steps.
 * SetReturningUser affects the first decision only when called before Initialize.
 */
using System.Globalization;

namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// Shows returning players the remote configuration's privacy-policy notice once. New players only have
/// the time the ad network first started remembered, which later tells that they came before a notice.
/// </summary>
public sealed class PrivacyPolicyUpdateManager : IVexoModule
{
    public const string PRIVACY_POLICY_KEY_PREFIX = "vx_PrivacyPolicyViewed_";
    public const string MAX_INIT_KEY = "vx_MaxSdkInitialized";
    public const string NOTICE_CONFIG_KEY = "privacyPolicy";
    public const int COMPLETED_VALUE = 1;

    private static readonly WorldLocal<Action?> PolicyShown = new();
    public static event Action? OnPrivacyPolicyShown { add => PolicyShown.Value += value; remove => PolicyShown.Value -= value; }
    private static readonly WorldLocal<Action?> PolicyDismissed = new();
    public static event Action? OnPrivacyPolicyDismissed { add => PolicyDismissed.Value += value; remove => PolicyDismissed.Value -= value; }

    private static readonly WorldLocal<PrivacyPolicyUpdateUI?> PrivacyPolicyUpdateUILocal = new();
    private static readonly WorldLocal<PrivacyPolicyUpdateConfig?> ConfigLocal = new();
    /// <summary>
    /// Null until SetReturningUser is called. True also relaxes the date rules later; false is
    /// treated there like null.
    /// </summary>
    private static readonly WorldLocal<bool?> IsReturningUserLocal = new();

    internal static PrivacyPolicyUpdateUI? Showing => PrivacyPolicyUpdateUILocal.Value;

    public static void SetReturningUser(bool isReturningUser)
    {
        IsReturningUserLocal.Value = isReturningUser;
        Log.Info($"[PrivacyPolicy] Returning user explicitly set to: {isReturningUser}");
    }

    public Task Initialize(Dispatcher dispatcher, CoreData coreData)
    {
        bool returning;
        if (IsReturningUserLocal.Value is { } set)
        {
            returning = set;
            Log.Info($"[PrivacyPolicy] Using developer-provided user state: isReturningUser={set}");
        }
        else if (VexoUserData.InstallVersion.Length > 0)
        {
            // Versions compare by number, not as text: installed 1.2.0 and running 1.10.0 counts
            // as updated. A version that does not parse leaves the player not returning.
            returning = Version.TryParse(Application.version, out var now) && Version.TryParse(VexoUserData.InstallVersion, out var then) && now > then;
            Log.Info($"[PrivacyPolicy] Is Updated Player: {returning}. Install Version {VexoUserData.InstallVersion}");
        }
        else returning = false;
        // A stored start time marks the player as returning even after an explicit false. Since
        // the returning branch never writes the key, the first recorded time is kept on later
        // starts.
        if (!returning) returning = PlayerPrefs.HasKey(MAX_INIT_KEY);

        if (returning)
        {
            // The core may have finished already, in which case waiting for its event could miss
            // it.
            if (VexoCore.IsInitialized) TryShowNotice();
            else VexoCore.OnInitialized += TryShowNotice;
        }
        else if (MaxSdkAndroid.IsInitialized()) SaveMaxInitialized();
        else MaxSdkCallbacks.OnSdkInitializedEvent += SaveMaxInitializedOnce;
        // Completes at once, so the core's start-up does not wait for the fetch or for the player
        // to answer.
        return Task.CompletedTask;
    }

    private static void SaveMaxInitializedOnce(MaxSdkConfiguration _)
    {
        MaxSdkCallbacks.OnSdkInitializedEvent -= SaveMaxInitializedOnce;
        SaveMaxInitialized();
    }

    private static void SaveMaxInitialized()
    {
        Log.Info("[PrivacyPolicy] Saving Max init state.");
        // Kept as 64-bit seconds in text: a 32-bit count runs out in 2038.
        PlayerPrefs.SetString(MAX_INIT_KEY, World.Current.WallClock.UnixSeconds.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }

    /// <summary>When the ad network first started on this install, in Unix seconds; an old 32-bit number is read too. 0 when never.</summary>
    internal static long MaxInitializedAt()
    {
        if (long.TryParse(PlayerPrefs.GetString(MAX_INIT_KEY), NumberStyles.Integer, CultureInfo.InvariantCulture, out long seconds)) return seconds;
        return PlayerPrefs.GetInt(MAX_INIT_KEY);
    }

    private static async void TryShowNotice()
    {
        // Unsubscribes first so that the core's event starts this once; when called directly,
        // removing the absent handler does nothing.
        VexoCore.OnInitialized -= TryShowNotice;
        try
        {
            var fetched = await GlobalConfigHandler.GetSetting<PrivacyPolicyUpdateConfig>(NOTICE_CONFIG_KEY);
            ConfigLocal.Value = fetched;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"[PrivacyPolicy] Failed to fetch remote config: {e.Message}");
            return;
        }
        if (ShouldShowNotice()) ShowNotice();
        else Log.Info("[PrivacyPolicy] Conditions not met. Skipping.");
    }

    private static bool ShouldShowNotice()
    {
        var config = ConfigLocal.Value;
        // Dismissal is stored per Id, so a record with a new Id is shown again. A record without
        // an Id never counts as dismissed.
        bool dismissed = config is { Id.Length: > 0 } && PlayerPrefs.GetInt(PRIVACY_POLICY_KEY_PREFIX + config.Id) == COMPLETED_VALUE;
        var today = World.Current.WallClock.Today;
        var install = VexoUserData.InstallDate.ToLocalTime().Date;
        // The clamp keeps the seconds within years 1 to 9999, outside which FromUnixTimeSeconds
        // throws. A missing time reads as 0, a date around 1970, and so passes as earlier than a
        // present-day start.
        var adsInit = DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(MaxInitializedAt(), -62135596800L, 253402300799L)).LocalDateTime.Date;
        return ShouldShowNotice(config, dismissed, today, install, adsInit, IsReturningUserLocal.Value);
    }

    /// <summary>The notice's rules on local calendar dates: on, not dismissed, dated, and reaching only players who came before its start.</summary>
    internal static bool ShouldShowNotice(PrivacyPolicyUpdateConfig? config, bool dismissed, DateTime today, DateTime install, DateTime adsInit, bool? explicitReturning)
    {
        if (config is null) { Log.Warning("[PrivacyPolicy] Config is null, notice disabled."); return false; }
        if (!config.Enable) { Log.Info("[PrivacyPolicy] Notice Disabled."); return false; }
        if (dismissed) { Log.Info("[PrivacyPolicy] Notice already dismissed."); return false; }
        if (string.IsNullOrEmpty(config.Date)) return false;
        if (!DateTime.TryParseExact(config.Date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var start))
        {
            Log.Error($"[PrivacyPolicy] Could not parse config date: {GlobalConfigHandler.FileName}: {NOTICE_CONFIG_KEY}.Date \"{config.Date}\" is not yyyy-MM-dd");
            return false;
        }
        today = today.Date;
        install = install.Date;
        adsInit = adsInit.Date;
        Log.Info($"[PrivacyPolicy] current: {today:yyyy-MM-dd} | start: {start:yyyy-MM-dd} | install: {install:yyyy-MM-dd}");
        // Only an explicit true skips the install and ad-network checks; a player judged returning
        // by version or stored key still has to pass them.
        bool returning = explicitReturning == true;
        if (!returning)
        {
            if (install == today) { Log.Info("[PrivacyPolicy] Install date and current date are the same."); return false; }
            // With start 2025-03-10, a first ad start on 2025-03-10 or later rules the notice out,
            // while 2025-03-09 lets it through.
            if (adsInit >= start) return false;
        }
        if (today < start) { Log.Info("[PrivacyPolicy] Current time before popup start date."); return false; }
        // Installing on the start day itself is too late: with start 2025-03-10, an install on
        // 2025-03-09 qualifies and one on 2025-03-10 does not.
        return returning || install < start;
    }

    private static void ShowNotice()
    {
        // A UI still held here means a notice is open, so a second one is not stacked on it.
        if (PrivacyPolicyUpdateUILocal.Value is not null) return;
        var langCode = PrivacyPolicyUpdateUtils.GetDeviceLanguageCode();
        PrivacyPolicyUpdateUILocal.Value = PrivacyPolicyUpdateUI.Open(World.Current, ConfigLocal.Value, langCode);
        PrivacyPolicyUpdateUILocal.Value.OnOkayButtonPressed += HandlePolicyUpdateViewed;
        Log.Info("[PrivacyPolicy] Notice displayed.");
        PolicyShown.Value?.Invoke();
    }

    private static void HandlePolicyUpdateViewed()
    {
        if (PrivacyPolicyUpdateUILocal.Value is { } ui)
        {
            ui.OnOkayButtonPressed -= HandlePolicyUpdateViewed;
            if (ui.gameObject is { } go) EngineObject.Destroy(go);
        }
        // Cleared before the Id check, so the notice closes and can be opened again even when the
        // dismissal cannot be saved.
        PrivacyPolicyUpdateUILocal.Value = null;
        if (ConfigLocal.Value is not { Id.Length: > 0 } config)
        {
            Log.Error("[PrivacyPolicy] Cannot save policy viewed status: config.Id is null or empty.");
            return;
        }
        PlayerPrefs.SetInt(PRIVACY_POLICY_KEY_PREFIX + config.Id, COMPLETED_VALUE);
        PlayerPrefs.Save();
        // Raised only after the dismissal is saved; without an Id the method has returned and
        // listeners hear nothing.
        PolicyDismissed.Value?.Invoke();
        Log.Info("[PrivacyPolicy] Privacy Policy view completed.");
    }

    internal static void ResetForTests()
    {
        // Both start-up hooks may still be waiting, and would otherwise run in a later test.
        // Stored PlayerPrefs and the handlers of the two public events are left as they are.
        VexoCore.OnInitialized -= TryShowNotice;
        MaxSdkCallbacks.OnSdkInitializedEvent -= SaveMaxInitializedOnce;
        PrivacyPolicyUpdateUILocal.Value = null;
        ConfigLocal.Value = null;
        IsReturningUserLocal.Value = null;
    }
}
