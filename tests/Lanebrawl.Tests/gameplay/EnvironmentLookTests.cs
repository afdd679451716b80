/*
 * Loads the game scene headless at a chosen level and checks which environment look ends up
 * showing and what depends on it: the camera's background, road edges, ring segments, the light,
 * and the roadside pieces. The first class seeds a saved record, loads the shipped scene and steps
 * a few frames before asserting. The container class assembles a manager by hand and fires the
 * level-generated event itself. The content class damages a temporary copy of the scene file and
 * expects the load to fail. The last one checks that copies of one animated prefab do not move in
 * unison.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>Which environment look a level shows, what it hands the roads and rings, god mode's colours and green screen.</summary>
public sealed class EnvironmentLookTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up afresh on each use, so it follows whichever scene is loaded; it only finds
    /// something after the game scene has been loaded.
    /// </summary>
    private BackgroundColorManager Manager => EngineObject.FindObjectOfType<BackgroundColorManager>()!;

    private Transform Looks => Manager.colorAndEnvChangeContainer!;

    /// <summary>
    /// The order matters. The record is seeded before the scene loads, so the scene comes up with
    /// that level and colour. The god mode flag is set on the save manager after the load but
    /// before the first step, because the level is built in that first frame and the look is chosen
    /// from it.
    /// </summary>
    private void Start(int level, bool godMode = false, BackgroundColor color = BackgroundColor.auto, bool greenScreen = false)
    {
        _game.SeedRecord(r =>
        {
            r.currentLevel = level;
            r.backgroundColor = color;
            r.greenScreen = greenScreen;
        });
        _game.World.Scenes.LoadImmediate(GameBoot.GameScene);
        SaveLoadManager.Instance.isGodMode = godMode;
        _game.Host.Step(3);
    }

    /// <summary>
    /// Checks the reported index against what is really switched on: exactly the child at that
    /// index is active, and the colour-only container is off.
    /// </summary>
    private void AssertOnlyShown(int look)
    {
        Assert.Equal(look, Manager.currentEnvIndex);
        for (int i = 0; i < Looks.childCount; i++) Assert.Equal(i == look, Looks.GetChild(i).gameObject.activeSelf);
        Assert.False(Manager.colorChangeOnlyContainer!.gameObject.activeSelf);
    }

    /// <summary>
    /// Collects what a look really puts on screen. Renderers that are switched off or hold no mesh
    /// are left out, so pieces whose drawing has been taken over by a merged batch do not count.
    /// </summary>
    private static List<MeshRenderer> Drawn(Transform look)
    {
        var list = new List<MeshRenderer>();
        foreach (var r in look.gameObject.GetComponentsInChildren<MeshRenderer>())
            if (r.isActiveAndEnabled && r.mesh is not null) list.Add(r);
        return list;
    }

    /// <summary>
    /// The look is the level divided by ten, rounded down, then wrapped at six. Level 45 gives 4,
    /// while level 79 gives 7, which wraps to 1. The rows at 9 and 10 pin the exact boundary.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]   // below levelsToSwitchEnvironment: look 0
    [InlineData(10, 1)]
    [InlineData(25, 2)]
    [InlineData(45, 4)]
    [InlineData(60, 0)]  // six looks: the seventh environment is look 0 again
    [InlineData(79, 1)]
    public void The_level_picks_its_environment_and_every_other_look_stays_off(int level, int look)
    {
        Start(level);
        AssertOnlyShown(look);
        var shown = Looks.GetChild(look);
        var refs = shown.gameObject.GetComponent<EdgesMaterialRef>()!;
        // The camera must clear to the sky colour of the look that is showing, so a look's sky and
        // its objects cannot come from different environments.
        Assert.Equal(shown.gameObject.GetComponent<EnvironmentSky>()!.skyColor, Camera.main!.backgroundColor);
        var paths = EngineObject.FindObjectsOfType<SplinePath>();
        Assert.NotEmpty(paths);
        // Slot 1 of a road's materials is its edge. The check is for the same instance, not an
        // equal one, so every road shares the look's own material.
        foreach (var path in paths) Assert.Same(refs.edgesMaterial, path.GetComponent<SplineMesh>()!.materials[1]);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Loads the scene without the Start helper, which would step three frames before the light
    /// could be read in its untouched state.
    /// </summary>
    [Fact]
    public void The_light_moves_under_the_camera_rig_a_tenth_of_a_second_after_the_level_stands_keeping_its_direction()
    {
        _game.SeedRecord(r => r.currentLevel = 1);
        _game.World.Scenes.LoadImmediate(GameBoot.GameScene);
        var light = EngineObject.FindObjectOfType<Light>()!.transform;
        var before = light.forward;
        _game.Host.Step(); // the level stands in this frame
        _game.Host.RunSeconds(0.05f);
        // At 0.05 s after the level stands the light must still be a root object; by 0.15 s it
        // must hang from the camera rig.
        Assert.Null(light.parent);
        _game.Host.RunSeconds(0.1f);
        Assert.Same(CameraController.instance!.transform, light.parent);
        // Reparenting must keep the world direction even though the rig has its own rotation, or
        // the shading would jump. The small tolerance only absorbs float rounding.
        Assert.True(System.Numerics.Vector3.Distance(before, light.forward) < 1e-3f, $"{before} became {light.forward}");
    }

    [Fact]
    public void Every_turning_circle_takes_the_look_s_edge_and_circle_materials()
    {
        Start(6); // file level_003: turning circles on the fever stretch
        var refs = Looks.GetChild(0).gameObject.GetComponent<EdgesMaterialRef>()!;
        var rings = EngineObject.FindObjectsOfType<CircleTurning>();
        Assert.True(rings.Count >= 2, $"{rings.Count} rings");
        foreach (var ring in rings)
        {
            var segs = ring.gameObject.GetComponentsInChildren<MeshRenderer>();
            Assert.Equal(16, segs.Length);
            // The sixteen segments alternate round the ring: even ones take the edge material and
            // odd ones the circle material. The result depends on the child order of the segments.
            for (int i = 0; i < segs.Length; i++)
                Assert.Same(i % 2 == 0 ? refs.edgesMaterial : refs.circleTurningMaterial, segs[i].sharedMaterial);
        }
    }

    /// <summary>
    /// Left to themselves, levels 0 and 45 would show looks 0 and 4. Neither is 2, so both rows
    /// prove that the colour overrides the level.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(45)]
    public void God_mode_orange_shows_look_2_whatever_the_level_and_the_green_screen_paints_it_after_the_edges(int level)
    {
        Start(level, godMode: true, BackgroundColor.orange, greenScreen: true);
        AssertOnlyShown(2);
        var look = Looks.GetChild(2);
        var green = Manager.greenScreenMaterial!;
        var drawn = Drawn(look);
        Assert.NotEmpty(drawn);
        Assert.All(drawn, r => Assert.Same(green, r.sharedMaterial));
        Assert.Equal(green.color, Camera.main!.backgroundColor);
        // The road is not part of the look: its edges keep the look's own material.
        var edges = look.gameObject.GetComponent<EdgesMaterialRef>()!.edgesMaterial;
        foreach (var path in EngineObject.FindObjectsOfType<SplinePath>()) Assert.Same(edges, path.GetComponent<SplineMesh>()!.materials[1]);
    }

    /// <summary>
    /// Level 12 on its own gives look 1. The purple and blue rows expect 5 and 0, which can only
    /// come from the colour.
    /// </summary>
    [Theory]
    [InlineData(false, BackgroundColor.purple, true, 1)] // outside god mode the record's colour and green screen do nothing
    [InlineData(true, BackgroundColor.auto, true, 1)]    // auto keeps the level's look; the green screen still paints it
    [InlineData(true, BackgroundColor.purple, false, 5)]
    [InlineData(true, BackgroundColor.blue, false, 0)]
    public void God_mode_colours_and_the_green_screen_only_count_in_god_mode(bool godMode, BackgroundColor color, bool greenScreen, int look)
    {
        Start(12, godMode, color, greenScreen);
        AssertOnlyShown(look);
        var green = Manager.greenScreenMaterial!;
        bool painted = godMode && greenScreen;
        // Works in both directions: with painting on, each drawn renderer must hold the green
        // material itself, and with it off none may.
        Assert.All(Drawn(Looks.GetChild(look)), r => Assert.Equal(painted, ReferenceEquals(green, r.sharedMaterial)));
    }

    [Fact]
    public void Roadside_pieces_in_the_way_of_a_level_s_roads_are_hidden_and_the_rest_merged()
    {
        Start(6); // level_003 swings out to x = 6 and has a side path out to x = 7
        var look = Looks.GetChild(0);
        var clearance = look.gameObject.GetComponent<DecorClearance>()!;
        var roads = EngineObject.FindObjectsOfType<SplinePath>();
        int hidden = 0;
        for (int i = 0; i < clearance.pieces!.childCount; i++)
        {
            var piece = clearance.pieces.GetChild(i);
            float nearest = float.MaxValue;
            foreach (var road in roads)
            {
                // Distance is measured on the ground plane from the piece to its projection on the
                // road. Height is ignored, so a tall or raised piece is not counted as farther
                // away. The smallest value over all roads, side paths included, is kept.
                var p = road.Project(piece.position).position;
                nearest = MathF.Min(nearest, MathF.Sqrt((p.X - piece.position.X) * (p.X - piece.position.X) + (p.Z - piece.position.Z) * (p.Z - piece.position.Z)));
            }
            // Hidden pieces are only counted. Those left standing must keep at least the clearance
            // distance from the nearest road.
            if (!piece.gameObject.activeSelf) hidden++;
            else Assert.True(nearest >= clearance.clearance, $"{piece.name} stands {nearest:F2} from a road");
        }
        Assert.True(hidden > 0, "the swing of this level's road should hide some pieces");
        // Still pieces draw merged: the look draws far fewer meshes than it has pieces' renderers.
        Assert.True(clearance.batch!.mergedCount > 0);
        // A piece that still draws for itself must sit under an Animator: moving pieces cannot be
        // baked into one still mesh, and all others should already be in the batch.
        Assert.All(Drawn(clearance.pieces), r => Assert.NotNull(r.gameObject.GetComponentInParent<Animator>()));
    }
}

/// <summary>The look rules on a container built by hand, and the loader's refusal of a scene with too few looks.</summary>
public sealed class EnvironmentLookContainerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// With four looks the wrap comes sooner: 45 gives environment 4 and so look 0, while 39 gives
    /// 3, the last look.
    /// </summary>
    [Theory]
    [InlineData(45, 0)] // four looks, ten levels each: environment 4 is look 0 again
    [InlineData(39, 3)]
    [InlineData(5, 0)]
    public void With_four_looks_the_environments_wrap_round(int level, int look)
    {
        _game.StartManager(new PlayerData { currentLevel = level });
        GameDesign.Instance!.gameDesignAsset.levelsToSwitchEnvironment = 10;
        var root = new GameObject("Environment");
        // The root stays inactive while it is assembled, so the manager is not live until both of
        // its containers are assigned. Activating it earlier would start it with empty references.
        root.SetActive(false);
        var only = new GameObject("ColorChangeOnly");
        only.transform.SetParent(root.transform);
        var looks = new GameObject("Looks");
        looks.transform.SetParent(root.transform);
        for (int i = 0; i < 4; i++)
        {
            var l = new GameObject($"Look{i}");
            l.transform.SetParent(looks.transform);
            var refs = l.AddComponent<EdgesMaterialRef>();
            refs.edgesMaterial = new Material($"edges {i}");
            refs.circleTurningMaterial = new Material($"circle {i}");
            // Only look 0 starts active, so the row for level 39 also proves that the manager
            // switches the old look off.
            l.SetActive(i == 0);
        }
        var manager = root.AddComponent<BackgroundColorManager>();
        manager.colorChangeOnlyContainer = only.transform;
        manager.colorAndEnvChangeContainer = looks.transform;
        root.SetActive(true);

        // This event stands in for a generated level and makes the manager choose its look, so it
        // must come after the activation.
        GameEvents.OnLevelGenerated.Invoke();

        Assert.Equal(look, manager.currentEnvIndex);
        for (int i = 0; i < 4; i++) Assert.Equal(i == look, looks.transform.GetChild(i).gameObject.activeSelf);
        Assert.False(only.activeSelf);
    }
}

/// <summary>
/// Runs against a writable copy of the shipped content, so a scene file can be broken without
/// touching the real one.
/// </summary>
public sealed class EnvironmentLookContentTests : IDisposable
{
    private readonly TempContent _content = new TempContent().CopyShipped();
    private readonly GameHarness _game;

    /// <summary>
    /// Field initialisers run before the constructor body, so the content copy is already in place
    /// when the harness starts. Dispose goes the other way round: first the game, then the folder.
    /// </summary>
    public EnvironmentLookContentTests() => _game = new GameHarness();

    public void Dispose()
    {
        _game.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void A_scene_with_fewer_looks_than_god_mode_has_colours_is_refused_naming_the_file_and_the_field()
    {
        var file = Path.Combine(_content.Root, "content", "scenes", "game.json");
        var scene = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        // Finds the container by object name rather than by position, so reordering the scene file
        // does not break the test.
        var env = scene["objects"]!.AsArray().First(o => (string?)o!["name"] == "Environment")!;
        var looks = env["children"]!.AsArray().First(o => (string?)o!["name"] == "Looks")!["children"]!.AsArray();
        // Dropping the last of the six looks leaves five, the number the error message must
        // report.
        looks.RemoveAt(looks.Count - 1);
        File.WriteAllText(file, scene.ToJsonString());

        var e = Assert.Throws<ContentException>(() => _game.World.Scenes.LoadImmediate(GameBoot.GameScene));
        Assert.Contains("scenes/game", e.Message);
        Assert.Contains("colorAndEnvChangeContainer", e.Message);
        Assert.Contains("holds 5 looks", e.Message);
    }
}

public sealed class AnimationRandomStartTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Alike_decorations_start_their_loop_at_different_points()
    {
        // A fixed seed makes the random starting points the same on each run, so the distinctness
        // check cannot fail by chance.
        GameRandom.Reseed(7);
        var crowns = new List<Animator>();
        for (int i = 0; i < 3; i++)
            crowns.Add(Resources.LoadPrefab("prefabs/env/park_tree_sway").Instantiate().GetComponentInChildren<Animator>()!);
        _game.World.Step(1f / 60f);
        var times = crowns.Select(a => a.GetCurrentAnimatorStateInfo(0).normalizedTime).ToList();
        Assert.Equal(3, times.Distinct().Count());
        Assert.All(times, t => Assert.InRange(t, 0f, 1.1f));
        // At least one loop must be clearly past its beginning, so tiny differences near zero are
        // not enough to pass.
        Assert.Contains(times, t => t > 0.05f);
        // A state played later starts at a random point again.
        crowns[0].Play("play", 0, 0f);
        Assert.NotEqual(0f, crowns[0].GetCurrentAnimatorStateInfo(0).normalizedTime);
    }
}
