/*
 * Covers the leaderboard from its arithmetic up to the animated climb. The theories set the
 * board's fields and call its rank, score and window methods directly, while the remaining tests
 * raise the leaderboard event and read the rows that it builds. Open boots with the old score, and
 * a test then adds to the live record before raising the event, so the board has an old and a new
 * rank to move between. Ranks are counted from 0 inside the board and shown from 1. The
 * _endOfLevel list collects each hand-over to the end-of-level screen.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// The leaderboard, opened by raising its event after a level's score was added, as nothing in play
/// does yet: ranks and scores from the first place's score, the window of rows, English ordinals,
/// the climb and the hand-over to the end-of-level screen.
/// </summary>
public sealed class LeaderboardTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    private readonly List<int> _endOfLevel = new();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;
    private LeaderboardManager Board => Component.FindObjectOfType<LeaderboardManager>()!;

    private void Open(int score)
    {
        _game.SeedRecord(r => (r.currentLevel, r.currentScore) = (0, score));
        _game.StartGameScene();
        Host.Step(2);
        // Subscribed after the boot, so only what the board raises during the test is collected.
        // One entry means one hand-over, and an empty list means none.
        GameEvents.OnCanShowLevelCompletedUI += _endOfLevel.Add;
    }

    private List<LeaderboardCell> Rows() =>
        [.. Board.GetComponentsInChildren<LeaderboardCell>()];

    private static string Text(LeaderboardCell row, string child) => row.transform.Find(child)!.gameObject.GetComponent<UIText>()!.text;

    /// <summary>
    /// Numbers ending in 11, 12 or 13 take "th" in the higher hundreds as well, hence 111 and 212
    /// beside 101.
    /// </summary>
    [Theory]
    // shown rank and how it reads
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(23, "23rd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(212, "212th")]
    public void Ranks_read_as_english_ordinals(int rank, string shown) => Assert.Equal(shown, LeaderboardCell.Ordinal(rank));

    /// <summary>
    /// The expected ranks fit (first - score - 1) * players / first, cut to a whole number and
    /// never below 0: (1000 - 500 - 1) * 100 / 1000 is 49.9 and gives 49, and 5000 gives 0. The
    /// scores fit first - rank * first / players, so rank 1 shows 1000 - 10 = 990.
    /// </summary>
    [Theory]
    // first place's score, players, a score, its 0-based rank; a rank and the score it shows
    [InlineData(1000, 100, 0, 99, 1, 990f)]
    [InlineData(1000, 100, 500, 49, 50, 500f)]
    [InlineData(1000, 100, 999, 0, 0, 1000f)]
    [InlineData(1000, 100, 5000, 0, 100, 0f)]
    [InlineData(10, 100, 3, 60, 99, 0.1f)]
    [InlineData(2500, 250, 0, 249, 241, 90f)]
    public void A_score_s_rank_and_a_rank_s_score_follow_the_line_from_first_place(int first, int players, int score, int rank, int at, float shows)
    {
        Open(0);
        var board = Board;
        (board.firstPlayerScore, board.numberOfPlayers) = (first, players);
        Assert.Equal(rank, board.RankOf(score));
        Assert.Equal(shows, board.ScoreAt(at), 3);
    }

    /// <summary>
    /// The second number is exclusive. It is the old rank plus the extra rows, but at least one
    /// past the old rank so that the player's own row is included, and at most the number of
    /// players. For 60 and 50 with 4 extra, that gives 50 - 4 = 46 and 60 + 4 = 64, so the last row
    /// shown is 63.
    /// </summary>
    [Theory]
    // extra rows, players, old rank, new rank: the first rank shown and the one past the last
    [InlineData(4, 100, 60, 50, 46, 64)]
    [InlineData(4, 100, 10, 2, 0, 14)]
    [InlineData(4, 100, 99, 90, 86, 100)]
    [InlineData(0, 100, 50, 50, 50, 51)]
    [InlineData(0, 100, 50, 40, 40, 51)]
    [InlineData(3, 1, 0, 0, 0, 1)]
    public void The_window_runs_from_extra_rows_above_the_new_rank_to_extra_rows_below_the_old_within_the_players(
        int extra, int players, int oldRank, int newRank, int first, int end)
    {
        Open(0);
        var board = Board;
        (board.extraCells, board.numberOfPlayers, board.currentPlayerPos, board.newPlayerPos) = (extra, players, oldRank, newRank);
        Assert.Equal((first, end), board.Window());
    }

    [Fact]
    public void The_player_s_row_climbs_to_its_new_rank_the_rows_passed_move_down_once_and_the_end_of_level_screen_follows()
    {
        // 2500 for first place among 250: a score of 0 is 250th, 500 is 200th.
        Open(0);
        _game.Record.currentScore += 500;
        GameEvents.OnCanShowLeaderboard.Invoke(true);
        var rows = Rows();
        // The new rank is 199 and the old one 249. Four rows above the new rank give 195, and the
        // list ends at the last player, 249, which makes 55 rows.
        Assert.Equal(Enumerable.Range(195, 55), rows.Select(r => r.position));
        var player = rows.Single(r => r.nickname == "YOU");
        // Before the climb the player's row still shows the old rank and score.
        Assert.Equal("250th", Text(player, "Position"));
        Assert.Equal("0 KOs", Text(player, "Score"));
        var target = rows.Single(r => r.gameObject.name == "TargetCell");
        Assert.Equal(199, target.position);
        Assert.Equal("509 KOs", Text(target, "Score"));
        Assert.Equal(rows.Count, rows.Select(r => r.nickname).Distinct().Count());

        Host.RunSeconds(0.2f);
        Assert.True(Board.IsOpen);
        Assert.True(Host.RunUntil(() => Board.Finished, 15f), "the climb did not end");
        Assert.False(Board.IsOpen);
        Assert.Equal("200th", Text(player, "Position"));
        Assert.Equal("500 KOs", Text(player, "Score"));
        // The player now holds 199, so the row that stood there has moved down by one.
        Assert.Equal(200, target.position);
        foreach (var row in rows.Where(r => r != player))
            Assert.InRange(row.position - (195 + rows.IndexOf(row) - (rows.IndexOf(row) > rows.IndexOf(player) ? 1 : 0)), 0, 1);
        Assert.Single(_endOfLevel);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void An_unchanged_score_stands_two_and_a_half_seconds_without_a_climb()
    {
        Open(700);
        GameEvents.OnCanShowLeaderboard.Invoke(true);
        var player = Rows().Single(r => r.nickname == "YOU");
        // A target row exists only when there is another rank to climb to.
        Assert.DoesNotContain(Rows(), r => r.gameObject.name == "TargetCell");
        Host.RunSeconds(2.3f);
        Assert.True(Board.IsOpen);
        Assert.Empty(_endOfLevel);
        Host.RunSeconds(0.4f);
        Assert.False(Board.IsOpen);
        Assert.Single(_endOfLevel);
        Assert.Equal(player.position, Board.RankOf(700));
    }

    [Fact]
    public void Built_without_animation_the_board_stays_closed()
    {
        Open(0);
        _game.Record.currentScore += 50;
        GameEvents.OnCanShowLeaderboard.Invoke(false);
        // The rows are built even without animation; what must not happen is the opening and the
        // hand-over.
        Assert.NotEmpty(Rows());
        Host.RunSeconds(6f);
        Assert.False(Board.IsOpen);
        Assert.Empty(_endOfLevel);
    }

    [Fact]
    public void No_extra_rows_and_a_first_place_below_one_score_a_rank_still_climb_and_hand_over()
    {
        Open(0);
        var board = Board;
        (board.extraCells, board.firstPlayerScore, board.numberOfPlayers) = (0, 5, 40);
        _game.Record.currentScore += 3;
        GameEvents.OnCanShowLeaderboard.Invoke(true);
        var rows = Rows();
        // With no extra rows the list runs from the new rank to the old one, both included, hence
        // the one added.
        Assert.Equal(board.currentPlayerPos - board.newPlayerPos + 1, rows.Count);
        Assert.True(Host.RunUntil(() => board.Finished, 15f));
        Assert.Equal(LeaderboardCell.Ordinal(board.newPlayerPos + 1), Text(rows.Single(r => r.nickname == "YOU"), "Position"));
        Assert.Single(_endOfLevel);
        Assert.Empty(_game.Errors);
    }
}
