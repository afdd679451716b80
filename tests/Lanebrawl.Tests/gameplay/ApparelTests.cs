/*
 * Plays a headless game and reads back which apparel objects are switched on. Most tests begin
 * with Start, which seeds the record before the scene loads, because the fighter dresses from that
 * record when it wakes. They then raise a GameEvents event, as the shop, a pickup or the level
 * start would, and compare the manager's reference dictionaries, the scene objects and the saved
 * record. xUnit makes a new instance for each test, so each has its own harness, disposed at the
 * end.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The apparel on the player's fighter: putting items on, the record, every item's look on every body, and the sombrero's two placements.</summary>
public sealed class ApparelTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The level is set before edit runs, so a test can still override it. The two steps let the
    /// fighter wake and dress before the manager is handed out.
    /// </summary>
    private PlayerApparelManager Start(Action<PlayerData>? edit = null)
    {
        _game.SeedRecord(r => { r.currentLevel = 1; edit?.Invoke(r); });
        _game.StartGameScene();
        _game.Host.Step(2);
        return _game.Player.GetComponent<PlayerApparelManager>()!;
    }

    /// <summary>
    /// Names the items whose objects are all switched on, joined by commas, so an item shown on
    /// only some bodies is left out. The length check is needed because All is true for an empty
    /// array: noVfx, which has no objects, would otherwise always count as worn. It reads
    /// activeSelf, since objects on a hidden body count too.
    /// </summary>
    private static string Worn(SerializableDictionary<Apparel, GameObject[]> references) =>
        string.Join(",", references.Where(e => e.Value.Length > 0 && e.Value.All(o => o.activeSelf)).Select(e => e.Key));

    private static ApparelType KindOf(Apparel a) => a switch
    {
        Apparel.defaultCap => ApparelType.caps,
        Apparel.noVfx => ApparelType.vfx,
        _ => Resources.Load<ShopAsset>("design/Shop").GetApparelType(a),
    };

    [Fact]
    public void The_record_s_items_are_put_on_when_the_fighter_wakes()
    {
        var apparel = Start(r =>
        {
            r.lastGlovesEquipped = Apparel.sharkGloves;
            r.lastCapEquipped = Apparel.viking;
            r.lastVfxEquipped = Apparel.fireVfx;
        });
        Assert.Equal("sharkGloves", Worn(apparel.glovesReferences));
        Assert.Equal("viking", Worn(apparel.capsReferences));
        Assert.Equal("fireVfx", Worn(apparel.vfxReferences));
        // The body's own gloves give way to the shark's, and the flames burn on both fists.
        Assert.False(_game.Player.transform.Find("CharacterContainer/Body/Pelvis/Spine/Chest/Shoulder_L/UpperArm_L/Forearm_L/GloveAnchor_L/Glove_L")!.gameObject.activeSelf);
        Assert.Equal(2, _game.Player.transform.Find("CharacterContainer/Body")!.gameObject.GetComponentsInChildren<ParticleSystem>().Length);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_locked_item_changes_nothing_and_an_unlocked_cap_touches_the_caps_only()
    {
        var apparel = Start(r => r.lastGlovesEquipped = Apparel.gemGloves);
        // Taken before the cap events, so that any side effect on gloves or effects shows up as a
        // difference below.
        string gloves = Worn(apparel.glovesReferences), effects = Worn(apparel.vfxReferences);

        // This call and the one below differ only in the last argument. With false, both the worn
        // cap and the record must stay as they were.
        GameEvents.OnShopItemSelected.Invoke(ApparelType.caps, Apparel.cowboy, 500, false);
        Assert.Equal("defaultCap", Worn(apparel.capsReferences));
        Assert.Equal(Apparel.defaultCap, _game.Record.lastCapEquipped);

        GameEvents.OnShopItemSelected.Invoke(ApparelType.caps, Apparel.cowboy, 500, true);
        Assert.Equal("cowboy", Worn(apparel.capsReferences));
        Assert.Equal(Apparel.cowboy, _game.Record.lastCapEquipped);
        Assert.Equal(gloves, Worn(apparel.glovesReferences));
        Assert.Equal(effects, Worn(apparel.vfxReferences));
        Assert.Equal(Apparel.gemGloves, _game.Record.lastGlovesEquipped);
        // Every other cap is hidden, on every body.
        Assert.All(apparel.capsReferences.Where(e => e.Key != Apparel.cowboy).SelectMany(e => e.Value), o => Assert.False(o.activeSelf));
    }

    [Fact]
    public void Every_item_has_its_own_look_on_every_body_the_fighter_can_grow_into()
    {
        var apparel = Start();
        // Matching on the prefix takes in Body, BodyAthletic and any other body under the
        // container, so the test needs no list of them.
        var bodies = _game.Player.transform.Find("CharacterContainer")!.Children.Where(c => c.name.StartsWith("Body")).ToArray();
        // Kept across all items: Add returns false for an object already met, which catches two
        // items sharing one object.
        var seen = new HashSet<GameObject>();
        foreach (var item in Enum.GetValues<Apparel>())
        {
            var kind = KindOf(item);
            var references = kind switch { ApparelType.caps => apparel.capsReferences, ApparelType.vfx => apparel.vfxReferences, _ => apparel.glovesReferences };
            Assert.True(references.TryGetValue(item, out var objects), $"{item} has no entry among the {kind}");
            // This entry must exist but be empty. It skips the remaining checks because a look on
            // each body cannot be found in an empty array.
            if (item == Apparel.noVfx)
            {
                Assert.Empty(objects);
                continue;
            }
            foreach (var body in bodies)
                Assert.True(objects.Any(o => o.transform.IsChildOf(body)), $"{item} has no look on {body.name}");
            foreach (var o in objects) Assert.True(seen.Add(o), $"{o.name} serves two items");

            // The items are put on one after another in the same game, so each look must also
            // appear after a different item was worn.
            GameEvents.OnShopItemSelected.Invoke(kind, item, 0, true);
            Assert.All(objects, o => Assert.True(o.activeSelf));
            // The shown body shows it at once; a hidden body builds its look when it is shown.
            foreach (var o in objects.Where(o => o.activeInHierarchy))
                Assert.True(o.GetComponentsInChildren<MeshRenderer>().Length + o.GetComponentsInChildren<ParticleSystem>().Length > 0, $"{item} shows nothing at {o.name}");
        }
        Assert.Empty(_game.Errors);
        Assert.DoesNotContain(_game.Logged, l => l.Type == LogType.Warning);
    }

    [Fact]
    public void A_cap_worn_before_the_fighter_grows_into_another_body_is_on_that_body_too()
    {
        var apparel = Start(r => r.lastCapEquipped = Apparel.cowboy);
        GameEvents.OnCollectablePickup.Invoke(40, "gloves");
        _game.Host.RunSeconds(1f);
        var cap = _game.Player.transform.Find("CharacterContainer/BodyAthletic/Pelvis/Spine/Chest/Neck/Head/CapAnchor/Caps/cowboy")!;
        // activeInHierarchy is true only if BodyAthletic has become the shown body. The cap's own
        // activeSelf would not prove that the fighter had grown.
        Assert.True(cap.gameObject.activeInHierarchy);
        Assert.NotEmpty(cap.gameObject.GetComponentsInChildren<MeshRenderer>());
        Assert.Equal("cowboy", Worn(apparel.capsReferences));
    }

    [Fact]
    public void Enemies_carry_no_apparel()
    {
        Start();
        var enemy = Resources.LoadPrefab("prefabs/enemy").Instantiate();
        // Searches the whole tree depth first and stops at the first container with one of these
        // names, however deep it lies.
        static bool Wardrobe(Transform t) => t.name is "Caps" or "Gloves" or "Effects" || t.Children.Any(Wardrobe);
        Assert.False(Wardrobe(enemy.transform));
        // Inactive objects are searched as well, so a manager on a switched-off child would still
        // be found.
        Assert.Null(enemy.GetComponentInChildren<PlayerApparelManager>(includeInactive: true));
    }

    [Fact]
    public void An_item_without_a_look_is_worn_unseen_with_one_line_in_the_log()
    {
        var apparel = Start();
        // Taking the entry out leaves the item known to the shop but without objects. The empty
        // result below means the previous cap still came off, while the record keeps the new
        // choice.
        apparel.capsReferences.Remove(Apparel.haloCap);
        GameEvents.OnShopItemSelected.Invoke(ApparelType.caps, Apparel.haloCap, 0, true);
        Assert.Equal("", Worn(apparel.capsReferences));
        Assert.Equal(Apparel.haloCap, _game.Record.lastCapEquipped);
        Assert.Single(_game.Logged, l => l.Message.Contains("haloCap", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sombrero_shows_its_start_screen_placement_until_the_level_starts()
    {
        Start(r => r.lastCapEquipped = Apparel.sombrero);
        var hat = _game.Player.transform.Find("CharacterContainer/Body/Pelvis/Spine/Chest/Neck/Head/CapAnchor/Caps/sombrero")!.GetChild(0);
        // The order of the children matters, because the two checks of activeSelf are read by
        // position: Gameplay first, Menu second.
        Assert.Equal(["Gameplay", "Menu"], hat.Children.Select(c => c.name));
        Assert.Equal([false, true], hat.Children.Select(c => c.gameObject.activeSelf));
        _game.PressToStart();
        _game.Host.Step(2);
        Assert.Equal([true, false], hat.Children.Select(c => c.gameObject.activeSelf));
    }

    [Fact]
    public void An_apparel_object_with_fewer_than_two_children_keeps_its_placements()
    {
        Start();
        var item = new GameObject("Item");
        var only = new GameObject("Only");
        only.transform.SetParent(item.transform, false);
        // The child is attached before the component is added, so the manager finds exactly one
        // child from its first moment.
        item.AddComponent<ApparelPositionManager>();
        Assert.True(only.activeSelf);
        // The level start is what swaps the sombrero's two placements; a lone child has no partner
        // and must stay on through it.
        GameEvents.OnLevelStarted.Invoke(1);
        Assert.True(only.activeSelf);
    }
}
