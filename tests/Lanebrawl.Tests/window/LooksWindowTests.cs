/*
 * Walks one player through a fixed series of looks in a single window, changing them by raising
 * the game's own events and keeping a shot after each change. The steps build on each other:
 * level, outfit and effects carry over until a later step replaces them. The run starts only for
 * the last shot.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// The fighter's looks in a real window, kept in artifacts/: the player growing through the tiers
/// before the run starts (facing the camera), then wearing a few apparel items.
/// </summary>
[Collection(Display.Name)]
public sealed class LooksWindowTests
{
    [Fact]
    public void The_player_s_tiers_and_apparel_show_in_the_window()
    {
        using var window = GameWindow.Open(new GameState { Level = 3 });
        var game = window.Game;
        var host = window.Host;
        void Seen(string name) => window.Shot(name);

        // The pickup event takes a difference, so the target level is turned into one from the
        // current level; going from 450 to 30 sends -420. The 0.6 seconds run before the caller
        // takes its shot.
        void GrowTo(int level)
        {
            GameEvents.OnCollectablePickup.Invoke(level - game.Player.characterLevel, "gloves");
            host.RunSeconds(0.6f);
        }

        Seen("looks-tier-1-slim");
        var face = game.Player.GetComponent<GenericFSM>()!.facialExpressionManager!;
        foreach (var name in new[] { "cry", "hitted1", "fear", "hitted2", "angry1", "angry2" })
        {
            // Switches off the other children by hand, keeping Nose on beside the one expression
            // being shown.
            foreach (var expression in face.transform.Children) expression.gameObject.SetActive(expression.name == name || expression.name == "Nose");
            Seen("looks-face-" + name);
        }
        face.SetAngryFace();

        // Every cap, glove and effect, a few at a time.
        Apparel[] caps = [.. Enum.GetValues<Apparel>().Where(a => ShopKind(a) == ApparelType.caps)];
        Apparel[] gloves = [.. Enum.GetValues<Apparel>().Where(a => ShopKind(a) == ApparelType.gloves)];
        Apparel[] effects = [.. Enum.GetValues<Apparel>().Where(a => ShopKind(a) == ApparelType.vfx)];
        for (int i = 0; i < caps.Length; i++)
        {
            // One shot per cap; the shorter lists wrap round, so with three gloves the fifth cap
            // wears the second pair. Gloves and effects each need at least one entry, as a
            // remainder by zero throws.
            GameEvents.OnShopItemSelected.Invoke(ApparelType.caps, caps[i], 0, true);
            GameEvents.OnShopItemSelected.Invoke(ApparelType.gloves, gloves[i % gloves.Length], 0, true);
            GameEvents.OnShopItemSelected.Invoke(ApparelType.vfx, effects[i % effects.Length], 0, true);
            host.RunSeconds(0.4f);
            Seen($"looks-apparel-{i:00}-{caps[i]}-{gloves[i % gloves.Length]}-{effects[i % effects.Length]}");
        }
        GameEvents.OnShopItemSelected.Invoke(ApparelType.caps, Apparel.viking, 0, true);
        GameEvents.OnShopItemSelected.Invoke(ApparelType.gloves, Apparel.powerGloves, 0, true);
        GameEvents.OnShopItemSelected.Invoke(ApparelType.vfx, Apparel.noVfx, 0, true);
        GrowTo(15);
        Seen("looks-tier-2-athletic");
        GrowTo(70);
        Seen("looks-tier-3-bulky");
        GrowTo(450);
        Seen("looks-tier-4-giant");
        GrowTo(30);
        GameEvents.OnFeverMode.Invoke(true);
        host.RunSeconds(0.5f);
        Seen("looks-fever");
        GameEvents.OnFeverMode.Invoke(false);
        host.RunSeconds(0.1f);
        Seen("looks-after-fever");
        GameEvents.OnShopItemSelected.Invoke(ApparelType.vfx, Apparel.fireVfx, 0, true);
        game.PressToStart();
        for (int i = 0; i < 90; i++) game.SteerStep(0f);
        Seen("looks-run-from-behind");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The default cap and the empty effect are answered here without asking the shop asset, which
    /// sorts the other values.
    /// </summary>
    private static ApparelType ShopKind(Apparel a) => a switch
    {
        Apparel.defaultCap => ApparelType.caps,
        Apparel.noVfx => ApparelType.vfx,
        _ => Resources.Load<ShopAsset>("design/Shop").GetApparelType(a),
    };
}
