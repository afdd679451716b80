using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>The daily missions, the daily words and their prizes.</summary>
public sealed class MissionsAsset : DataAsset, IContentValidator
{
    public int missionsStartLevel;
    public int letterSpawnInterval;
    public Vector2Int dailyMissionGemsPrizeMinMax;
    public string[] dailyMissionsWords = [];
    public SerializableDictionary<MissionId, Mission> missions = new();
    public SerializableDictionary<MissionDifficulty, MissionReward> missionsReward = new();
    public MissionId[] missionsOrder = [];

    public void Validate(ContentErrors errors)
    {
        errors.Positive(nameof(letterSpawnInterval), letterSpawnInterval);
        errors.Ordered(nameof(dailyMissionGemsPrizeMinMax), dailyMissionGemsPrizeMinMax);

        // Today's word is picked by a counter modulo the word count, and a letter by its index modulo the word's length.
        errors.NotEmpty(nameof(dailyMissionsWords), dailyMissionsWords);
        for (int i = 0; i < dailyMissionsWords.Length; i++)
            if (dailyMissionsWords[i].Length == 0) errors.Add($"{nameof(dailyMissionsWords)}[{i}]", "must not be empty");

        int slots = Enum.GetValues<MissionDifficulty>().Length;
        foreach (var (id, mission) in missions)
        {
            string field = $"{nameof(missions)}.{id}.{nameof(mission.amountsToReach)}";
            if (mission.amountsToReach.Length != slots)
                errors.Add(field, $"needs one target per difficulty ({slots}), found {mission.amountsToReach.Length}");
            // A progress bar divides the count by its target.
            for (int d = 0; d < mission.amountsToReach.Length; d++)
                errors.Positive($"{field}[{d}]", mission.amountsToReach[d]);
        }
        foreach (var difficulty in Enum.GetValues<MissionDifficulty>())
            if (!missionsReward.ContainsKey(difficulty)) errors.Add($"{nameof(missionsReward)}.{difficulty}", "is missing");

        // Dealing skips ids already held by the other slots, so the order needs a free id for every slot.
        for (int i = 0; i < missionsOrder.Length; i++)
            if (missionsOrder[i] != MissionId.none && !missions.ContainsKey(missionsOrder[i]))
                errors.Add($"{nameof(missionsOrder)}[{i}]", $"{missionsOrder[i]} has no entry in {nameof(missions)}");
        int distinct = missionsOrder.Where(id => id != MissionId.none).Distinct().Count();
        if (distinct < slots)
            errors.Add(nameof(missionsOrder), $"needs at least {slots} different missions other than none, found {distinct}");
    }
}
