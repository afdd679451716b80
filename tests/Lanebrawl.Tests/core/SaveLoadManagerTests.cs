/*
 * Runs SaveLoadManager in a game fixture and checks when the player's record reaches the save
 * file: on a first start, on going to the background and on destruction, but not on coming back or
 * when a scene load brings another copy. Each test has its own fixture, disposed after it. Where
 * no write may happen, the test deletes the file first, so that any write would show as a new
 * file.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public sealed class SaveLoadManagerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A scene component that listens to the hub while it lives, as screens do.</summary>
    private sealed class LevelListener : Component
    {
        /// <summary>
        /// Gives each loaded scene one subscription, so the handler count would grow with every
        /// reload if the old scene's listener stayed subscribed.
        /// </summary>
        protected internal override void Awake() => GameEvents.OnLevelStarted.Subscribe(this, Heard);

        private void Heard(int level) { }
    }

    [Fact]
    public void A_first_start_writes_the_starting_record_as_it_is_set()
    {
        var starting = new PlayerData { currentMoney = 100, lastCapEquipped = Apparel.defaultGloves };

        _game.StartManager(starting);

        Assert.Same(starting, _game.Record);
        Assert.Equal(Apparel.defaultGloves, _game.Record.lastCapEquipped);
        // Comparing bytes covers the whole record, not just the two fields set above.
        Assert.Equal(PlayerDataFormat.Write(starting, new NrbfWriter()), File.ReadAllBytes(_game.SavePath));
    }

    [Fact]
    public void The_manager_outlives_three_scene_loads_and_later_copies_leave_the_file_alone()
    {
        _game.World.Scenes.SetBuildList([new SceneBuilder("game", _ =>
        {
            new GameObject("SaveLoadManager").AddComponent<SaveLoadManager>();
            new GameObject("HUD").AddComponent<LevelListener>();
        })]);
        _game.World.Scenes.LoadImmediate(0);
        var first = SaveLoadManager.Instance;
        // Marks the first manager's record: if a later copy replaced it, the level would no longer
        // be 7.
        first.GetPlayerData().currentLevel = 7;
        int handlers = GameEvents.CountHandlers();

        for (int load = 0; load < 3; load++)
        {
            // Were a later copy to load, it would find no file and write one.
            File.Delete(_game.SavePath);
            _game.World.Scenes.LoadScene(0);
            // LoadScene, unlike LoadImmediate above, is given two frames, so that the load and the
            // removal of the surplus manager are done before the checks.
            _game.World.Step(1f / 60f);
            _game.World.Step(1f / 60f);

            Assert.Same(first, SaveLoadManager.Instance);
            Assert.Single(EngineObject.FindObjectsOfType<SaveLoadManager>());
            Assert.Equal(7, SaveLoadManager.Instance.GetPlayerData().currentLevel);
            Assert.False(File.Exists(_game.SavePath));
            Assert.Equal(handlers, GameEvents.CountHandlers());
        }
    }

    [Fact]
    public void Going_to_the_background_saves_and_coming_back_does_not()
    {
        _game.StartManager();
        _game.Record.currentLevel = 3;

        _game.World.SetApplicationPaused(true);
        Assert.Equal(3, _game.SavedRecord().currentLevel);

        File.Delete(_game.SavePath);
        _game.World.SetApplicationPaused(false);
        Assert.False(File.Exists(_game.SavePath));
    }

    [Fact]
    public void Destroying_the_manager_saves_the_record()
    {
        var manager = _game.StartManager();
        _game.Record.currentKeys = 2;

        EngineObject.Destroy(manager.gameObject);
        // Destruction takes effect during a step, so the save is looked for only after one.
        _game.World.Step(1f / 60f);

        Assert.Equal(2, _game.SavedRecord().currentKeys);
        Assert.Throws<InvalidOperationException>(() => SaveLoadManager.Instance);
    }
}
