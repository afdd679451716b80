using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The level's cap, scaled by the start-level upgrades, and the tutorial pieces a replayed level drops.</summary>
public sealed class LevelSetupTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly GameDesign _design = GameDesign.Instance!;

    public LevelSetupTests()
    {
        _game.StartManager();
        var a = _design.gameDesignAsset;
        a.playerLevelUpgrade = 5;
        a.levelsProgressionMonkeyBar = ["levels/level_003", "levels/level_001", "levels/level_002"];
        a.tutorialLevel = ["levels/level_000"];
    }

    public void Dispose() => _game.Dispose();

    private sealed record Level(GameObject Root, LevelSetup Setup, GameObject Arrow, GameObject Hand);

    /// <summary>A level root switched off while it is put together, then woken as the level generator's copy would be.</summary>
    private static Level Build(int cap, int tutorialCap)
    {
        var holder = new GameObject("Holder");
        holder.SetActive(false);
        var root = new GameObject("Level");
        root.transform.SetParent(holder.transform);
        var setup = root.AddComponent<LevelSetup>();
        setup.playerLevelMax = cap;
        var arrow = new GameObject("TutorialArrow");
        arrow.transform.SetParent(root.transform);
        var hand = new GameObject("TutorialHand");
        hand.transform.SetParent(root.transform);
        var tutorial = root.AddComponent<LevelTutorial>();
        tutorial.playerLevelMax = tutorialCap;
        tutorial.objectsToDisable = [arrow, null, hand];
        holder.SetActive(true);
        return new Level(root, setup, arrow, hand);
    }

    [Theory]
    [InlineData(0, 0, false, 20)]
    [InlineData(1, 0, false, 120)] // one tier of 5 levels: 20 x 6
    [InlineData(3, 0, false, 320)]
    [InlineData(2, 1, true, 120)]  // upgraded this visit: the tier before the first upgrade counts
    [InlineData(2, 0, true, 20)]
    public void The_cap_is_scaled_by_the_start_level_upgrades_in_the_first_frame(int tier, int lastTier, bool upgradedThisVisit, int expected)
    {
        _game.Record.playerStartLevelTier = tier;
        SaveLoadManager.Instance.lastPlayerStartLevelTier = lastTier;
        SaveLoadManager.Instance.hasPlayerUpgradedLevel = upgradedThisVisit;
        var level = Build(20, 0);
        Assert.Equal(20, level.Setup.playerLevelMax);
        _game.World.Step(1f / 60f);
        Assert.Equal(expected, level.Setup.playerLevelMax);
        _game.World.Step(1f / 60f);
        Assert.Equal(expected, level.Setup.playerLevelMax);
    }

    [Theory]
    [InlineData(1, 8, 120, true)]   // first pass through the list: the level's own cap and its tutorial
    [InlineData(4, 8, 48, false)]   // second pass: the tutorial cap, scaled, and no tutorial pieces
    [InlineData(4, 0, 120, false)]  // a tutorial cap of 0 keeps the level's own
    [InlineData(4, -2, 120, false)]
    public void A_replayed_level_takes_the_tutorial_cap_and_hides_its_tutorial_pieces(int currentLevel, int tutorialCap, int expectedCap, bool tutorialShown)
    {
        _game.Record.playerStartLevelTier = 1;
        _game.Record.currentLevel = currentLevel;
        _design.GetLevelToSpawn();
        var level = Build(20, tutorialCap);
        _game.World.Step(1f / 60f);
        Assert.Equal(expectedCap, level.Setup.playerLevelMax);
        Assert.Equal(tutorialShown, level.Arrow.activeSelf);
        Assert.Equal(tutorialShown, level.Hand.activeSelf);
    }

    [Fact]
    public void A_second_set_up_removes_itself_and_the_first_stays_the_instance()
    {
        var first = Build(20, 0);
        var second = Build(30, 0);
        _game.World.Step(1f / 60f);
        Assert.Same(first.Setup, LevelSetup.instance);
        Assert.True(second.Root.IsDestroyed);
        EngineObject.Destroy(first.Root);
        _game.World.Step(1f / 60f);
        Assert.Null(LevelSetup.instance);
    }
}
