/*
 * Starts a headless game for each test, puts a fighter into a known state and reads back which
 * body is active and what colours its materials hold. StartLevel seeds the record and opens the
 * scene; the tests then raise game events or wake enemies, let simulated time pass and compare
 * what ShownBody and Piece find with the design table's Row. Changes to the player's look come
 * after a delay, so the time stepped between an event and its check is part of each test. xUnit
 * builds a new instance per test, so no state in _game carries over.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The fighters' looks by tier: the tier table, the enemies' and the player's bodies and colours, fever's materials, the muscles and the faces.</summary>
public sealed class LooksTests : IDisposable
{
    private readonly GameHarness _game = new();

    private HeadlessHost Host => _game.Host;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Seeds the record before the scene opens, so the level and any edit are in place when the
    /// game starts. The edit runs after currentLevel is set and can therefore override it. Three
    /// frames then pass, so the tests meet a scene that has already run its first updates.
    /// </summary>
    private void StartLevel(int currentLevel = 1, Action<PlayerData>? edit = null)
    {
        _game.SeedRecord(r =>
        {
            r.currentLevel = currentLevel;
            edit?.Invoke(r);
        });
        _game.StartGameScene();
        Host.Step(3);
    }

    /// <summary>
    /// The level is set while the holder is still inactive, so it goes through the upgrade scaling
    /// done on waking. The tier theory needs an exact level with upgrades bought and so sets it
    /// after the wake instead. The step at the end gives the enemy the first frame in which it
    /// takes its look.
    /// </summary>
    private EnemyController Enemy(int level)
    {
        var enemy = _game.Unwoken("prefabs/enemy", out var holder);
        enemy.transform.position = new Vector3(30f, 0f, 0f);
        enemy.GetComponent<EnemyController>()!.characterLevel = level;
        holder.SetActive(true);
        Host.Step();
        return enemy.GetComponent<EnemyController>()!;
    }

    /// <summary>
    /// Joins the names of all active bodies, so comparing with one name also proves that no second
    /// body is shown: two would give "Body,BodyAthletic" and none an empty string.
    /// </summary>
    private static string ShownBody(Component fighter)
    {
        var container = fighter.transform.Find("CharacterContainer")!;
        // The badge's placeholders share the container with the bodies.
        return string.Join(",", container.Children.Where(c => c.gameObject.activeSelf && c.name.StartsWith("Body")).Select(c => c.name));
    }

    /// <summary>
    /// Looks only inside active bodies, because the hidden ones hold pieces of the same names. A
    /// renderer found before a body swap belongs to the old body, so call this again after a swap.
    /// A missing piece throws with its name, which tells more than a null reference would.
    /// </summary>
    private static MeshRenderer Piece(Component fighter, string name)
    {
        var container = fighter.transform.Find("CharacterContainer")!;
        foreach (var body in container.Children)
            if (body.gameObject.activeSelf)
                foreach (var r in body.gameObject.GetComponentsInChildren<MeshRenderer>())
                    if (r.gameObject.name == name) return r;
        throw new Xunit.Sdk.XunitException($"no shown piece named {name}");
    }

    /// <summary>
    /// Counts from zero, so the "third row" of a test is Row(2). Expected colours come from the
    /// table itself, and recolouring a tier there needs no change here.
    /// </summary>
    private static ColorSetup Row(int i) => GameDesign.Instance!.GetCharacterColorsSetup()[i];

    /// <summary>
    /// Counts every matching play since the game began, so tests store the count first and check
    /// the difference.
    /// </summary>
    private int LevelUps => Host.Sound.Plays.Count(p => p.Clip.Contains("LevelUp", StringComparison.Ordinal));

    /// <summary>
    /// The levels sit on both sides of the tier edges: 9 and 10, 49 and 50, 199 and 200. With one
    /// upgrade the factor is 5 and the first edge moves from 10 to 60, which fits a level divided
    /// by 1 + 5: 59 / 6 is still 9, 60 / 6 is 10. A negative level falls back to the first row.
    /// </summary>
    public static TheoryData<int, int, int, string> Tiers => new()
    {
        // start-level upgrade tiers, level, row, body
        { 0, -5, 0, "Body" },
        { 0, 0, 0, "Body" },
        { 0, 9, 0, "Body" },
        { 0, 10, 1, "BodyAthletic" },
        { 0, 49, 2, "BodyAthletic" },
        { 0, 50, 3, "BodyBulky" },
        { 0, 199, 4, "BodyBulky" },
        { 0, 200, 5, "BodyGiant" },
        { 0, 400, 6, "BodyGiant" },
        { 0, 1_000_000, 6, "BodyGiant" }, // above every row: the last
        { 1, 59, 0, "Body" },   // tier 9 with five extra start levels
        { 1, 60, 1, "BodyAthletic" },
    };

    /// <summary>
    /// Checks the row number first, then the body, then one sample of each colour the row supplies:
    /// skin, skin shadow, gloves and badge frame. A failure thus shows whether the tier was worked
    /// out wrongly or was right but not applied.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tiers))]
    public void An_enemy_takes_the_row_and_the_body_of_its_tier_clamped_at_both_ends(int upgrades, int level, int row, string body)
    {
        StartLevel(1, r => r.playerStartLevelTier = upgrades);
        Assert.Equal(upgrades * 5, CharacterControllerBase.UpgradeFactor()); // five levels per start-level upgrade
        var enemy = _game.Unwoken("prefabs/enemy", out var holder);
        enemy.transform.position = new Vector3(30f, 0f, 0f);
        holder.SetActive(true);
        var controller = enemy.GetComponent<EnemyController>()!;
        controller.characterLevel = level; // after the wake's upgrade scaling, before the first frame
        Host.Step();

        Assert.Equal(row, CharacterColorSetup.TierRow(level));
        Assert.Equal(body, ShownBody(controller));
        Assert.Equal(Row(row).charMaterial.skinMainColor, Piece(controller, "Torso").sharedMaterial.color);
        Assert.Equal(Row(row).charMaterial.skinShadowColor, Piece(controller, "HeadMesh").sharedMaterial.GetColor("_SColor"));
        Assert.Equal(Row(row).charMaterial.glovesMainColor, Piece(controller, "Thumb_R").sharedMaterial.color);
        Assert.Equal(Row(row).charMaterial.levelFrameColor, enemy.transform.Find("Badge/Frame")!.gameObject.GetComponent<SpriteRenderer>()!.color);
        // The shown body has its animator and face under the state machine.
        var fsm = enemy.GetComponent<GenericFSM>()!;
        Assert.True(fsm.CurrentAnimator!.gameObject.activeInHierarchy);
        Assert.True(fsm.facialExpressionManager!.gameObject.activeInHierarchy);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Levels 3 and 5 share row 0 while 120 lies in row 4. Colour equality alone can't show that
    /// fighters have separate materials, so reference checks stand beside it: with one shared
    /// material, the fighter painted last would recolour the others.
    /// </summary>
    [Fact]
    public void Two_enemies_of_different_tiers_keep_their_own_colours_in_materials_of_their_own()
    {
        StartLevel();
        var weak = Enemy(3);
        var strong = Enemy(120);
        var twin = Enemy(5);

        var weakSkin = Piece(weak, "Torso").sharedMaterial;
        var strongSkin = Piece(strong, "Torso").sharedMaterial;
        Assert.Equal(Row(0).charMaterial.skinMainColor, weakSkin.color);
        Assert.Equal(Row(4).charMaterial.skinMainColor, strongSkin.color);
        Assert.NotSame(weakSkin, strongSkin);
        Assert.NotSame(Piece(weak, "Glove_L").sharedMaterial, Piece(strong, "Glove_L").sharedMaterial);
        // Same tier, same look, still not the same material.
        Assert.Equal(weakSkin.color, Piece(twin, "Torso").sharedMaterial.color);
        Assert.NotSame(weakSkin, Piece(twin, "Torso").sharedMaterial);
        // Every skin piece of one fighter wears its one copy, and the file itself is untouched.
        Assert.Same(weakSkin, Piece(weak, "Bicep_L").sharedMaterial);
        Assert.Same(weakSkin, Piece(weak, "Nose").sharedMaterial);
        Assert.Equal(Resources.Load<MaterialAsset>("materials/fighter_skin").color, Resources.Load<MaterialAsset>("materials/fighter_skin").shared.color);
    }

    /// <summary>
    /// Level 4 brings a boss whose look is named Crimson, and that look wears row 4. The pelvis and
    /// the sparks are compared by reference, since the boss must report the objects of the look
    /// that is shown.
    /// </summary>
    [Fact]
    public void A_boss_takes_the_row_its_colour_names_whatever_its_level_and_its_look_reports_pelvis_and_hit_effect()
    {
        StartLevel(4);
        var boss = TargetBossManager.instance!;
        var look = boss.transform.Find("Boss/BossesContainer")!.GetChild(0);
        Assert.Equal("Crimson", look.name);
        Assert.Equal(Row(4).charMaterial.skinMainColor, look.Find("Pelvis/Spine/Chest/Torso")!.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial.color);
        Assert.Same(look.Find("Pelvis"), boss.spineTrans);
        var sparks = look.Find("HitSparks")!.gameObject.GetComponent<ParticleSystem>()!;
        Assert.Same(sparks, boss.hitParticle);

        Assert.False(sparks.isPlaying);
        // The argument is the delay in seconds before the sparks: they are still off after 0.1 s
        // and on after 0.1 + 0.2 = 0.3 s.
        boss.ReceiveHit(0.2f);
        Host.RunSeconds(0.1f);
        Assert.False(sparks.isPlaying);
        Host.RunSeconds(0.2f);
        Assert.True(sparks.isPlaying);
    }

    /// <summary>
    /// Builds a boss by hand from three copies of one body. Only the first is active at the start,
    /// so ending with only the third active proves that the set-up both hides and shows.
    /// </summary>
    [Fact]
    public void A_boss_with_a_body_per_level_shows_the_body_it_names_and_reports_that_body_s_pelvis()
    {
        StartLevel();
        var spineHolder = new GameObject("SpineMarker") { tag = "BossSpine" };
        var spine = spineHolder.AddComponent<Rigidbody>();
        var boss = new GameObject("Boss");
        var fsm = boss.AddComponent<GenericFSM>();
        // Switched off before BossMeshSetup is added, so that the component wakes only at
        // SetActive(true) below, when its bodies and level are filled in. The tagged spine marker
        // also has to exist by then, as the state machine's spine is expected to be its rigidbody.
        boss.SetActive(false);
        var bodies = new GameObject[3];
        for (int i = 0; i < bodies.Length; i++)
        {
            bodies[i] = Resources.LoadPrefab("prefabs/fighter_body").Instantiate(boss.transform);
            bodies[i].SetActive(i == 0);
        }
        var setup = boss.AddComponent<BossMeshSetup>();
        // Reflection on a derived type doesn't return the private fields of its base class, so
        // each field is asked for on the type that declares it.
        typeof(CharacterMeshSetup).GetField("meshes", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(setup, bodies);
        typeof(BossMeshSetup).GetField("bossMeshLevel", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(setup, BossMeshSetup.BossMeshLevel.three);
        boss.SetActive(true);

        Assert.Equal([false, false, true], bodies.Select(b => b.activeSelf));
        Assert.Same(bodies[2].transform.Find("Pelvis"), setup.GetBossPelvis());
        Assert.Same(spine, fsm.spine);
    }

    /// <summary>
    /// The player starts at level 1, so the pickups give 1 + 3 = 4 and then 4 + 26 = 30. The first
    /// stays in row 0 and must change nothing, even once the delay is over; the second reaches row
    /// 2 and must change both body and colours.
    /// </summary>
    [Fact]
    public void Crossing_a_tier_outside_fever_swaps_body_and_colours_after_the_delay_with_two_level_up_sounds()
    {
        StartLevel();
        var player = _game.Player;
        float delay = player.GetComponent<PlayerVfx>()!.levelUpDelay;
        Assert.Equal("Body", ShownBody(player));
        int before = LevelUps;

        GameEvents.OnCollectablePickup.Invoke(3, "gloves"); // level 4: the same tier
        Host.RunSeconds(delay + 0.1f);
        Assert.Equal(before, LevelUps);
        Assert.Equal(Row(0).charMaterial.skinMainColor, Piece(player, "Torso").sharedMaterial.color);

        GameEvents.OnCollectablePickup.Invoke(26, "gloves"); // level 30: the third row
        // Half the delay shows that the old look is kept while waiting; the full delay that
        // follows makes 1.5 delays in all, safely past the change.
        Host.RunSeconds(delay * 0.5f);
        Assert.Equal("Body", ShownBody(player));
        Assert.Equal(Row(0).charMaterial.skinMainColor, Piece(player, "Torso").sharedMaterial.color);
        Host.RunSeconds(delay);
        Assert.Equal("BodyAthletic", ShownBody(player));
        Assert.Equal(Row(2).charMaterial.skinMainColor, Piece(player, "Torso").sharedMaterial.color);
        Assert.Equal(Row(2).charMaterial.glovesMainColor, Piece(player, "Glove_R").sharedMaterial.color);
        // One sound belongs to the body's tier and one to the colours' tier. Outside fever both
        // are reached together; the fever test below hears them apart.
        Assert.Equal(before + 2, LevelUps);
        // The badge takes the tier's colour but keeps its own see-through.
        var frame = player.transform.Find("Badge/Frame")!.gameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(Row(2).charMaterial.levelFrameColor.WithAlpha(frame.color.a), frame.color);
        Assert.True(frame.color.a < 1f);
        // The new body runs on, and the camera and state machine follow it.
        var fsm = player.GetComponent<GenericFSM>()!;
        Assert.True(fsm.CurrentAnimator!.gameObject.activeInHierarchy);
        Assert.Same(player.transform.Find("CharacterContainer/BodyAthletic/Pelvis"), player.pelvis);
        // So does the hand a monkey bar's hang is measured from.
        Assert.Same(player.transform.Find("CharacterContainer/BodyAthletic/Pelvis/Spine/Chest/Shoulder_R/UpperArm_R/Forearm_R/GloveAnchor_R"), _game.Movement.RightHand);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Body and colours follow their tiers separately. During fever a new tier swaps the body at
    /// once after the delay, while the colours are held back until fever ends.
    /// </summary>
    [Fact]
    public void In_fever_the_body_swaps_but_the_colours_wait_for_its_end_and_the_fever_materials_stay()
    {
        StartLevel();
        var player = _game.Player;
        float delay = player.GetComponent<PlayerVfx>()!.levelUpDelay;
        var fever = Resources.Load<MaterialAsset>("materials/fever_skin");
        // The start's own level change is still waiting out its delay when fever begins: it must not undress the fighter.
        GameEvents.OnCollectablePickup.Invoke(20, "gloves");
        GameEvents.OnFeverMode.Invoke(true);
        Host.RunSeconds(delay + 0.1f);
        Assert.Equal(fever.color, Piece(player, "Torso").sharedMaterial.color);
        Assert.Equal(fever.color, Piece(player, "Pec_L").sharedMaterial.color);
        Assert.Equal(Resources.Load<MaterialAsset>("materials/fever_cuffs").color, Piece(player, "Cuff_R").sharedMaterial.color);
        // Taken only after the first wait, so sounds from the change that was pending when fever
        // began are not counted.
        int before = LevelUps;

        GameEvents.OnCollectablePickup.Invoke(60, "gloves"); // level 61: the fourth row
        Host.RunSeconds(delay + 0.1f);
        Assert.Equal("BodyBulky", ShownBody(player));
        Assert.Equal(fever.color, Piece(player, "Torso").sharedMaterial.color);
        Assert.Equal(fever.color, Piece(player, "Bicep_R").sharedMaterial.color); // the new body wears the fever skin too
        // Only the body's sound so far.
        Assert.Equal(before + 1, LevelUps);

        GameEvents.OnFeverMode.Invoke(false);
        // Read straight after the event with no frame in between, so the recolouring has to happen
        // inside the event call itself. The piece is fetched again because the end of fever may
        // give the renderer another material.
        var skin = Piece(player, "Torso").sharedMaterial;
        Assert.Equal(Row(3).charMaterial.skinMainColor, skin.color);
        Assert.Equal(Row(3).charMaterial.skinShadowColor, skin.GetColor("_SColor"));
        Assert.Equal(fever.emission, skin.emission); // still the fever material, recoloured
        Assert.Equal(Resources.Load<MaterialAsset>("materials/fever_cuffs").color, Piece(player, "Cuff_L").sharedMaterial.color);
        Assert.Equal(before + 2, LevelUps); // the colours' tier is reached only now
        // The recoloured material must be the fighter's own copy. Painting the loaded asset would
        // tint the next fever too.
        Assert.NotSame(fever.shared, skin);
        Assert.Equal(Resources.Load<MaterialAsset>("materials/fever_skin").color, fever.shared.color);
    }

    /// <summary>
    /// Growth is the scale divided by half the largest scale, capped at 1: 0.55 / 1.1 = 0.5, while
    /// 2.2 / 1.1 = 2 is cut to 1.
    /// </summary>
    public static TheoryData<float, float> Growths => new()
    {
        // fighter scale, growth, for a largest scale of 2.2
        { 0f, 0f },
        { 0.55f, 0.5f },
        { 1.1f, 1f },
        { 2.2f, 1f },
    };

    [Theory]
    [MemberData(nameof(Growths))]
    public void The_muscles_are_full_grown_from_half_the_largest_scale(float scale, float growth)
    {
        Assert.Equal(growth, PlayerMuscleScaler.Growth(scale, 2.2f), 4);
    }

    /// <summary>
    /// Each muscle grows along its own axes: the pectoral only in depth, the deltoid in all three,
    /// the bicep in length at full X. The spine goes from 1 to its authored width. A fully
    /// collapsed bicep is nevertheless zero on every axis, X included.
    /// </summary>
    [Fact]
    public void The_muscles_stay_collapsed_through_the_start_and_grow_after_the_first_level_change()
    {
        StartLevel();
        var player = _game.Player;
        var body = player.transform.Find("CharacterContainer/Body/Pelvis/Spine")!;
        var pec = body.Find("Chest/Pec_L")!;
        var deltoid = body.Find("Chest/Shoulder_L/Deltoid_L")!;
        var bicep = body.Find("Chest/Shoulder_L/UpperArm_L/Bicep_L")!;
        // A fresh copy of the prefab supplies the full-grown sizes, as the player's own muscles
        // have already been scaled down and can't serve as the reference.
        var authored = Resources.LoadPrefab("prefabs/fighter_body_slim").Instantiate();
        var full = authored.transform.Find("Pelvis/Spine")!;
        Vector3 Full(string path) => full.Find(path)!.localScale;

        Host.RunSeconds(1f); // past the first set-up's delay
        Assert.Equal(new Vector3(Full("Chest/Pec_L").X, Full("Chest/Pec_L").Y, 0f), pec.localScale);
        Assert.Equal(Vector3.Zero, deltoid.localScale);
        Assert.Equal(Vector3.Zero, bicep.localScale);
        Assert.Equal(Vector3.One, body.localScale);

        GameEvents.OnCollectablePickup.Invoke(2, "gloves");
        Host.RunSeconds(1f);
        // Worked out from the container's present scale, so the expected sizes follow the real
        // growth at this level. The range check makes sure that the muscles are nearly full, or
        // the comparisons below could pass with tiny values.
        float s = PlayerMuscleScaler.Growth(player.characterContainer!.localScale.X, player.GetScaleMinMax().Y);
        Assert.InRange(s, 0.9f, 1f);
        Assert.Equal(Full("Chest/Pec_L").Z * s, pec.localScale.Z, 4);
        Assert.Equal(Full("Chest/Shoulder_L/Deltoid_L") * s, deltoid.localScale);
        Assert.Equal(Full("Chest/Shoulder_L/UpperArm_L/Bicep_L").X, bicep.localScale.X, 4);
        Assert.Equal(Full("Chest/Shoulder_L/UpperArm_L/Bicep_L").Y * s, bicep.localScale.Y, 4);
        // A blend between 1 and the authored width: with s = 0.9 and an authored 1.2 it would be 1
        // + 0.9 x 0.2 = 1.18.
        Assert.Equal(1f + s * (full.localScale.X - 1f), body.localScale.X, 4);
        // The hidden bodies grow with it, so a swap shows them grown.
        Assert.NotEqual(Vector3.Zero, player.transform.Find("CharacterContainer/BodyGiant/Pelvis/Spine/Chest/Shoulder_R/Deltoid_R")!.localScale);
    }

    /// <summary>
    /// The argument of SetHittedFace decides whether the hit face gives way to an angry one by
    /// itself. Faces come in variants, so the checks accept either name of a pair.
    /// </summary>
    [Fact]
    public void A_stun_s_hit_face_turns_angry_half_a_second_later_and_a_fall_keeps_it()
    {
        StartLevel();
        var face = _game.Player.GetComponent<GenericFSM>()!.facialExpressionManager!;
        // Leaves out the nose, which stays shown beside whichever expression is active.
        string Shown() => string.Join(",", face.transform.Children.Where(c => c.gameObject.activeSelf && c.name != "Nose").Select(c => c.name));
        Assert.Equal("angry1", Shown());

        face.SetHittedFace(true);
        Assert.Contains(Shown(), new[] { "hitted1", "hitted2" });
        Host.RunSeconds(0.3f);
        face.SetHittedFace(true); // a second stun starts the wait again
        // Now 0.6 s after the first stun but only 0.3 s after the second. A wait that had not been
        // restarted would already show the angry face; 0.25 s more makes 0.55 s and ends it.
        Host.RunSeconds(0.3f);
        Assert.Contains(Shown(), new[] { "hitted1", "hitted2" });
        Host.RunSeconds(0.25f);
        Assert.Contains(Shown(), new[] { "angry1", "angry2" });

        face.SetHittedFace(false);
        // Twice the stun's wait, so a fall that wrongly started the same timer would be caught.
        Host.RunSeconds(1f);
        Assert.Contains(Shown(), new[] { "hitted1", "hitted2" });
        face.SetFearFace();
        Assert.Contains(Shown(), new[] { "cry", "fear" });
        // Each expression shows pieces of its own, built the first time it shows.
        Assert.True(face.transform.Find(Shown())!.gameObject.GetComponentsInChildren<MeshRenderer>().Length >= 4);
    }
}
