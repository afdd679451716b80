namespace Lanebrawl;

public class MissionsAsset
{
    /// <summary>Missions, letters and their counters are active from this level on.</summary>
    public int missionsStartLevel;

    /// <summary>One word per day, in order.</summary>
    public string[] dailyMissionsWords = [];
}
