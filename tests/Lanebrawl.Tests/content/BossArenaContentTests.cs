/*
 * Copies the shipped content into a temporary folder, changes one value in a prefab and expects
 * the load to fail with an exact message. The changes address objects and components by index, so
 * reordering them in the shipped prefabs moves what a row hits. Component types are registered in
 * the constructor, before the prefabs that name them are loaded.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The shipped boss arena changed in one place: the loader refuses it, naming the file, the object and the field.</summary>
public sealed class BossArenaContentTests : IDisposable
{
    private readonly TempContent _content = new();
    private readonly World _world = new();

    public BossArenaContentTests()
    {
        // The whole content is copied, not just the two prefabs, because the last check also loads
        // a shipped level.
        _content.CopyShipped();
        World.Current = _world;
        GameContent.RegisterComponents();
    }

    public void Dispose()
    {
        _world.Shutdown();
        _content.Dispose();
        World.Leave(_world);
    }

    /// <summary>
    /// Each row holds the prefab, a path with the JSON value to put there, and the full message.
    /// Indices count from 0: components/3 is the fourth component of the arena, its
    /// FinalGameManager. An emptied bossesContainer and a null one are separate faults with
    /// separate messages. Zero and -2 are both tried for the timer, since the rule is above 0 and
    /// not merely non-negative.
    /// </summary>
    public static TheoryData<string, string, string> Changes => new()
    {
        { "prefabs/boss_arena", "components/3/fields/timerLength=0", "content/prefabs/boss_arena.json: BossArena: FinalGameManager.timerLength: must be above 0, found 0" },
        { "prefabs/boss_arena", "components/3/fields/timerLength=-2", "content/prefabs/boss_arena.json: BossArena: FinalGameManager.timerLength: must be above 0, found -2" },
        { "prefabs/boss_arena", "components/3/fields/attackSpeed=0", "content/prefabs/boss_arena.json: BossArena: FinalGameManager.attackSpeed: must be above 0, found 0" },
        { "prefabs/boss_arena", "children/2/children/0/children=[]", "content/prefabs/boss_arena.json: BossArena: TargetBossManager.bossesContainer: 'BossesContainer' holds no boss look" },
        { "prefabs/boss_arena", "components/1/fields/bossesContainer=null", "content/prefabs/boss_arena.json: BossArena: TargetBossManager.bossesContainer: is missing: the boss needs at least one look" },
        { "prefabs/boss_arena", "children/2/children/0/children=[{\"name\":\"Statue\"}]", "content/prefabs/boss_arena.json: BossArena: TargetBossManager.bossesContainer: the look 'Statue' has no body for its pelvis" },
        { "prefabs/boss_arena", "children/3/components/0/fields/multiplierColorShade=0", "content/prefabs/boss_arena.json: BossArena/Track: FinalMultipliersManager.multiplierColorShade: must be above 0, found 0" },
        { "prefabs/final_chest", "components/1/fields/spawnGiftProbability=120", "content/prefabs/final_chest.json: FinalChest: FinalChestController.spawnGiftProbability: is a percentage from 0 to 100, found 120" },
        { "prefabs/final_chest", "components/1/fields/gemsRewardMinMax=[60,20]", "content/prefabs/final_chest.json: FinalChest: FinalChestController.gemsRewardMinMax: its least value 60 is above its most value 20" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_broken_arena_is_refused_before_a_level_can_use_it(string path, string change, string message)
    {
        // The row's path continues from the file's first root object, so components/3 is looked up
        // under objects/0.
        _content.Change(path, change, start: "objects/0");

        var e = Assert.Throws<ContentException>(() => Resources.LoadPrefab(path));
        // The whole text is compared, so a second error caused by the same change would fail the
        // test.
        Assert.Equal(message, e.Message);
        // A level that places the arena is refused the same way.
        if (path == "prefabs/boss_arena") Assert.Throws<ContentException>(() => Resources.LoadPrefab("levels/level_001"));
    }
}
