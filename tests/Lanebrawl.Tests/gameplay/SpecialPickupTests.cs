/*
 * Checks where a level's key or letter pickup appears and what taking it does. StartLevel seeds
 * the record before the scene starts, because the level is chosen from it, then steps three frames
 * and returns the spawner. The pickup appears only on PressToStart, so a test can still change the
 * spawner's table between the two. A touch is made by calling GetHittedBy with the fighter's
 * PickupBox, and its outcome is read from the pickup's active flag, the game events and the
 * record.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The day's key or letter: where it is placed, and when it counts.</summary>
public sealed class SpecialPickupTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);

    /// <summary>
    /// The edit callback runs after the level is set, so it can override that too.
    /// </summary>
    private SpecialCollectablesSpawner StartLevel(int currentLevel, Action<PlayerData>? edit = null)
    {
        _game.SeedRecord(r =>
        {
            r.currentLevel = currentLevel;
            edit?.Invoke(r);
        });
        _game.StartGameScene();
        var spawner = EngineObject.FindObjectOfType<SpecialCollectablesSpawner>()!;
        _game.Host.Step(3);
        return spawner;
    }

    private static T? Find<T>() where T : class => EngineObject.FindObjectOfType<T>();

    private Transform PickupBox => _game.Player.transform.Find("PickupBox")!;

    [Theory]
    [InlineData(6, "key")]       // the first key level (level_003)
    [InlineData(8, "letter P")]  // the first letter level (level_002), the word's first letter
    [InlineData(12, "letter P")] // a key level and a letter level: the letter wins
    [InlineData(7, "nothing")]   // neither (level_001, which has no spot for one either)
    [InlineData(10, "nothing")]  // a letter level without a spot for it
    public void The_first_press_places_the_day_s_key_or_letter_at_the_level_s_spot(int currentLevel, string placed)
    {
        StartLevel(currentLevel);
        Assert.Null(Find<CollectableKeyController>());
        Assert.Null(Find<CollectableLetterController>());
        _game.PressToStart();

        var key = Find<CollectableKeyController>();
        var letter = Find<CollectableLetterController>();
        // The key is looked at first, so the "letter P" expected on level 12 also proves that no
        // key was placed beside the letter.
        string what = key is not null ? "key" : letter is not null ? "letter " + letter.GetComponentInChildren<TextMesh>()!.text : "nothing";
        Assert.Equal(placed, what);
        // With nothing placed there is no positioner to compare with the spot.
        if (key is null && letter is null) return;

        var spot = Find<SpecialCollectablePlaceholder>()!.splinePositioner!;
        var positioner = ((Component?)key ?? letter)!.GetComponent<SplinePositioner>()!;
        Assert.Same(spot.spline, positioner.spline);
        Assert.Equal(spot.position, positioner.position);
        // The height is the spot's own offset plus 0.5 for a key or 0.1 for a letter, so the two
        // need separate sums.
        Assert.Equal(spot.motionOffset.Y + (key is not null ? 0.5f : 0.1f), positioner.motionOffset.Y, 4);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The count is taken modulo the word's length: "strike" has six letters, so 5 is still within
    /// the first pass and gives the last one.
    /// </summary>
    [Theory]
    [InlineData("punch", 0, 'P')]
    [InlineData("PUNCH", 7, 'N')] // the word repeats: 7 modulo 5 is its third letter
    [InlineData("strike", 5, 'E')]
    public void The_letter_is_the_word_s_letter_at_the_count_in_upper_case(string word, int counter, char letter) =>
        Assert.Equal(letter, SpecialCollectablesSpawner.LetterAt(word, counter));

    [Fact]
    public void A_letter_missing_from_the_table_is_left_out_with_an_error()
    {
        var spawner = StartLevel(8);
        // Level 8 asks for P. The entry must go before the press, since that is when the letter is
        // looked up.
        spawner.letters.Remove("P");
        _game.PressToStart();
        Assert.Null(Find<CollectableLetterController>());
        Assert.Contains(_game.Errors, e => e.Contains("no letter template for 'P'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_letter_taken_on_the_path_counts_only_if_the_level_is_won(bool won)
    {
        StartLevel(8);
        _game.PressToStart();
        int reached = 0;
        GameEvents.OnDailyCharReached += () => reached++;
        var letter = Find<CollectableLetterController>()!;
        letter.GetHittedBy(PickupBox, "pickupHitbox");
        Assert.False(letter.gameObject.activeSelf);
        Assert.Equal(1, reached);
        // The touch hides the letter and raises the event at once, but the record must not move
        // until the run is decided.
        Assert.Equal(0, _game.Record.dailyMissionLetterCounter);

        if (won) GameEvents.InvokeLevelCompletedEvent(); // stands in for the boss's landing
        else _game.Player.Die(true, "enemy0");
        _game.Host.RunSeconds(1.5f);
        Assert.Equal(won ? 1 : 0, _game.Record.dailyMissionLetterCounter);
        // A new SaveFile reads the data folder again, so the count must have reached the disk and
        // not just the record in memory.
        new SaveFile(_game.DataDir).Load(out var saved);
        Assert.Equal(won ? 1 : 0, saved!.dailyMissionLetterCounter);
    }

    [Fact]
    public void A_key_taken_on_the_path_tells_where_it_was_and_counts_nothing_by_itself()
    {
        StartLevel(6);
        _game.PressToStart();
        var key = Find<CollectableKeyController>()!;
        // Read before the touch, as the place the event is expected to report.
        var at = key.transform.position;
        var reported = new List<System.Numerics.Vector3>();
        GameEvents.OnKeyPickup += p => reported.Add(p);
        key.GetHittedBy(PickupBox, "pickupHitbox");
        _game.Player.Die(true, "enemy0");
        _game.Host.RunSeconds(1.5f);
        Assert.Equal([at], reported);
        Assert.False(key.gameObject.activeSelf);
        Assert.Equal(0, _game.Record.currentKeys);
    }

    /// <summary>
    /// Both levels hold a key, so the test can fetch it either way; only the arrow under it
    /// differs. With an interval of 3, level 6 is the first key and 9 the next.
    /// </summary>
    [Theory]
    [InlineData(6, true)]  // twice the key interval: the first key
    [InlineData(9, false)]
    public void The_key_s_arrow_shows_on_the_first_key_level_only(int currentLevel, bool shown)
    {
        StartLevel(currentLevel);
        _game.PressToStart();
        var key = Find<CollectableKeyController>()!;
        Assert.Equal(shown, key.transform.Find("TutorialArrow")!.gameObject.activeSelf);
    }

    [Fact]
    public void The_icon_of_the_level_s_pickup_hides_when_a_key_or_a_letter_is_taken()
    {
        _game.StartGameScene();
        var icons = new[] { new GameObject("KeyIcon"), new GameObject("LetterIcon") };
        foreach (var icon in icons) icon.AddComponent<SpecialCollectableIcon>();
        _game.Host.Step();
        // One key event must hide both icons, the letter's included: an icon does not check which
        // kind was taken.
        GameEvents.OnKeyPickup.Invoke(System.Numerics.Vector3.Zero);
        Assert.All(icons, icon => Assert.False(icon.activeSelf));
    }

    public void Dispose() => _game.Dispose();
}
