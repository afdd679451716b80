/*
 * Checks what the HUD and the loading overlay show by reading canvases, anchored positions,
 * colours and recorded text from a headless run. Start seeds the record and boots the scene but
 * leaves the run waiting, so each HUD test chooses what to set before the run begins. From there a
 * test either plays on with taps and simulated time, or raises a game event or calls the HUD
 * directly to reach a state without playing up to it. The overlay test boots the scene itself,
 * since it needs the very first frames that Start would step past.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The HUD and the loading overlay in the real game scene, on the test levels.</summary>
public sealed class HudTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;
    /// <summary>
    /// Looks the instance up at each use, so after a scene reload it returns the new HUD and not
    /// the one that went with the old scene. The property shares its type's name, and the compiler
    /// still resolves the static instance member through the type.
    /// </summary>
    private Hud Hud => Hud.instance!;
    private bool HudShown => Hud.GetComponent<Canvas>()!.enabled;
    private UIRect Pointer => Hud.transform.Find("ProgressGroup/Markers/PlayerPointer")!.gameObject.GetComponent<UIRect>()!;
    /// <summary>
    /// The end marker's position doubles as the length of the bar, so a share of the road times
    /// this value is the expected place of a marker.
    /// </summary>
    private float BarLength => Hud.transform.Find("ProgressGroup/Markers/EndPoint")!.gameObject.GetComponent<UIRect>()!.anchoredPosition.X;

    /// <summary>
    /// The record is seeded before the boot. The HUD is still hidden on return, because the run
    /// starts only with a press.
    /// </summary>
    private void Start(int currentLevel = 1, Action<PlayerData>? edit = null)
    {
        _game.SeedRecord(r =>
        {
            r.currentLevel = currentLevel;
            edit?.Invoke(r);
        });
        _game.StartGameScene();
        Host.Step(3);
    }

    [Fact]
    public void The_pointer_follows_the_fighter_along_the_bar_until_the_duel_takes_over()
    {
        Start();
        Assert.False(HudShown);
        _game.PressToStart();
        Host.RunSeconds(2f);
        Assert.True(HudShown);
        float x = Pointer.anchoredPosition.X;
        Assert.InRange(x, 1f, BarLength);
        // Allows two percent of the bar between the fighter's progress and the pointer.
        Assert.Equal((float)_game.Percent * BarLength, x, BarLength * 0.02f);

        Hud.EnableBossFight(7);
        Host.RunSeconds(1f);
        // Compared exactly, with a second of play in between: once the duel begins the pointer
        // must not move at all.
        Assert.Equal(x, Pointer.anchoredPosition.X);
        Assert.True(Host.ScreenRecorder.Shows("7"));
        Assert.True(Host.ScreenRecorder.Shows("tap fast"));
    }

    /// <summary>
    /// A letter is drawn in upper case, so 'q' has to show as "Q". A key carries no text, so its
    /// row passes null and only the position is checked.
    /// </summary>
    [Theory]
    [InlineData(SpecialCollectableType.letter, 0.5f, 'q', "Q")]
    [InlineData(SpecialCollectableType.letter, 0.25f, 'B', "B")]
    [InlineData(SpecialCollectableType.key, 0.8f, 'a', null)]
    public void A_key_or_letter_is_marked_where_it_lies_on_the_road(SpecialCollectableType type, float at, char letter, string? shown)
    {
        Start();
        Hud.SetSpecialCollectableObjectPosition(type, at, letter);
        _game.PressToStart();
        Host.Step(2);
        var marker = Hud.transform.Find($"ProgressGroup/Markers/{(type == SpecialCollectableType.key ? "Key" : "Letter")}")!;
        Assert.True(marker.gameObject.activeInHierarchy);
        // A place of 0.25 must put the marker a quarter of the way along the bar, compared to two
        // decimals.
        Assert.Equal(at * BarLength, marker.gameObject.GetComponent<UIRect>()!.anchoredPosition.X, 2);
        if (shown is not null) Assert.True(Host.ScreenRecorder.Shows(shown));
    }

    [Fact]
    public void In_god_mode_without_ui_the_run_hides_the_hud_but_a_duel_shows_it()
    {
        Start(edit: r => r.uiDisabled = true);
        // Set before the press, since the press is what would otherwise show the HUD.
        SaveLoadManager.Instance.isGodMode = true;
        _game.PressToStart();
        Host.Step(2);
        Assert.False(HudShown);
        Hud.EnableBossFight(3);
        Assert.True(HudShown);
    }

    [Fact]
    public void The_final_punch_hides_the_hud_a_moment_later_and_a_defeat_at_once()
    {
        Start();
        _game.PressToStart();
        Host.Step(2);
        // The hiding is delayed: still shown after 0.15 seconds, gone by 0.25.
        GameEvents.OnBossDefeated.Invoke(FinalGameType.WallsNoInput, 3f);
        Host.RunSeconds(0.15f);
        Assert.True(HudShown);
        Host.RunSeconds(0.1f);
        Assert.False(HudShown);

        // Brings the HUD back, so that the defeat has something to hide. No time is stepped after
        // the defeat, which proves that it hides within the event itself.
        GameEvents.OnLevelStarted.Invoke(1);
        Assert.True(HudShown);
        GameEvents.OnPlayerDefeated.Invoke(true, "spike");
        Assert.False(HudShown);
    }

    /// <summary>
    /// The first row meets all the conditions: a negative level, a collectable, and not the first
    /// setup. Each of the others breaks just one of them and must not flash.
    /// </summary>
    [Theory]
    [InlineData(-2, true, false, true)]
    [InlineData(-2, true, true, false)]
    [InlineData(-2, false, false, false)]
    [InlineData(3, true, false, false)]
    public void Only_a_pickup_that_takes_levels_flashes_the_damage_effect(int opponentLevel, bool isCollectable, bool isFirstSetup, bool flashes)
    {
        Start();
        _game.PressToStart();
        Host.Step(2);
        // Inactive objects are included so that the effect is found even if it is switched off
        // while idle.
        var flash = Hud.GetComponentInChildren<DamageFlash>(includeInactive: true)!;
        GameEvents.OnPlayerIncreaseLevel.Invoke(4, opponentLevel, 1f, isFirstSetup, false, isCollectable);
        Assert.Equal(flashes, flash.isPlaying);
        Host.RunSeconds(1f);
        Assert.False(flash.isPlaying);
    }

    [Fact]
    public void The_reload_button_loads_the_game_scene_again()
    {
        Start();
        _game.PressToStart();
        Host.Step(2);
        // Lets go of any press still held from starting the run, so that the tap on the button
        // counts as a new one.
        Host.PointerUp();
        Host.Step();
        // Kept as a reference because the Hud property will return the new scene's instance after
        // the reload.
        var before = Hud;
        var r = Hud.transform.Find("ReloadButton")!.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(r);
        Host.Step(3);
        Assert.NotSame(before, Hud);
        Assert.False(HudShown);
    }

    private LoadingUI Loading => Component.FindObjectOfType<LoadingUI>()!;

    [Fact]
    public void The_overlay_covers_the_start_fades_out_and_is_left_off()
    {
        _game.StartGameScene();
        var canvas = Loading.Canvas!;
        var group = Loading.GetComponent<UICanvasGroup>()!;
        // The level stands in the scene's first frame: the overlay holds half a second, then fades.
        Host.RunSeconds(0.45f);
        // Sampled at 0.45, 0.65 and 1.15 seconds: full, partly faded, then off. While the overlay
        // is up the views manager reports the UI as unavailable, so a canvas left on would go on
        // blocking it.
        Assert.True(canvas.enabled);
        Assert.Equal(1f, group.alpha);
        Host.RunSeconds(0.2f);
        Assert.InRange(group.alpha, 0.01f, 0.99f);
        Host.RunSeconds(0.5f);
        Assert.False(canvas.enabled);
        Assert.True(ViewsManager.Instance!.CheckUiAvailability());

        // Shown again for a level that comes two seconds after the load, it goes almost at once.
        Loading.EnableLoading();
        Assert.False(ViewsManager.Instance!.CheckUiAvailability());
        GameEvents.OnLevelGenerated.Invoke();
        Host.RunSeconds(0.1f);
        // No half-second hold this time: a tenth of a second after the level is ready the fade has
        // already begun.
        Assert.True(group.alpha < 1f);
        Host.RunSeconds(0.5f);
        Assert.False(canvas.enabled);
    }

    [Fact]
    public void Ten_quick_taps_in_the_duel_float_ten_copies_that_drift_apart_and_the_timer_reddens()
    {
        Start(currentLevel: 4);
        var player = PlayerController.instance!;
        player.characterLevel = 13;
        // Puts the fighter close to the end of the road, so the duel is reached within the
        // five-second limit below.
        player.GetComponent<PlayerMovementController>()!.SetPlayerPosition(0.9f);
        bool fight = false;
        GameEvents.OnPlayerBossFight += _ => fight = true;
        Host.Tap(270, 290);
        Assert.True(Host.RunUntil(() => fight, 5f));
        Host.RunSeconds(0.6f);
        var timer = Hud.transform.Find("TimerGroup/TimerFill")!.gameObject.GetComponent<UIImage>()!;
        var full = timer.color;

        // Stops early if the boss runs out of health, so fewer than ten taps may land. That is one
        // reason why the check below asks for at least five copies and not ten.
        for (int i = 0; i < 10 && FinalGameManager.instance!.currentBossHp > 0; i++)
        {
            Host.PointerDown(270, 290);
            Host.Step();
            Host.PointerUp();
            Host.Step();
        }
        Host.RunSeconds(0.5f);
        // Only labels placed directly under the HUD count as floating copies; a label nested
        // deeper is left out.
        var copies = Hud.GetComponentsInChildren<HudAttackLabel>()
            .Where(l => l.transform.parent == Hud.transform).Select(l => l.GetComponent<UIRect>()!.anchoredPosition).ToList();
        Assert.True(copies.Count >= 5, $"{copies.Count} copies alive");
        // Not one smear: no two copies stand within a few units of each other.
        for (int a = 0; a < copies.Count; a++)
            for (int b = a + 1; b < copies.Count; b++)
                Assert.True(Vector2.Distance(copies[a], copies[b]) > 8f, $"copies {a} and {b} overlap at {copies[a]}");
        Host.RunSeconds(1.2f);
        Assert.DoesNotContain(Hud.GetComponentsInChildren<HudAttackLabel>(), l => l.transform.parent == Hud.transform);

        // Sets the remaining time directly, and compares with the colour taken early in the duel:
        // more red, less green.
        Hud.UpdateTimer(0.1f);
        Assert.True(timer.color.r > full.r && timer.color.g < full.g, "a timer running out turns red");
    }
}
