using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>The leaderboard's settings and the made-up players' nicknames.</summary>
public sealed class LeaderboardAsset : DataAsset, IContentValidator
{
    /// <summary>Nicknames not yet handed out in this run; run state, never in the file.</summary>
    [NonSerialized] public List<string>? avaliableNicknames;

    public int firstPositionPlayerScore;
    public int numberOfPlayersInLeaderboard;
    public int firstPositionPlayerExtraScore;
    public int extraLeaderboardCells;
    public float leaderboardAnimationDuration;
    public int playerGuaranteedScore;
    public string[] nicknames = [];

    /// <summary>Refills the available nicknames with all of them, in order, once they are used up.</summary>
    public void InitAvaliableNicknames()
    {
        if (avaliableNicknames is { Count: > 0 }) return;
        avaliableNicknames = new List<string>(nicknames);
    }

    public void Validate(ContentErrors errors)
    {
        // A random nickname is an index into the list; ranks and scores divide by the first score and the player count.
        errors.NotEmpty(nameof(nicknames), nicknames);
        errors.Positive(nameof(firstPositionPlayerScore), firstPositionPlayerScore);
        errors.Positive(nameof(numberOfPlayersInLeaderboard), numberOfPlayersInLeaderboard);
        errors.Positive(nameof(leaderboardAnimationDuration), leaderboardAnimationDuration);
        errors.AtLeast(nameof(extraLeaderboardCells), extraLeaderboardCells, 0);
    }
}
