/*
 * Runs the real game scene in a harness and checks which level it builds, how often it announces
 * it, and what a reload or a broken level file does. Tests seed the record or swap the content
 * folder first, then start or load the scene and step the host frame by frame. They look at the
 * world's objects, the recorded screen text and the logged errors.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public class LevelSpawningTests : IDisposable
{
    private readonly GameHarness _game = new();

    [Fact]
    public void The_game_scene_passes_the_gate_in_its_first_frame_builds_the_level_and_announces_it_once()
    {
        int generated = 0, fetched = 0;
        // Both handlers must be added before the scene starts, because the events are raised
        // during its first frame.
        GameEvents.OnLevelGenerated += () => generated++;
        GameEvents.OnAllRemoteParametersFetched += () => fetched++;
        _game.StartGameScene();
        Assert.Equal(1, fetched);
        Assert.Equal(1, generated);
        Assert.NotNull(GameObject.Find("level_000"));
        _game.Host.Step(10);
        Assert.Equal(1, generated);
        Assert.True(_game.Host.ScreenRecorder.Shows("LEVEL 1"));
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Index 31 gives 31 mod 30 = 1, hence level_001, but index 30 gives entry 0, which is
    /// level_030 and not level_000. In the VIP row 4 mod 3 = 1 picks vip_001, while the label still
    /// follows currentLevel and reads LEVEL 8.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, "level_000")]
    [InlineData(1, false, 0, "level_001")]
    [InlineData(29, false, 0, "level_029")]
    [InlineData(30, false, 0, "level_030")] // entry 0 of the list of thirty is first played at level 30
    [InlineData(31, false, 0, "level_001")] // and the list comes round again
    [InlineData(7, true, 4, "vip_001")]     // VIP entry 4 mod 3
    public void The_level_built_follows_the_record_and_the_vip_flag(int currentLevel, bool vip, int vipIndex, string expected)
    {
        _game.SeedRecord(r => { r.currentLevel = currentLevel; r.vipLevelIndex = vipIndex; });
        _game.World.Scenes.LoadImmediate(GameBoot.GameScene);
        // Has to come between load and step: the manager exists once the scene is loaded, and the
        // level is built in the step.
        SaveLoadManager.Instance.isVipLevel = vip;
        _game.Host.Step();
        Assert.NotNull(GameObject.Find(expected));
        Assert.True(_game.Host.ScreenRecorder.Shows("LEVEL " + (currentLevel + 1)));
    }

    [Fact]
    public void Each_reload_builds_the_level_again_and_the_managers_stay_single()
    {
        _game.StartGameScene();
        // Taken with one scene running, so a handler left behind by a reload would push the count
        // above it.
        int baseline = GameEvents.CountHandlers();
        for (int i = 0; i < 3; i++)
        {
            _game.World.Scenes.LoadScene(GameBoot.GameScene);
            // The old scene goes under the loading cover, the new one comes in the next frame, its level in the one after.
            _game.Host.Step(3);
            Assert.Single(_game.World.Objects, o => o.name == "level_000");
            Assert.Single(_game.World.Objects, o => o.name == "SaveLoadManager");
            Assert.Single(_game.World.Objects, o => o.name == "GameDesign");
            Assert.Equal(baseline, GameEvents.CountHandlers());
        }
    }

    [Fact]
    public void A_broken_level_file_is_reported_with_its_name_and_the_level_still_counts_as_generated()
    {
        var content = RepoPaths.NewTempDir("lanebrawl-content");
        CopyDir(ContentFolder.Path, content);
        // The JSON is well formed but names an unknown component type, so the error has to name
        // both the file and the type.
        File.WriteAllText(Path.Combine(content, "levels", "level_000.json"), """{"objects": [{"name": "x", "components": [{"type": "NoSuchThing"}]}]}""");
        ContentFolder.Override(content);
        try
        {
            int generated = 0;
            GameEvents.OnLevelGenerated += () => generated++;
            _game.StartGameScene();
            Assert.Equal(1, generated);
            Assert.Contains(_game.Errors, e => e.Contains("level_000") && e.Contains("NoSuchThing"));
        }
        finally
        {
            // The override is static and would outlive this test, so it is cleared even when an
            // assertion fails.
            ContentFolder.Override(null);
        }
    }

    private static void CopyDir(string from, string to)
    {
        // Folders come first because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to), true);
    }

    public void Dispose() => _game.Dispose();
}
