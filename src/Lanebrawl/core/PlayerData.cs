namespace Lanebrawl.Core;

/// <summary>
/// All of the player's progress. The field order is the member order of the save file: keep it.
/// A new record holds the defaults of a first start.
/// </summary>
public sealed partial class PlayerData
{
    public int currentLevel;
    public int currentMoney;
    public int currentKeys;
    public int levelsPassedFromVip;
    public int playerBossFightLevel;
    public int playerStartLevelTier;
    public int currentScore;
    public int vipLevelIndex;
    public List<Apparel> apparelsUnlocked = new();
    public List<Apparel> apparelsToClaim = new();
    public Apparel lastGlovesEquipped = Apparel.defaultGloves;
    public Apparel lastCapEquipped = Apparel.defaultCap;
    public Apparel lastVfxEquipped = Apparel.noVfx;
    public Apparel currentUnlockingGift = Apparel.defaultGloves;
    public int currentGiftPercentage;
    public bool vibrationDisabled;
    public bool soundsDisabled;
    public float interstitialTimer = 30f;
    public bool firstJumperShown;
    public bool noAdsPurchased;
    public bool allInOnePurchased;
    public bool adsDisabled;
    public bool uiDisabled;
    public bool marketUnlocked;
    public bool infiniteGems;
    public bool greenScreen;
    public BackgroundColor backgroundColor = BackgroundColor.auto;
    public int bossStyleIndex;
    public bool onBoardingCompleted;
    public bool missionsOnboardingCompleted;
    public int chestOpenedCounter;
    public bool pitStopRVSeen;
    public int dailyMissionWordCounter;
    public int dailyMissionLetterCounter;
    public DateTime dailyMissionExpirationTime = DateTime.MinValue;
    public MissionId[]? currentMissions;
    public int nextMissionIndex;
    public Dictionary<MissionId, int>? missionsAmount;
    public bool dailyMissionRewardReady;
    public bool mustSpawnLetter;
    public List<PlayerData.Environment>? environmentsUnlocked;
    public List<string> shopBundlesPurchased = new();
    public List<PowerupType> powerupsPurchased = new();
    public int dailyRewardCurrentDay;
    public bool[] dailyRewardsClaimed = new bool[7];
    public double lastRewardedDay;

    /// <summary>The only way to change the wallet: credits and (negative) spending, then the counters hear it and the record is saved.</summary>
    public void UpdateCurrentMoney(int valueToAdd)
    {
        var manager = SaveLoadManager.Instance;
        bool freeSpending = valueToAdd < 0 && manager.isGodMode && infiniteGems;
        if (!freeSpending)
        {
            // Summed wide so a huge credit stops at the top instead of wrapping to a negative wallet.
            long sum = (long)currentMoney + valueToAdd;
            currentMoney = (int)Math.Clamp(sum, 0, int.MaxValue);
        }
        GameEvents.OnGemsCounterUpdated.Invoke();
        manager.SaveGame();
    }
}
