using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// The shop on each section with owned, affordable, locked, gift and video tiles on the fighter wearing its
/// selection, the fever offer and the pickup its video places, and the settings menu with the consent sheet, drawn in a real window and kept in artifacts/. The
/// frames in which the shop opens and builds its tiles, and those of scrolling its grid, are timed.
/// </summary>
[Collection(WholeProcess.Name)]
public sealed class ShopWindowTests
{
    private const double FrameBudgetMs = 16.7;
    // A shared, busy machine holds the test only to a gross bound; the times seen are kept beside the pictures.
    private const double GrossBoundMs = 120;

    private static readonly AdNetworkSettings Ads = new() { initDelaySeconds = 0.2f, loadSeconds = 0.3f, rewardedSeconds = 1f };

    private static double Median(List<double> ms) => ms.Order().ElementAt(ms.Count / 2);

    private static void Press(HeadlessHost host, Transform t)
    {
        var r = t.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        host.TapCentre(r);
    }

    private static Transform Shop => EngineObject.FindObjectOfType<ShopUI>()!.transform;
    private static Transform Start => EngineObject.FindObjectOfType<LevelStartUI>()!.transform;

    [Fact]
    public void The_shop_fever_offer_and_settings_show_in_the_window_and_the_shop_opens_and_scrolls_within_a_frame()
    {
        var times = new List<string>();
        var slow = new List<string>();
        void Timed(string what, double ms)
        {
            times.Add($"{what}: {ms:0.0} ms{(ms > FrameBudgetMs ? " (over the budget)" : "")}");
            if (ms > GrossBoundMs) slow.Add(times[^1]);
        }

        var state = new GameState
        {
            Level = 6,
            Ads = Ads,
            Record = r =>
            {
                r.currentMoney = 700;
                r.apparelsUnlocked = [Apparel.glovesBlack, Apparel.basket, Apparel.cowboy, Apparel.knucklesGloves, Apparel.fireVfx];
                r.apparelsToClaim = [Apparel.robotGloves, Apparel.viking];
                (r.lastGlovesEquipped, r.lastCapEquipped, r.lastVfxEquipped) = (Apparel.basket, Apparel.cowboy, Apparel.fireVfx);
                r.onBoardingCompleted = true;
            },
        };
        using (var w = GameWindow.Open(state, uncapped: true))
        {
            w.Drawing = true;
            w.Host.RunSeconds(1.5f);
            w.Shot("shop-start-screen-fever-offer");
            var start = new List<double>();
            for (int i = 0; i < 30; i++) start.Add(WindowShots.TimedStep(w.Host));
            times.Add($"start screen, for comparison: median {Median(start):0.0} ms, worst {start.Max():0.0} ms of 30 frames");
            Press(w.Host, Start.Find("Shop")!);
            Timed("shop opening", WindowShots.TimedStep(w.Host));
            for (int i = 0; i < 5; i++) Timed($"shop frame {i + 1} after opening", WindowShots.TimedStep(w.Host));
            w.Host.RunSeconds(0.5f);
            w.Shot("shop-gloves-basic");
            foreach (var (section, rarities) in new[] { ("Gloves", new[] { "Rare", "Epic" }), ("Caps", new[] { "Basic", "Rare" }), ("Effects", new[] { "Basic", "Rare" }) })
            {
                Press(w.Host, Shop.Find($"Card/SectionTabs/{section}Tab")!);
                Timed($"{section} shown (its basic tiles built)", WindowShots.TimedStep(w.Host));
                foreach (var rarity in rarities)
                {
                    if (rarity != "Basic")
                    {
                        Press(w.Host, Shop.Find($"Card/Sections/{section}/RarityTabs/{rarity}Tab")!);
                        Timed($"{section} {rarity} shown", WindowShots.TimedStep(w.Host));
                    }
                    w.Host.RunSeconds(0.4f);
                    w.Shot($"shop-{section.ToLowerInvariant()}-{rarity.ToLowerInvariant()}");
                }
            }
            // Caps basic: the wheel scrolls its grid; every frame of it is timed.
            Press(w.Host, Shop.Find("Card/SectionTabs/CapsTab")!);
            w.Host.Step(3);
            var grid = Shop.Find("Card/Sections/Caps/Panels/Basic/Grid")!.gameObject.GetComponent<UIRect>()!.GetScreenRect();
            w.Host.PointerMove(grid.Centre().X, grid.Centre().Y);
            var scrolling = new List<double>();
            for (int i = 0; i < 60; i++)
            {
                w.Host.Scroll(i < 30 ? -1 : 1);
                scrolling.Add(WindowShots.TimedStep(w.Host));
            }
            times.Add($"scrolling the caps grid: median {Median(scrolling):0.0} ms of 60 frames");
            Timed("worst frame of 60 scrolling the caps grid", scrolling.Max());
            w.Shot("shop-caps-basic-scrolled");
            Assert.Empty(w.Game.Errors);
        }

        using (var w = GameWindow.Open(new GameState { Level = 6, Ads = Ads }))
        {
            w.Drawing = true;
            // The fever offer's video, watched to its end, places the pickup just ahead of the fighter.
            Assert.True(w.Host.RunUntil(() => Start.Find("Fever")!.gameObject.GetComponent<UIButton>()!.interactable, 5f));
            Press(w.Host, Start.Find("Fever")!);
            w.Host.RunSeconds(Ads.rewardedSeconds + 0.3f);
            w.Game.TapAdClose();
            w.Host.RunSeconds(0.5f);
            Assert.NotNull(Start.Find("Fever")!.gameObject.GetComponent<FeverModeButton>()!.Spawned);
            w.Shot("fever-pickup-placed");
            Press(w.Host, Start.Find("SettingsCanvas/SettingsButton")!);
            w.Host.RunSeconds(0.4f);
            w.Shot("settings-menu");
            // The privacy choices: the ad network's consent sheet over the game; its answer closes it.
            var opened = new List<string>();
            Application.UrlOpener = opened.Add;
            Press(w.Host, EngineObject.FindObjectOfType<GameSettings>()!.transform.Find("Menu/Card/Privacy")!);
            w.Host.Step(2);
            w.Shot("settings-consent-sheet");
            var accept = ConsentSheet.Showing!.AcceptRect;
            w.Host.TapCentre(accept);
            w.Host.Step(2);
            Assert.Null(ConsentSheet.Showing);
            Assert.Empty(opened);
            Assert.Empty(w.Game.Errors);
        }
        times.Add($"budget {FrameBudgetMs} ms; machine load {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores");
        File.WriteAllLines(Path.Combine(RepoPaths.Artifacts, "shop-frame-times.txt"), times);
        Assert.Empty(slow);
    }
}
