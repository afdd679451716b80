namespace Lanebrawl.Core;

/// <summary>Daily-mission counters; names go to analytics as mission names.</summary>
public enum MissionId
{
    none = 0,
    beatEnemy = 1,
    breakWall = 2,
    completeLevel = 3,
    collectGloves = 4,
    collectGoldenGloves = 5,
    collectGem = 6,
    upgradeLevel = 7,
    completeBonusLevel = 8,
    useJump = 9,
    useBooster = 10,
}

public enum MissionDifficulty
{
    easy = 0,
    medium = 1,
    hard = 2,
}
