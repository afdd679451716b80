namespace Lanebrawl;

/// <summary>The game's tuning, read by gameplay and screens.</summary>
public class GameDesign
{
    public static GameDesign? Instance { get; set; }

    public GameDesignAsset gameDesignAsset = new();
    public ShopAsset shopAsset = new();
    public MissionsAsset missionsAsset = new();

    public bool MissionsEnabled() =>
        SaveLoadManager.Instance.GetPlayerData().currentLevel >= missionsAsset.missionsStartLevel;

    public string GetDailyMissionWord()
    {
        var words = missionsAsset.dailyMissionsWords;
        return words[SaveLoadManager.Instance.GetPlayerData().dailyMissionWordCounter % words.Length];
    }
}
