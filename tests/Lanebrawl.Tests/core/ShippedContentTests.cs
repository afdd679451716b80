/*
 * Loads the content folder as the game does and checks it in two ways. ShippedContentTests reads
 * the shipped files as they are, builds the levels in a world of its own, and compares the design
 * assets with each other and with the enumerations. DesignValidationTests works on a temporary
 * copy: it changes one value, loads the asset and expects a ContentException with an exact
 * message. Both classes set up in the constructor and clean up in Dispose, which xUnit runs around
 * every single case.
 */
using System.Text.Json.Nodes;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The content folder the game ships with: every file loads, and the design holds together.</summary>
public class ShippedContentTests : IDisposable
{
    /// <summary>
    /// Files whose type follows from their exact path, written without the .json ending. The
    /// loading test looks here first and goes by folder only for the rest, so a new single asset
    /// under design/ needs an entry or that test fails.
    /// </summary>
    private static readonly Dictionary<string, Type> Assets = new()
    {
        ["design/GameDesign"] = typeof(GameDesignAsset),
        ["design/Shop"] = typeof(ShopAsset),
        ["design/ShopBundles"] = typeof(ShopBundlesAsset),
        ["design/Powerups"] = typeof(PowerupsAsset),
        ["design/Missions"] = typeof(MissionsAsset),
        ["design/DailyRewards"] = typeof(DailyRewardsAsset),
        ["design/Leaderboard"] = typeof(LeaderboardAsset),
        ["ui/Skin"] = typeof(UISkin),
    };

    private readonly World _world = new();

    /// <summary>
    /// The component types are registered and the world made current before any test body runs, as
    /// the level tests instantiate prefabs that rely on both.
    /// </summary>
    public ShippedContentTests()
    {
        ContentFolder.Override(null);
        GameContent.RegisterComponents();
        World.Current = _world;
    }

    // The levels built here hold the scene singletons (boss, checkpoint): they must not outlive the test.
    public void Dispose()
    {
        _world.Shutdown();
        ContentFolder.Override(null);
        // Comes last, so the shutdown above still runs while this world is the current one.
        World.Leave(_world);
    }

    /// <summary>
    /// Turns each file into the path Resources expects: under the content root, design/Shop.json
    /// becomes "design/Shop". Backslashes are replaced so that the prefixes and table keys match on
    /// Windows too, and sorting keeps the order the same from run to run.
    /// </summary>
    private static IEnumerable<string> JsonFiles(string root) =>
        Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')[..^".json".Length])
            .Order();

    [Fact]
    public void Every_shipped_content_file_loads_and_validates()
    {
        var files = JsonFiles(ContentFolder.Path).ToList();
        Assert.NotEmpty(files);
        foreach (var path in files)
        {
            // The order of the branches matters: "design/calendar/resources/" has to be tried
            // before "design/calendar/", which would match the same files and load them as the
            // wrong type. A file that fits no branch fails the test, so a new kind of content
            // cannot go unchecked.
            if (Assets.TryGetValue(path, out var type)) Resources.Load(type, path);
            else if (path.StartsWith("design/bundles/", StringComparison.Ordinal)) Resources.Load<ShopBundle>(path);
            else if (path.StartsWith("design/calendar/resources/", StringComparison.Ordinal)) Resources.Load<ResourceData>(path);
            else if (path.StartsWith("design/calendar/", StringComparison.Ordinal)) Resources.Load<DailyRewardData>(path);
            else if (path.StartsWith("levels/", StringComparison.Ordinal) || path.StartsWith("prefabs/", StringComparison.Ordinal)) Resources.LoadPrefab(path);
            else if (path.StartsWith("scenes/", StringComparison.Ordinal)) Resources.LoadTree(path);
            else if (path.StartsWith("animations/", StringComparison.Ordinal)) Resources.Load<AnimationClip>(path);
            else if (path.StartsWith("animators/", StringComparison.Ordinal)) Resources.Load<AnimatorController>(path);
            else if (path.StartsWith("materials/", StringComparison.Ordinal)) Resources.Load<MaterialAsset>(path);
            else Assert.Fail($"content/{path}.json is of no known kind");
        }
    }

    [Fact]
    public void Every_level_the_design_names_builds_one_level_object()
    {
        var design = Resources.Load<GameDesignAsset>("design/GameDesign");
        // The three lists are joined in this order, which the comparison below relies on: 1
        // tutorial, 30 regular and 3 VIP levels, 34 paths in all.
        string[] paths = [.. design.tutorialLevel, .. design.levelsProgressionMonkeyBar, .. design.vipGatesLevels];

        // The tutorial, then the thirty regular levels, the thirtieth first (it is played at level 30), then three VIP levels.
        Assert.Equal(["levels/level_000", "levels/level_030", .. Enumerable.Range(1, 29).Select(i => $"levels/level_{i:000}"), "levels/vip_000", "levels/vip_001", "levels/vip_002"], paths);
        foreach (var path in paths)
        {
            var level = Resources.LoadPrefab(path).Instantiate();
            // The built object has to bear the file's name: "levels/vip_000" must give "vip_000".
            Assert.Equal(path["levels/".Length..], level.name);
        }
    }

    /// <summary>
    /// xUnit asks for these rows before it constructs the test instance, so the folder is found
    /// from the output directory and not through ContentFolder, which the constructor sets. The
    /// cases cover every level file, including any that the design does not name.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "*.json", SearchOption.AllDirectories).Order())
            data.Add(Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "content"), file).Replace('\\', '/')[..^".json".Length]);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_mechanic_of_a_level_carries_its_number_among_its_kind_in_hierarchy_order(string level)
    {
        var root = Resources.LoadPrefab(level).Instantiate();
        // Inactive objects count as well; leaving them out would hide their numbers from the
        // comparison.
        var tags = root.GetComponentsInChildren<MechanicIdentifier>(includeInactive: true);
        // ToList copies the shipped numbers before NumberAll writes new ones. A lazy Select would
        // read them afterwards and compare the new numbers with themselves.
        var shipped = tags.Select(t => t.mechanicId).ToList();
        MechanicIdentifier.NumberAll(root);
        Assert.Equal(tags.Select(t => t.mechanicId), shipped);
    }

    [Fact]
    public void Every_seven_day_reward_pays_gems_even_an_apparel_day_with_nothing_left_to_give()
    {
        var days = Resources.Load<DailyRewardsAsset>("design/DailyRewards").dailyRewards;
        Assert.Equal(DailyRewardsAsset.Days, days.Length);
        // Apparel days are not exempt, so a day whose item cannot be given still has gems to pay.
        Assert.All(days, d => Assert.True(d.gems > 0, $"a {d.rewardType} day pays {d.gems} gems"));
        Assert.Contains(days, d => d.IsApparel());
    }

    [Fact]
    public void The_shop_gives_every_item_a_price_and_pictures_and_offers_each_once()
    {
        var shop = Resources.Load<ShopAsset>("design/Shop");
        // The items that no shop panel may offer; the last checks of this test leave them out.
        Apparel[] defaults = [Apparel.defaultGloves, Apparel.defaultCap, Apparel.noVfx];

        // Both sides are sorted, so a missing entry shows as a difference whatever the order in
        // the file.
        Assert.Equal(Enum.GetValues<Apparel>().Order(), shop.apparels.Keys.Order());
        var offered = new List<Apparel>();
        foreach (var kind in Enum.GetValues<ApparelType>())
            foreach (var rarity in Enum.GetValues<PanelType>())
            {
                // Three kinds times three rarities make nine panels, and none may be empty. An
                // item listed under the wrong kind fails the next check.
                var items = shop.GetApparelsByTypeAndRarity(kind, rarity);
                Assert.NotEmpty(items);
                Assert.All(items, item => Assert.Equal(kind, shop.GetApparelType(item)));
                // Rare and epic panels have no buy button: their items are only won.
                Assert.All(items, item => Assert.Equal(rarity == PanelType.basic, shop.apparels[item].price > 0));
                offered.AddRange(items);
            }
        // An item in two panels would make the list longer than its distinct count.
        Assert.Equal(offered.Distinct().Count(), offered.Count);
        // Together with the check above this means exactly once: of the 49 Apparel members the 3
        // defaults drop out, and the other 46 have to be offered.
        Assert.Equal(Enum.GetValues<Apparel>().Except(defaults).Order(), offered.Order());
        Assert.All(shop.apparels.Values, c => Assert.NotEqual(c.lockedSprite.path, c.unlockedSprite.path));
    }

    [Fact]
    public void The_bundles_and_power_ups_name_only_what_the_shop_can_show()
    {
        var shop = Resources.Load<ShopAsset>("design/Shop");
        var bundles = Resources.Load<ShopBundlesAsset>("design/ShopBundles");
        var powerups = Resources.Load<PowerupsAsset>("design/Powerups");

        Assert.Equal(["starterbundle", "feverbundle", "legendbundle"], bundles.shopBundles.Select(b => b.bundleId));
        // Looks for each prize in the rare and epic panels of its own kind, so an item from a
        // basic panel cannot be a bundle prize.
        Assert.All(bundles.shopBundles.SelectMany(b => b.apparelsPrize), item => Assert.Contains(item, shop.GetApparelsByTypeAndRarity(shop.GetApparelType(item), PanelType.rare)
            .Concat(shop.GetApparelsByTypeAndRarity(shop.GetApparelType(item), PanelType.epic))));
        Assert.All(bundles.shopBundles.SelectMany(b => b.powerupsPrize), p => Assert.True(powerups.powerups.ContainsKey(p)));
        // A bundle named inside another asset has to be the very object that loading its own path
        // gives, not an equal copy.
        Assert.Same(Resources.Load<ShopBundle>("design/bundles/starter"), bundles.shopBundles[0]);
    }

    [Fact]
    public void The_leaderboard_holds_its_183_nicknames_without_repeats()
    {
        var board = Resources.Load<LeaderboardAsset>("design/Leaderboard");

        Assert.Equal(183, board.nicknames.Length);
        Assert.Equal(183, board.nicknames.Distinct().Count());
        // Assert.Subset takes the larger set first: these ten names have to be among the 183.
        Assert.Subset(board.nicknames.ToHashSet(), new HashSet<string> { "3D Waffle", "Hightower", "57 Pixels", "Pinball Wizard",
            "Beetle King", "Zorbin", "Brasskettle", "Onion King", "Zero Charisma", "Zesty Dragon" });
        Assert.All(board.nicknames, n => Assert.InRange(n.Split(' ').Length, 1, 3));
        // The file must not fill this list: it is still null right after loading.
        Assert.Null(board.avaliableNicknames);
    }

    [Fact]
    public void The_missions_deal_three_slots_and_every_word_and_day_is_there()
    {
        var missions = Resources.Load<MissionsAsset>("design/Missions");
        var daily = Resources.Load<DailyRewardsAsset>("design/DailyRewards");

        // Only the missions in the order list need exactly three amounts, one for each slot.
        Assert.All(missions.missionsOrder, id => Assert.Equal(3, missions.missions[id].amountsToReach.Length));
        // Counts the character 0, not the number: a label containing "100" has two and fails.
        Assert.All(missions.missions.Values, m => Assert.Equal(1, m.label.Count(c => c == '0')));
        Assert.All(missions.dailyMissionsWords, w => Assert.Matches("^[A-Z]+$", w));
        Assert.Equal(7, daily.dailyRewards.Length);
        // Index 6 is the seventh and last day, which has to be an apparel day.
        Assert.True(daily.dailyRewards[6].IsApparel());
    }
}

/// <summary>The design's own rules: a shipped file changed in one place is refused with its asset and field.</summary>
public class DesignValidationTests : IDisposable
{
    /// <summary>
    /// Each case gets its own copy, so a change made for one row reaches neither the next row nor
    /// the shipped files.
    /// </summary>
    private readonly TempContent _content = new();

    public DesignValidationTests() => _content.CopyShipped();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Each row holds the asset's path, one change and the full message expected. A change names a
    /// place with slashes, where a number is an index counted from 0, and after the equals sign
    /// comes the new JSON value, or "-" to remove the entry. "colorSetups/1/min=5" sets the second
    /// tier's minimum to 5, which is refused because the tier before ends at 9. In the row with
    /// four missionsOrder entries, none is not counted and beatEnemy counts once, so only 2
    /// different missions remain.
    /// </summary>
    public static TheoryData<string, string, string> Changes => new()
    {
        { "design/GameDesign", "levelsToSwitchBoss=0", "content/design/GameDesign.json: GameDesignAsset.levelsToSwitchBoss: must be above 0, found 0" },
        { "design/GameDesign", "keySpawnInterval=0", "content/design/GameDesign.json: GameDesignAsset.keySpawnInterval: must be above 0, found 0" },
        { "design/GameDesign", "numberOfTapsBestPerforming=0", "content/design/GameDesign.json: GameDesignAsset.numberOfTapsBestPerforming: must be at least 1, found 0" },
        { "design/GameDesign", "vipGatesLevels=[]", "content/design/GameDesign.json: GameDesignAsset.vipGatesLevels: must not be empty" },
        { "design/GameDesign", "levelsProgressionMonkeyBar=[\"levels/level_099\"]", "content/design/GameDesign.json: GameDesignAsset.levelsProgressionMonkeyBar[0]: no level at content/levels/level_099.json" },
        { "design/GameDesign", "colorSetups/1/min=5", "content/design/GameDesign.json: GameDesignAsset.colorSetups[1]: min 5 must be above the max 9 of the tier before" },
        { "design/GameDesign", "feverModeDuration=0", "content/design/GameDesign.json: GameDesignAsset.feverModeDuration: must be above 0, found 0" },
        { "design/GameDesign", "bossHp=\"100\"", "content/design/GameDesign.json: GameDesignAsset.bossHp: expected a whole number, found a string" },
        { "design/Missions", "dailyMissionsWords=[]", "content/design/Missions.json: MissionsAsset.dailyMissionsWords: must not be empty" },
        { "design/Missions", "dailyMissionsWords/2=\"\"", "content/design/Missions.json: MissionsAsset.dailyMissionsWords[2]: must not be empty" },
        { "design/Missions", "letterSpawnInterval=0", "content/design/Missions.json: MissionsAsset.letterSpawnInterval: must be above 0, found 0" },
        { "design/Missions", "missions/useJump/amountsToReach/1=0", "content/design/Missions.json: MissionsAsset.missions.useJump.amountsToReach[1]: must be above 0, found 0" },
        { "design/Missions", "missionsOrder=[\"beatEnemy\",\"none\",\"beatEnemy\",\"breakWall\"]", "content/design/Missions.json: MissionsAsset.missionsOrder: needs at least 3 different missions other than none, found 2" },
        { "design/Missions", "missionsOrder/0=\"beatEnemies\"", "content/design/Missions.json: MissionsAsset.missionsOrder[0]: 'beatEnemies' is not a MissionId name (one of none, beatEnemy, breakWall, completeLevel, collectGloves, collectGoldenGloves, collectGem, upgradeLevel, completeBonusLevel, useJump, useBooster)" },
        { "design/DailyRewards", "dailyRewards/6=null", "content/design/DailyRewards.json: DailyRewardsAsset.dailyRewards[6]: expected a DailyRewardsAsset.DailyReward, found null" },
        { "design/Shop", "apparels/basket=-", "content/design/Shop.json: ShopAsset.basicGlovesOrder[1]: basket has no entry in apparels" },
        { "design/Shop", "apparels/basket/price=-", "content/design/Shop.json: ShopAsset.apparels.basket.price: is missing" },
        { "design/Leaderboard", "nicknames=[]", "content/design/Leaderboard.json: LeaderboardAsset.nicknames: must not be empty" },
        { "design/Leaderboard", "numberOfPlayersInLeaderboard=0", "content/design/Leaderboard.json: LeaderboardAsset.numberOfPlayersInLeaderboard: must be above 0, found 0" },
        { "design/ShopBundles", "shopBundles/1={\"asset\":\"design/bundles/starter\"}", "content/design/ShopBundles.json: ShopBundlesAsset.shopBundles[1]: bundle id 'starterbundle' is offered twice" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_design_file_that_breaks_a_rule_of_the_game_is_refused(string path, string change, string message)
    {
        // The change has to be made before the load, as the rules are checked while the asset is
        // read.
        _content.Change(path, change);
        // Builds the type's name from the path: "design/Shop" gives ShopAsset in the namespace of
        // GameDesignAsset. A new row therefore only works for an asset whose class is named after
        // its file.
        var type = typeof(GameDesignAsset).Assembly.GetType(typeof(GameDesignAsset).Namespace + "." + path["design/".Length..] + "Asset")!;

        var e = Assert.Throws<ContentException>(() => Resources.Load(type, path));
        // The whole text is compared, so rewording a validation message means changing its row as
        // well.
        Assert.Equal(message, e.Message);
    }
}
