/*
 * Checks the god-mode panel by loading its scene in a headless host, tapping screen positions and
 * reading back the label, the record or the scene that follows. Tests of the panel call Open
 * first, because Panel and Screen look the panel up in the loaded scene; Press and Choose then
 * turn a child path into a tap. Open may swap the level list on the design asset, which the
 * constructor remembers and Dispose puts back.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The god-mode panel on its scene, driven by presses, and the god-mode run it starts.</summary>
public sealed class GodModeTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    private readonly GameDesignAsset _design = Resources.Load<GameDesignAsset>("design/GameDesign");
    private readonly string[] _levels;

    /// <summary>
    /// Runs after the field initialisers, so the asset is loaded by now. Keeping the array
    /// reference is enough, because Open assigns a new array and leaves this one's elements alone.
    /// </summary>
    public GodModeTests() => _levels = _design.levelsProgressionMonkeyBar;

    public void Dispose()
    {
        _design.levelsProgressionMonkeyBar = _levels;
        _game.Dispose();
    }

    private HeadlessHost Host => _game.Host;
    private static GodMode Panel => Component.FindObjectOfType<GodMode>()!;
    private static Transform Screen => Panel.transform;

    /// <summary>
    /// With levels at -1 the design's own list stays, 0 makes it empty, and n repeats the first
    /// level n times. List and record are set before the scene loads, so that the panel opens on
    /// them.
    /// </summary>
    private void Open(Action<PlayerData>? edit = null, int levels = -1)
    {
        if (levels >= 0) _design.levelsProgressionMonkeyBar = Enumerable.Repeat(_levels[0], levels).ToArray();
        _game.SeedRecord(r => edit?.Invoke(r));
        Host.World.Scenes.LoadImmediate(GameBoot.GodModePanelScene);
        Host.Step(2);
    }

    private (float x, float y) Centre(string path)
    {
        var at = Screen.Find(path)!.gameObject.GetComponent<UIRect>()!.GetScreenRect().Centre();
        return (at.X, at.Y);
    }

    private void Press(string path)
    {
        var (x, y) = Centre(path);
        Host.Tap(x, y);
    }

    /// <summary>
    /// Opens the list, then taps the item whose name carries the option's number, counted from
    /// zero. The colon in the prefix keeps "Item 1:" from matching an "Item 10:", and Single fails
    /// the test if the item is missing or appears twice.
    /// </summary>
    private void Choose(string list, int option)
    {
        Press(list);
        var item = Component.FindObjectsOfType<UIButton>().Single(b => b.gameObject.name.StartsWith($"Item {option}:", StringComparison.Ordinal));
        var r = item.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(r);
    }

    private string LevelShown => Screen.Find("Level")!.gameObject.GetComponent<UIText>()!.text;

    /// <summary>
    /// The record's level counts from zero and wraps round the list, and the label adds one: 31
    /// among 30 levels is 31 mod 30 = 1, shown as "Lv 2", and 5 among 3 is 2, shown as "Lv 3". An
    /// empty list gives the first level.
    /// </summary>
    [Theory]
    [InlineData(30, 31, "Lv 2")]
    [InlineData(30, 0, "Lv 1")]
    [InlineData(3, 5, "Lv 3")]
    [InlineData(0, 7, "Lv 1")]
    public void The_panel_opens_at_the_record_level_among_the_regular_levels(int levels, int current, string shown)
    {
        Open(r => r.currentLevel = current, levels);
        Assert.Equal(shown, LevelShown);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void With_no_regular_level_the_arrows_and_the_play_button_stay_at_the_first()
    {
        Open(r => r.currentLevel = 4, levels: 0);
        Press("LevelUp");
        Press("LevelDown");
        Assert.Equal("Lv 1", LevelShown);
        Assert.Equal(1, Panel.LevelNumber);
    }

    [Fact]
    public void A_held_up_arrow_steps_at_once_then_ever_faster_and_stops_at_the_last_level()
    {
        Open(levels: 30);
        var (x, y) = Centre("LevelUp");
        Host.PointerDown(x, y);
        var steps = new List<float>();
        int last = Panel.LevelNumber;
        for (float t = 0; t < 3.5f; t += HeadlessHost.FrameTime)
        {
            Host.Step();
            // Notes the time before the loop adds a frame, so a step in the very first frame
            // counts as 0 s.
            if (Panel.LevelNumber != last) steps.Add(t);
            last = Panel.LevelNumber;
        }
        Host.PointerUp();
        Host.Step();
        // The first step comes with the press, then 0.5, 0.4, 0.3, 0.2 s, then every 0.05 s.
        var gaps = steps.Zip(steps.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal(0f, steps[0], 0.02f);
        // Steps fall on whole frames, so each gap is rounded to the nearest 0.05 s before it is
        // compared.
        Assert.Equal(new[] { 0.5f, 0.4f, 0.3f, 0.2f }, gaps.Take(4).Select(g => MathF.Round(g * 20) / 20));
        Assert.All(gaps.Skip(4).Take(8), g => Assert.InRange(g, 0.03f, 0.07f));
        Assert.Equal(30, Panel.LevelNumber);
        Host.RunSeconds(0.5f);
        Assert.Equal(30, Panel.LevelNumber);
        // The wait shrinks by 0.1 s down to 0.2 s, then drops straight to 0.05 s and stays there.
        Assert.Equal(new[] { 0.4f, 0.05f, 0.05f }, new[] { GodMode.NextRepeatWait(0.5f), GodMode.NextRepeatWait(0.2f), GodMode.NextRepeatWait(0.05f) });
    }

    [Fact]
    public void Unlocking_the_market_owns_every_item_and_puts_the_defaults_on_and_locking_empties_it()
    {
        // Starts with one item, owned and worn, so that the defaults seen later must have come
        // from the unlocking.
        Open(r =>
        {
            r.lastGlovesEquipped = Apparel.anguria;
            r.apparelsUnlocked = [Apparel.anguria];
        });
        Press("Market");
        Assert.True(_game.Record.marketUnlocked);
        Assert.Equal(49, _game.Record.apparelsUnlocked.Count);
        // The owned items must be the values 0 to 48 in ascending order, not merely 49 of them.
        Assert.Equal(Enumerable.Range(0, 49).Select(i => (Apparel)i), _game.Record.apparelsUnlocked);
        Assert.Equal(Apparel.defaultGloves, _game.Record.lastGlovesEquipped);
        Assert.Equal(Apparel.defaultCap, _game.Record.lastCapEquipped);
        Press("Market");
        Assert.Empty(_game.Record.apparelsUnlocked);
    }

    [Theory]
    // reset, then what the run must start with: the chosen level and every chosen switch, over a record that had gems
    [InlineData(false, 250)]
    [InlineData(true, 0)]
    public void Play_starts_the_god_mode_run_with_the_choices_kept_across_a_reset(bool reset, int gems)
    {
        // Level 0 of three: two presses of the up arrow reach index 2, the last one.
        Open(r => (r.currentLevel, r.currentMoney) = (0, 250), levels: 3);
        Press("LevelUp");
        Press("LevelUp");
        foreach (var toggle in new[] { "Ads", "Ui", "Market", "Gems", "GreenScreen" }) Press(toggle);
        // Reset comes after the switches and the level but before the two lists, so only the
        // former have to outlive it. The 250 gems must not, hence the 0 in that case.
        if (reset) Press("Reset");
        Choose("BackgroundColorRow/BackgroundColor", 3);
        Choose("BossStyleRow/BossStyle", 2);
        Press("Play");
        Host.Step(3);

        Assert.Equal(GameBoot.GodModeScene, Host.World.Scenes.activeSceneIndex);
        Assert.True(SaveLoadManager.Instance.isGodMode);
        var r = _game.Record;
        Assert.Equal(2, r.currentLevel);
        Assert.Equal(gems, r.currentMoney);
        Assert.True(r.adsDisabled && r.uiDisabled && r.marketUnlocked && r.infiniteGems && r.greenScreen);
        Assert.Equal(49, r.apparelsUnlocked.Count);
        Assert.Equal(BackgroundColor.orange, r.backgroundColor);
        Assert.Equal(2, r.bossStyleIndex);
        // The run must also show its frame display; its text ends in " fps)" and gets up to two
        // seconds to appear.
        Assert.True(Host.RunUntil(() => Host.ScreenRecorder.Texts.Any(t => t.EndsWith(" fps)", StringComparison.Ordinal)), 2f));
    }

    [Fact]
    public void The_lists_take_the_colour_of_the_chosen_option_and_their_open_items_theirs()
    {
        Open(r => r.backgroundColor = BackgroundColor.pink);
        var list = Screen.Find("BackgroundColorRow/BackgroundColor")!.gameObject;
        var colors = list.GetComponent<DropdownColorChanger>()!;
        Assert.Equal(colors.GetCurrentBackgroundColor(2), list.GetComponent<UIImage>()!.color);
        Press("BackgroundColorRow/BackgroundColor");
        Host.Step();
        var item = Component.FindObjectsOfType<UIButton>().Single(b => b.gameObject.name.StartsWith("Item 4:", StringComparison.Ordinal));
        Assert.Equal(colors.GetCurrentBackgroundColor(4), item.GetComponent<UIImage>()!.color);
        // An index outside the options, on either side, gives no colour instead of throwing.
        Assert.Null(colors.GetCurrentBackgroundColor(-1));
        Assert.Null(colors.GetCurrentBackgroundColor(7));
    }

    [Fact]
    public void The_frame_display_reads_in_the_invariant_culture()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture that writes decimals with a comma.
            var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            System.Globalization.CultureInfo.CurrentCulture = comma;
            // 1/60 s is 16.67 ms, rounded to one decimal. A frame time of zero must read as 0 fps,
            // not as an infinite rate.
            Assert.Equal("16.7 ms (60 fps)", FPSDisplay.Text(1f / 60f));
            Assert.Equal("0.0 ms (0 fps)", FPSDisplay.Text(0f));
        }
        finally
        {
            // Put back even when an assertion throws, or later tests on this thread would write
            // decimals with a comma.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }
}
