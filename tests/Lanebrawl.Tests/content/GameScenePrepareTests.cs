using System.Text;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// The game scene as the splash hands it over (read and built while the logo stands), and as a level
/// hands it to the next load (built ahead in the frames' spare time), against the game scene built at its load.
/// </summary>
public class GameScenePrepareTests
{
    [Theory]
    [InlineData(0)] // no save yet: the tutorial level, built ahead behind the logo
    [InlineData(3)] // the saved record's level
    public void The_game_scene_built_during_the_splash_comes_up_as_the_one_loaded_directly(int savedLevel)
    {
        string direct = Run(throughSplash: false, savedLevel);
        string throughSplash = Run(throughSplash: true, savedLevel);

        Assert.Equal(direct, throughSplash);
    }

    [Fact]
    public void While_the_logo_stands_the_pools_and_the_first_level_are_built_and_the_game_scene_comes_in_the_frame_the_core_is_ready()
    {
        using var game = new GameHarness();
        game.SeedRecord(r => r.currentLevel = 3);
        // The ad network takes longer than the logo's time: the core is the last thing the splash waits for.
        game.Boot(new AdNetworkSettings { initDelaySeconds = 2f });
        var scenes = game.World.Scenes;
        game.Host.RunSeconds(1.2f);
        Assert.Equal(GameBoot.SplashScene, scenes.activeSceneIndex);
        var pools = scenes.Prepared(GameBoot.GameScene).SelectMany(r => r.gameObject.GetComponentsInChildren<ObjectPooler>(includeInactive: true)).Single()
            .pools.Where(p => p.amountToPool > 0).ToList();
        var level = Resources.LoadPrefab(GameDesign.LevelPath(Resources.Load<GameDesignAsset>("design/GameDesign"), 3));
        Assert.NotEmpty(pools);
        Assert.All(pools, p => Assert.Equal(p.amountToPool, p.objectTemplate!.CopiesAhead));
        Assert.Equal(1, level.CopiesAhead);

        Assert.True(game.Host.RunUntil(() => VexoCore.IsInitialized, 5f));

        // The frame the core came in ended with the load, which took in the pools' copies; the level is
        // put in place in the scene's first frame.
        Assert.Equal(GameBoot.GameScene, scenes.activeSceneIndex);
        Assert.All(pools, p => Assert.Equal(0, p.objectTemplate!.CopiesAhead));
        game.Host.Step();
        Assert.Equal(0, level.CopiesAhead);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(true, false)] // the frames after the level came gave the build ahead the time to finish
    [InlineData(false, false)] // the load came in the level's first frame and finished it
    [InlineData(true, true)] // and the lost level, built again for the retry while its screen stood
    [InlineData(false, true)]
    public void The_game_scene_built_ahead_for_the_next_load_comes_up_as_one_built_at_its_load(bool framesToFinish, bool lost)
    {
        var (built, builtObjects) = Reload(framesToFinish, lost, ahead: false);
        var (ahead, aheadObjects) = Reload(framesToFinish, lost, ahead: true);

        Assert.Equal(built, ahead);
        Assert.Equal(builtObjects, aheadObjects);
    }

    [Fact]
    public void A_load_shared_between_two_frames_under_the_cover_comes_up_as_one_done_at_once()
    {
        var (atOnce, atOnceObjects) = ReloadUnderCover(spread: false);
        var (spread, spreadObjects) = ReloadUnderCover(spread: true);

        Assert.Equal(atOnce, spread);
        Assert.Equal(atOnceObjects, spreadObjects);
    }

    /// <summary>The game scene loaded again once its level stood: asked for as a button asks, or loaded at once outside a frame.</summary>
    private static (string, int) ReloadUnderCover(bool spread)
    {
        using var game = new GameHarness();
        game.SeedRecord(r => r.currentLevel = 3);
        game.Boot(new AdNetworkSettings { initDelaySeconds = 0 }, GameBoot.GameScene);
        game.Host.RunSeconds(3f);
        Assert.False(game.World.Rendering.SceneCovered);
        int loads = game.World.Scenes.LoadCount;
        if (spread)
        {
            game.World.Scenes.LoadScene(GameBoot.GameScene);
            game.Host.Step();
            // The first frame: the old scene gone but for the cover, which stands over the undrawn 3D scene.
            Assert.Equal(loads, game.World.Scenes.LoadCount);
            Assert.Equal(["LoadingUI"], game.World.Roots.Where(r => !r.gameObject.Persistent).Select(r => r.name));
            Assert.True(game.World.Rendering.SceneCovered);
            game.Host.Step();
        }
        else game.World.Scenes.LoadImmediate(GameBoot.GameScene);
        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
        Assert.True(game.World.Rendering.SceneCovered);
        for (int i = 0; i < 3; i++) game.Host.Step();
        // The cover lifts once the level stands.
        Assert.True(game.Host.RunUntil(() => !game.World.Rendering.SceneCovered, 2f));
        Assert.Empty(game.Errors);
        return (Describe(game.World, places: true), game.World.ObjectCount);
    }

    /// <summary>The game scene loaded again after its first level; without the build ahead, by a build list read anew.</summary>
    private static (string, int) Reload(bool framesToFinish, bool lost, bool ahead)
    {
        using var game = new GameHarness();
        game.SeedRecord(r => r.currentLevel = 3);
        game.Boot(new AdNetworkSettings { initDelaySeconds = 0 }, GameBoot.GameScene);
        for (int i = 0; i < 3; i++) game.Host.Step();
        if (lost) GameEvents.InvokeLevelFailedEvent(reviveEnabled: false, isBossFight: false, "spike_0");
        if (framesToFinish) game.Host.RunSeconds(3f);
        if (!ahead)
        {
            game.World.Scenes.SetBuildList(GameScenes.BuildList());
            GameDesign.Instance!.LevelToSpawn().DropAhead();
            foreach (var pool in ObjectPooler.Instance!.pools) pool.objectTemplate?.DropAhead();
            foreach (var body in game.World.Objects.SelectMany(o => o.GetComponents<BuildWhenShown>())) body.Prefab?.DropAhead();
        }
        else if (framesToFinish)
        {
            // What the load takes in was built ahead: the pools' copies and the bodies the level's enemies show.
            Assert.All(ObjectPooler.Instance!.pools, p => Assert.Equal(p.amountToPool, p.objectTemplate!.CopiesAhead));
            if (lost) Assert.Contains(game.World.Objects.SelectMany(o => o.GetComponents<BuildWhenShown>()), b => b.Prefab!.CopiesAhead > 0);
        }
        var bodies = game.World.Objects.SelectMany(o => o.GetComponents<BuildWhenShown>()).Select(b => b.Prefab!).Distinct().ToList();
        game.World.Scenes.LoadScene(GameBoot.GameScene);
        game.Host.Step(2); // the old scene goes, the cover standing; the new one comes in the next frame
        for (int i = 0; i < 3; i++) game.Host.Step();
        Assert.Empty(game.Errors);
        // The bodies built ahead were the ones the enemies showed: none is left over.
        Assert.All(bodies, b => Assert.Equal(0, b.CopiesAhead));
        return (Describe(game.World, places: true), game.World.ObjectCount);
    }

    private static string Describe(World world, bool places)
    {
        var text = new StringBuilder();
        foreach (var root in world.Roots) Describe(root, "", text, places);
        return text.ToString();
    }

    private static string Run(bool throughSplash, int savedLevel)
    {
        using var game = new GameHarness();
        if (savedLevel > 0) game.SeedRecord(r => r.currentLevel = savedLevel);
        game.Boot(new AdNetworkSettings { initDelaySeconds = 0 }, throughSplash ? GameBoot.SplashScene : GameBoot.GameScene);
        Assert.True(game.Host.RunUntil(() => game.World.Scenes.activeSceneIndex == GameBoot.GameScene, 5f));
        // The first frames: starts, the level put in place, the look shown and merged.
        for (int i = 0; i < 3; i++) game.Host.Step();
        Assert.Empty(game.Errors);
        return Describe(game.World, places: false);
    }

    private static void Describe(Transform t, string indent, StringBuilder text, bool places)
    {
        var go = t.gameObject;
        text.Append($"{indent}{go.name} {go.activeSelf}/{go.activeInHierarchy} {go.layer} {go.tag}");
        // Places only where both runs went through the same frames: the splash's frames move what animates.
        if (places) text.Append($" at {t.localPosition} {t.localRotation} {t.localScale}");
        text.Append(':');
        foreach (var c in go.ComponentList) text.Append($" {c.GetType().Name}({c.enabled})");
        text.AppendLine();
        foreach (var child in t.Children) Describe(child, indent + " ", text, places);
    }
}
