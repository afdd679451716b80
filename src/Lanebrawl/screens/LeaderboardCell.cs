using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>One row of the leaderboard: rank, nickname and score. The nickname is set once, so the player's row stays "YOU".</summary>
public sealed class LeaderboardCell : Component
{
    [NonSerialized] public int position;
    [NonSerialized] public string? nickname;
    [NonSerialized] public int score;

    [SerializeField] private UIImage? cellBackground;
    [SerializeField] private UIText? positionText;
    [SerializeField] private UIText? nicknameText;
    [SerializeField] private UIText? scoreText;

    public void SetupCell(int position, int score, bool isPlayer)
    {
        this.position = position;
        this.score = score;
        if (nickname is null)
        {
            if (isPlayer)
            {
                nickname = "YOU";
                if (cellBackground is not null) cellBackground.color = new Color(1, 1, 1, 1);
            }
            else
            {
                nickname = GameDesign.Instance?.GetRandomNickname() ?? "";
            }
        }
        WritePosition();
        if (nicknameText is not null) nicknameText.text = nickname;
        if (scoreText is not null) scoreText.SetText($"{score} KOs");
    }

    /// <summary>Passed by the climbing player: one rank down.</summary>
    public void IncreasePosition()
    {
        position++;
        WritePosition();
    }

    private void WritePosition()
    {
        if (positionText is not null) positionText.text = Ordinal(position + 1);
    }

    /// <summary>A shown rank in English: 1st, 2nd, 3rd, 4th, 11th, 12th, 13th, 21st, 22nd, 23rd, 111th.</summary>
    public static string Ordinal(int rank)
    {
        int lastTwo = Math.Abs(rank % 100), last = Math.Abs(rank % 10);
        string suffix = lastTwo is >= 11 and <= 13 ? "th" : last switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
        return rank.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
