using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>
/// Owns the player record for the whole run: loads it when the first manager wakes, saves it at fixed
/// moments, and offers the shared record operations. A persistent singleton: a later copy (brought by a
/// scene load) destroys its own object without touching the file.
/// </summary>
public sealed class SaveLoadManager : Component
{
    private static readonly Singleton<SaveLoadManager> Slot = new(DuplicateRule.KeepFirst, persistent: true);

    private readonly SaveFile _file = new(Application.persistentDataPath);
    private PlayerData playerData;
    private bool _saveFailing;

    // Per-run flags, never saved.
    public bool isFirstStart = true;
    public bool isGodMode;
    public bool isRevive;
    public bool hasPlayerUpgradedLevel;
    public int lastPlayerStartLevelTier;
    public bool isVipLevel;

    public SaveLoadManager() : this(new PlayerData()) { }

    /// <summary>A manager whose first start begins from the given record (set by the scene).</summary>
    public SaveLoadManager(PlayerData startingRecord) => playerData = startingRecord;

    /// <summary>The live manager.</summary>
    public static SaveLoadManager Instance =>
        Slot.Instance ?? throw new InvalidOperationException("no SaveLoadManager is running");

    /// <summary>True while a live manager is registered.</summary>
    public static bool HasInstance => Slot.Instance is not null;

    /// <summary>Where the gift draw's randomness comes from; tests seed it.</summary>
    private static Random Random => GameRandom.Source;

    protected override void Awake()
    {
        // A second manager brought by a scene load leaves the file alone.
        if (Slot.Claim(this)) Load();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && Slot.Holds(this)) SaveGame();
    }

    protected override void OnDestroy()
    {
        if (Slot.Holds(this)) SaveGame();
    }

    public PlayerData GetPlayerData() => playerData;

    private void Load()
    {
        switch (_file.Load(out var loaded))
        {
            case SaveFile.Outcome.Loaded:
                playerData = loaded!;
                break;
            case SaveFile.Outcome.NoFile:
                SaveGame();
                break;
            case SaveFile.Outcome.Unreadable:
                // Keep the starting record; the unreadable files are already aside.
                break;
        }
    }

    /// <summary>
    /// Writes the whole record. A failed write (a read-only folder, a full disk) leaves the saved files as
    /// they were: it is said once, and the record stays in memory for the next save.
    /// </summary>
    public void SaveGame()
    {
        try
        {
            _file.Save(playerData);
            if (_saveFailing) Log.Info($"{_file.Path} saved again");
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailing) Log.Error($"{_file.Path} could not be saved ({e.Message}); the game goes on and keeps the progress in memory");
            _saveFailing = true;
        }
    }

    /// <summary>Replaces the record with a new one of defaults; does not save.</summary>
    public void ResetPlayerData() => playerData = new PlayerData();

    /// <summary>Counts one step of a current daily mission, once missions are enabled.</summary>
    public void IncreaseMissionCounterByType(MissionId missionId)
    {
        var amounts = playerData.missionsAmount;
        if (amounts is null || !amounts.TryGetValue(missionId, out int count)) return;
        if (GameDesign.Instance is not { } design || !design.MissionsEnabled()) return;
        amounts[missionId] = ++count;
        string name = missionId.ToString();
        if (count == 1) AnalyticsManager.FireMissionStartedEvent("mission", name, name);
        else AnalyticsManager.FireMissionStepEvent("mission", name, name, count);
    }

    /// <summary>Counts one letter of today's word.</summary>
    public void IncreaseDailyMissionLetterCounter()
    {
        int before = playerData.dailyMissionLetterCounter;
        playerData.dailyMissionLetterCounter = before + 1;
        if (before == 0) AnalyticsManager.FireMissionStartedEvent("dailyMission", "pickupLetters", "pickupLetters");
        else AnalyticsManager.FireMissionStepEvent("dailyMission", "pickupLetters", "pickupLetters", playerData.dailyMissionLetterCounter);
        if (GameDesign.Instance is { } design && playerData.dailyMissionLetterCounter >= design.GetDailyMissionWord().Length)
            playerData.dailyMissionRewardReady = true;
        playerData.mustSpawnLetter = false;
    }

    /// <summary>Draws a rare gloves or cap item that is neither owned, waiting nor the current gift; 0 when none is left.</summary>
    public Apparel GetRandomAvaliableGift()
    {
        var shop = GameDesign.Instance?.shopAsset;
        if (shop is null) return Apparel.defaultGloves;
        var candidates = new List<Apparel>();
        foreach (var order in (ReadOnlySpan<Apparel[]>)[shop.rareGlovesOrder, shop.rareCapsOrder])
        {
            foreach (var item in order)
            {
                if (playerData.apparelsUnlocked.Contains(item) || playerData.apparelsToClaim.Contains(item)) continue;
                if (item == playerData.currentUnlockingGift) continue;
                candidates.Add(item);
            }
        }
        return candidates.Count == 0 ? Apparel.defaultGloves : candidates[Random.Next(candidates.Count)];
    }

    /// <summary>Owns every item, in value order.</summary>
    public void UnlockAllMarket()
    {
        var all = new List<Apparel>();
        for (int i = (int)Apparel.defaultGloves; i <= (int)Apparel.vorpentaCap; i++) all.Add((Apparel)i);
        playerData.apparelsUnlocked = all;
    }

    /// <summary>Loads the game scene again.</summary>
    public void ReloadScene() => World.Current.Scenes.LoadScene(1);
}
