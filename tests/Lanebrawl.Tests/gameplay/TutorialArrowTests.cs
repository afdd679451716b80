/*
 * Checks how a tutorial arrow picks its drawing order and when it vanishes. Arrow builds a small
 * hierarchy by hand in a bare GameFixture world, where one step is enough for the order to be set
 * from the distance to the object holding the CameraController. The last test runs the first test
 * level through GameHarness instead, so that the fighter's own boxes make the touch.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>Tutorial arrows: their drawing order from the rig's distance, and their vanishing at a touch.</summary>
public sealed class TutorialArrowTests
{
    private static GameObject Arrow(Vector3 at, bool withText)
    {
        var arrow = new GameObject("Arrow");
        arrow.transform.position = at;
        var left = new GameObject("Left");
        left.transform.SetParent(arrow.transform, false);
        left.AddComponent<SpriteRenderer>();
        var right = new GameObject("Right");
        // Nested under Left and not under the arrow, so the order must reach deeper than the
        // direct children.
        right.transform.SetParent(left.transform, false);
        right.AddComponent<SpriteRenderer>();
        if (withText)
        {
            var text = new GameObject("Text");
            text.transform.SetParent(arrow.transform, false);
            // No case expects -7, so a text that was left out of the ordering would be noticed.
            text.AddComponent<TextMesh>().sortingOrder = -7;
        }
        // Added last, so the sprites and the text are already there when the component starts.
        arrow.AddComponent<TutorialArrow>();
        return arrow;
    }

    /// <summary>
    /// The expected orders fit 100 divided by the distance, without its fraction, plus 1: at 40
    /// that is 2.5, so 2 + 1 = 3, and at 150 it is 0 + 1 = 1.
    /// </summary>
    [Theory]
    [InlineData(20f, 6)]
    [InlineData(150f, 1)]
    [InlineData(40f, 3)]
    [InlineData(10f, 11)]
    [InlineData(100f, 2)]
    [InlineData(0f, DistanceSorting.Nearest + 1)] // at the rig itself: no division by zero
    public void An_arrow_draws_by_its_distance_to_the_rig_set_once_at_the_end_of_its_first_frame(float distance, int order)
    {
        using var fx = new GameFixture();
        var rig = new GameObject("CameraRig");
        // The rig stands away from the origin, so a distance measured from the origin would give
        // other orders.
        rig.transform.position = new Vector3(3, 1, -2);
        rig.AddComponent<CameraController>();
        var arrow = Arrow(rig.transform.position + Vector3.Normalize(new Vector3(1, 0, 2)) * distance, withText: true);
        var sprites = arrow.GetComponentsInChildren<SpriteRenderer>();
        var text = arrow.GetComponentInChildren<TextMesh>()!;

        fx.World.Step(1 / 60f);
        Assert.All(sprites, s => Assert.Equal(order, s.sortingOrder));
        Assert.Equal(order, text.sortingOrder);

        // Not updated as the rig comes near.
        rig.transform.position = arrow.transform.position + new Vector3(0, 0, -1);
        // The rig is now 1 away, which would give a higher order if it were worked out again.
        fx.World.Step(1 / 60f);
        Assert.All(sprites, s => Assert.Equal(order, s.sortingOrder));
    }

    [Fact]
    public void Nearer_arrows_draw_over_farther_ones_and_an_arrow_without_text_orders_its_sprites_only()
    {
        using var fx = new GameFixture();
        new GameObject("CameraRig").AddComponent<CameraController>();
        var far = Arrow(new Vector3(0, 0, 40), withText: false);
        var near = Arrow(new Vector3(0, 0, 10), withText: true);

        fx.World.Step(1 / 60f);
        // A higher order draws on top, so 11 at distance 10 covers 3 at distance 40.
        Assert.All(far.GetComponentsInChildren<SpriteRenderer>(), s => Assert.Equal(3, s.sortingOrder));
        Assert.All(near.GetComponentsInChildren<SpriteRenderer>(), s => Assert.Equal(11, s.sortingOrder));
        Assert.Null(far.GetComponentInChildren<TextMesh>());
    }

    [Fact]
    public void Any_box_that_reports_a_touch_hides_the_arrow_at_once_and_it_takes_no_part_in_fights()
    {
        using var fx = new GameFixture();
        var who = new GameObject("Box").transform;
        foreach (var mechanicId in new[] { "player", "pickupHitbox", "" })
        {
            var arrow = Arrow(Vector3.Zero, withText: true);
            var responder = arrow.GetComponent<TutorialArrow>()!;
            // Leaving is not a touch, so the arrow must still be shown after it.
            responder.TriggerExit();
            Assert.True(arrow.activeSelf);
            responder.GetHittedBy(who, mechanicId);
            Assert.False(arrow.activeSelf);
            Assert.Equal(0, responder.GetLevelValue());
            Assert.Equal("", responder.GetMechanicId());
        }
    }

    [Fact]
    public void The_fighter_running_over_the_arrow_of_the_first_level_hides_it_and_changes_nothing_else()
    {
        using var game = new GameHarness(testLevels: true);
        game.StartGameScene();
        game.Host.Step(3);
        var arrow = EngineObject.FindObjectOfType<TutorialArrow>()!;
        Assert.NotNull(arrow);
        int level = game.Player.characterLevel;
        game.PressToStart();
        // The arrow stands between 0.12 and 0.21 of the path; checking on both sides shows that
        // the touch hides it and not the start of the run.
        game.SteerUntil(0.12, 0f);
        Assert.True(arrow.gameObject.activeSelf, "the arrow vanished before the fighter reached it");
        game.SteerUntil(0.21, 0f);
        Assert.False(arrow.gameObject.activeSelf);
        Assert.Equal(level, game.Player.characterLevel);
        Assert.Empty(game.Errors);
    }
}
