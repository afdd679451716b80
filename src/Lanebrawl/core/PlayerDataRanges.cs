namespace Lanebrawl.Core;

/// <summary>
/// The ranges the record's values keep in play. A loaded file can hold anything (a flipped bit, an edited
/// file), so each value outside its range is set back inside and the change is described once.
/// </summary>
internal static class PlayerDataRanges
{
    public const int MaxKeys = 3;

    // Far more upgrades than their prices let anyone buy (each costs more gems than the one before). The
    // start-level tier multiplies every level on the path by 5 per tier, and the boss-fight level is the
    // number of walls the final track builds: a wild value overflows the one and stalls the other.
    public const int MaxUpgradeLevel = 1_000;

    /// <summary>Puts every value of the record back in range; one line per field that was changed.</summary>
    public static List<string> Repair(PlayerData d)
    {
        var notes = new List<string>();
        var r = new Repairs(notes);
        r.Int(nameof(d.currentLevel), ref d.currentLevel);
        r.Int(nameof(d.currentMoney), ref d.currentMoney);
        r.Int(nameof(d.currentKeys), ref d.currentKeys, 0, MaxKeys);
        r.Int(nameof(d.levelsPassedFromVip), ref d.levelsPassedFromVip);
        r.Int(nameof(d.playerBossFightLevel), ref d.playerBossFightLevel, 0, MaxUpgradeLevel);
        r.Int(nameof(d.playerStartLevelTier), ref d.playerStartLevelTier, 0, MaxUpgradeLevel);
        r.Int(nameof(d.currentScore), ref d.currentScore);
        r.Int(nameof(d.vipLevelIndex), ref d.vipLevelIndex);
        r.Items(nameof(d.apparelsUnlocked), d.apparelsUnlocked);
        r.Items(nameof(d.apparelsToClaim), d.apparelsToClaim);
        r.Value(nameof(d.lastGlovesEquipped), ref d.lastGlovesEquipped, Apparel.defaultGloves);
        r.Value(nameof(d.lastCapEquipped), ref d.lastCapEquipped, Apparel.defaultCap);
        r.Value(nameof(d.lastVfxEquipped), ref d.lastVfxEquipped, Apparel.noVfx);
        r.Value(nameof(d.currentUnlockingGift), ref d.currentUnlockingGift, Apparel.defaultGloves);
        r.Int(nameof(d.currentGiftPercentage), ref d.currentGiftPercentage, 0, 100);
        if (!float.IsFinite(d.interstitialTimer)) r.Note(nameof(d.interstitialTimer), d.interstitialTimer, "a finite number", d.interstitialTimer = 30f);
        r.Value(nameof(d.backgroundColor), ref d.backgroundColor, BackgroundColor.auto);
        r.Int(nameof(d.bossStyleIndex), ref d.bossStyleIndex);
        r.Int(nameof(d.chestOpenedCounter), ref d.chestOpenedCounter);
        r.Int(nameof(d.dailyMissionWordCounter), ref d.dailyMissionWordCounter);
        r.Int(nameof(d.dailyMissionLetterCounter), ref d.dailyMissionLetterCounter);
        // The counts belong to the missions: unknown missions are made anew by their owner, counts and all.
        if (d.currentMissions is { } missions && !missions.All(Enum.IsDefined))
        {
            notes.Add($"{nameof(d.currentMissions)} held a mission that does not exist; the missions start anew");
            d.currentMissions = null;
            d.missionsAmount = null;
        }
        r.Int(nameof(d.nextMissionIndex), ref d.nextMissionIndex);
        if (d.missionsAmount is { } amounts) r.Counts(nameof(d.missionsAmount), amounts);
        if (d.environmentsUnlocked is { } environments) r.Items(nameof(d.environmentsUnlocked), environments);
        r.Items(nameof(d.powerupsPurchased), d.powerupsPurchased);
        r.Int(nameof(d.dailyRewardCurrentDay), ref d.dailyRewardCurrentDay);
        if (!double.IsFinite(d.lastRewardedDay)) r.Note(nameof(d.lastRewardedDay), d.lastRewardedDay, "a finite number", d.lastRewardedDay = 0);
        return notes;
    }

    private readonly struct Repairs(List<string> notes)
    {
        public void Int(string field, ref int value, int min = 0, int max = int.MaxValue)
        {
            if (value >= min && value <= max) return;
            int was = value;
            value = Math.Clamp(value, min, max);
            Note(field, was, max == int.MaxValue ? $"at least {min}" : $"{min} to {max}", value);
        }

        public void Value<T>(string field, ref T value, T fallback) where T : struct, Enum
        {
            if (Enum.IsDefined(value)) return;
            T was = value;
            value = fallback;
            Note(field, Convert.ToInt32(was), $"a {typeof(T).Name}", value);
        }

        public void Items<T>(string field, List<T> items) where T : struct, Enum
        {
            int dropped = items.RemoveAll(item => !Enum.IsDefined(item));
            if (dropped > 0) notes.Add($"{field} held {dropped} {typeof(T).Name} value(s) that do not exist; they were dropped");
        }

        public void Counts(string field, Dictionary<MissionId, int> counts)
        {
            var unknown = counts.Keys.Where(k => !Enum.IsDefined(k)).ToList();
            foreach (var key in unknown) counts.Remove(key);
            if (unknown.Count > 0) notes.Add($"{field} held {unknown.Count} count(s) of missions that do not exist; they were dropped");
            foreach (var (key, count) in counts.Where(p => p.Value < 0).ToList())
            {
                counts[key] = 0;
                Note($"{field}[{key}]", count, "at least 0", 0);
            }
        }

        public void Note(string field, object was, string range, object now) =>
            notes.Add($"{field} was {was}, not {range}; set to {now}");
    }
}
