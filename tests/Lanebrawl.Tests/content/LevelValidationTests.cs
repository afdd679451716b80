/*
 * Builds level JSON from string pieces, writes it as levels/lv into temporary content and loads it
 * with Resources.LoadPrefab, which does the checking. Road, Placed, Enemy and Gap supply the
 * pieces, and Level joins them as children of one root named lv, the root that references such as
 * lv/Path start from. A refused level shows as a ContentException from the load, an accepted one
 * as a returned prefab. The constructor registers the components before a test loads a level that
 * names them.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// A level file is refused when its road breaks, when a thing stands off the road or when a reference
/// a run needs is missing, and the message names the file and the object. The level here is a straight
/// road of 100 m, 4.5 wide, with one enemy on it; each case changes one thing.
/// </summary>
public sealed class LevelValidationTests : IDisposable
{
    private readonly TempContent _content = new();

    public LevelValidationTests() => GameContent.RegisterComponents();

    public void Dispose() => _content.Dispose();

    private const string Curbs =
        "{\"name\": \"leftEdge\", \"profile\": \"Curb\", \"width\": 0.35, \"height\": 0.35, \"offset\": [-2.4, 0], \"clipFrom\": 0, \"clipTo\": 1, \"materialIndex\": 1}";

    /// <summary>
    /// Both parameters are pasted into the JSON: points as a ready array, ribbons as a flat list
    /// that Ribbons reads in threes. The defaults give the valid road, drawn whole from 0 to 1.
    /// </summary>
    private static string Road(string ribbons = "[0, 0, 1]", string points = "[[0, 0, 0], [0, 0, 100]]") =>
        "{\"name\": \"Path\", \"components\": [{\"type\": \"SplinePath\", \"fields\": {\"controlPoints\": " + points + "}}, "
        + "{\"type\": \"SplineMesh\", \"fields\": {\"channels\": [" + Ribbons(ribbons) + ", " + Curbs + "]}}]}";

    // Ribbons as [offset, from, to] triples, 4.5 wide, or 2.25 wide when off the centre.
    private static string Ribbons(string triples)
    {
        // The count has to be a multiple of three, or the loop reads past the end. "[0, 0, 0.5, 0,
        // 0.6, 1]" gives road0 from 0 to 0.5 and road1 from 0.6 to 1, with nothing drawn between.
        var v = triples.Trim('[', ']').Split(',').Select(t => t.Trim()).ToArray();
        var parts = new List<string>();
        for (int i = 0; i < v.Length; i += 3)
        {
            // Compared as text, so the centre has to be written 0 and not 0.0.
            string width = v[i] == "0" ? "4.5" : "2.25";
            parts.Add($"{{\"name\": \"road{i / 3}\", \"profile\": \"Ribbon\", \"width\": {width}, \"height\": 0, \"offset\": [{v[i]}, 0.02], \"clipFrom\": {v[i + 1]}, \"clipTo\": {v[i + 2]}, \"materialIndex\": 0}}");
        }
        return string.Join(", ", parts);
    }

    /// <summary>
    /// The extra text goes in after the positioner, inside the components array, so it has to start
    /// with a comma. An empty spline leaves the field out of the JSON, which is how a case puts a
    /// thing on no road.
    /// </summary>
    private static string Placed(string name, string extra = "", string position = "0.5", string offset = "[0, 0]", string spline = "{\"ref\": \"lv/Path\"}") =>
        "{\"name\": \"" + name + "\", \"components\": [{\"type\": \"SplinePositioner\", \"fields\": {" + (spline.Length > 0 ? "\"spline\": " + spline + ", " : "")
        + "\"position\": " + position + ", \"motionOffset\": " + offset + "}}" + extra + "]}";

    private const string Enemy = "{\"name\": \"Enemy\", \"components\": [{\"type\": \"SplinePositioner\", \"fields\": {\"spline\": {\"ref\": \"lv/Path\"}, \"position\": 0.8}}, {\"type\": \"EnemyController\"}]}";

    /// <summary>
    /// Works only as the extra text of Placed: it closes the components array itself and opens
    /// children, and the brackets Placed adds at the end then close the children array and the
    /// object.
    /// </summary>
    private const string Gap = ", {\"type\": \"MechanicIdentifier\"}], \"children\": [{\"name\": \"Edge\", \"components\": [{\"type\": \"BoxCollider\", \"fields\": {\"isTrigger\": true, \"size\": [2.2, 1, 2.6]}}, {\"type\": \"FallerHurtbox\"}]}";

    private void Level(params string[] children) => _content.Json("levels/lv",
        "{\"objects\": [{\"name\": \"lv\", \"components\": [{\"type\": \"LevelSetup\"}], \"children\": [" + string.Join(", ", children) + "]}]}");

    /// <summary>
    /// The road reaches 4.5 / 2 = 2.25 m to each side, so an offset of 2.6 is off it. Narrow at 0.4
    /// sets the width to 3, so at 0.5 the reach is 1.5 and 1.8 is off. A ribbon at 1.125 covers
    /// only 0 to 2.25, so the left half is missing from 0.48 to 0.52, and with no Gap there that is
    /// a break. In the last case the reference itself fails, and the message names lv/Glove without
    /// LevelSetup.
    /// </summary>
    public static TheoryData<string[], string> Broken => new()
    {
        { [Road(), Placed("Glove", offset: "[2.6, 0]"), Enemy], "lv: LevelSetup.Glove: SplinePositioner.motionOffset: stands off the road: 2.6 m right of its centre line at 0.5, where the road reaches 2.25 m to each side" },
        { [Road(), Placed("Glove", position: "1.5"), Enemy], "lv: LevelSetup.Glove: SplinePositioner.position: must be a fraction of its road from 0 to 1, found 1.5" },
        { [Road(), Placed("Glove", spline: ""), Enemy], "lv: LevelSetup.Glove: SplinePositioner.spline: is missing: it stands on no road" },
        { [Road(), Placed("Narrow", ", {\"type\": \"PathWidthResizer\", \"fields\": {\"newWidth\": 3}}", position: "0.4"), Placed("Glove", offset: "[-1.8, 0]"), Enemy],
            "lv: LevelSetup.Glove: SplinePositioner.motionOffset: stands off the road: 1.8 m left of its centre line at 0.5, where the road reaches 1.5 m to each side" },
        { [Road("[0, 0, 0.5, 0, 0.6, 1]"), Enemy], "lv: LevelSetup.Path: SplineMesh.channels: the road breaks at 0.502 (-1.95 m from its centre line): its surface is not drawn there and no gap is" },
        { [Road("[0, 0, 0.48, 1.125, 0.48, 0.52, 0, 0.52, 1]"), Enemy], "lv: LevelSetup.Path: SplineMesh.channels: the road breaks at 0.482 (-1.95 m from its centre line)" },
        { [Road(points: "[[0, 0, 0]]"), Enemy], "lv: LevelSetup.Path: SplinePath.controlPoints: give at least two points apart: the road has no length" },
        { [Placed("Glove", spline: "")], "lv: LevelSetup.Path: is missing: a level's road is a child named Path with a SplinePath" },
        { [Road(), "{\"name\": \"CheckPoint\", \"components\": [{\"type\": \"CheckPointManager\", \"fields\": {\"spline\": {\"ref\": \"lv/Path\"}, \"position\": 0.5}}]}", Enemy],
            "lv: LevelSetup.CheckPoint: CheckPointManager.nextEnemy: is missing: a revive there starts at that enemy's level" },
        { [Road(), "{\"name\": \"Side\", \"components\": [{\"type\": \"SplinePath\", \"fields\": {\"controlPoints\": [[6, 0, 40], [8, 0, 50], [0, 0, 60]]}}, {\"type\": \"PathwayController\"}]}", Enemy],
            "lv: LevelSetup.Side: SplinePath.controlPoints: its start lies 6 m off the road: a side path leaves the road and comes back onto it" },
        { [Road(), Placed("Glove", spline: "{\"ref\": \"lv/Rope\"}"), Enemy], "lv/Glove: SplinePositioner.spline: no object at 'lv/Rope'" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_level_is_refused_naming_the_file_and_the_object(string[] children, string expected)
    {
        Level(children);
        var e = Assert.Throws<ContentException>(() => Resources.LoadPrefab("levels/lv"));
        Assert.StartsWith("content/levels/lv.json: ", e.Message);
        // Assert.True is given the whole message, so a failing case shows what was said instead of
        // the expected text.
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void A_hole_where_a_gap_stands_and_things_on_the_road_pass()
    {
        // A half-width hole like the one refused above passes once a Gap stands over it: from 48.5
        // to 51.5 m only the right half is drawn. The glove at 1.5 stands exactly at the edge of
        // the road narrowed to 3, so the limit itself is allowed.
        Level(Road("[0, 0, 0.485, 1.125, 0.485, 0.515, 0, 0.515, 1]"), Placed("Gap", Gap, offset: "[-1.125, 0]"),
            Placed("Narrow", ", {\"type\": \"PathWidthResizer\", \"fields\": {\"newWidth\": 3}}", position: "0.6"), Placed("Glove", position: "0.7", offset: "[1.5, 0]"), Enemy);
        var level = Resources.LoadPrefab("levels/lv");
        // A refused level would already have thrown in the load, so reaching this line is the main
        // check.
        Assert.Equal("levels/lv", level.path);
    }
}
