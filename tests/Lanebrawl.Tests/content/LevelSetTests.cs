/*
 * Checks the shipped levels by reading their content as data, without running the game. PlayOrder
 * turns the design asset into resource paths, and the facts work on that list: one sorts the
 * described items into kinds, one generates the levels for their length, and one parses the
 * written level and scene JSON. The VIP gate levels join the checks of length and ground, but not
 * the one of new mechanics. The content folder override is shared state, so it is cleared before
 * and after a test.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// The shipped levels as a set, in the order they are played: every mechanic of the road appears, each
/// first on a level that brings in nothing else new, every level takes 30 to 60 seconds to run, and its
/// road stays where the environment looks have ground and roadside pieces.
/// </summary>
public sealed class LevelSetTests : IDisposable
{
    public LevelSetTests() => ContentFolder.Override(null);

    public void Dispose() => ContentFolder.Override(null);

    /// <summary>
    /// These strings must match what KindsOf yields, letter for letter. Both sides are sorted
    /// before they are compared, so the order here is free.
    /// </summary>
    private static readonly string[] Mechanics =
        ["enemy", "runner", "glove", "gate", "red gate", "pie", "drain", "spike", "hammer", "gap", "wall", "tape", "gems", "fever",
         "booster", "pad", "bars", "circle", "narrow", "branch"];

    // The level names in the order a new player meets them: the tutorial, entries 1 to N - 1, then entry 0.
    private static List<string> PlayOrder()
    {
        var design = Resources.Load<GameDesignAsset>("design/GameDesign");
        // With entries [a, b, c] and tutorial t the result is t, b, c, a. An empty list throws at
        // list[0].
        var list = design.levelsProgressionMonkeyBar;
        return [design.tutorialLevel[0], .. list.Skip(1), list[0]];
    }

    /// <summary>
    /// The slice drops the first seven characters without checking them, so the path has to begin
    /// with levels/.
    /// </summary>
    private static LevelDescription Description(string resourcePath) =>
        LevelSets.Read(LevelWalkthrough.DescriptionFile(resourcePath["levels/".Length..]), resourcePath);

    private static IEnumerable<string> KindsOf(IEnumerable<LevelItem> items)
    {
        foreach (var i in items)
        {
            // The first matching arm wins, so a running enemy is tested before a plain one. A
            // gate's first character decides its kind: +5 or x2 is a gate, other text such as -3 a
            // red gate.
            string? kind = i switch
            {
                { Enemy: not null, Runs: not null } => "runner",
                { Enemy: not null } => "enemy",
                { Glove: not null } => "glove",
                { Gate: ['+' or 'x', ..] } => "gate",
                { Gate: not null } => "red gate",
                { Pie: not null } or { Divider: not null } => "pie",
                { Drain: not null } => "drain",
                { Spike: true } => "spike",
                { Hammer: true } => "hammer",
                { Gap: true } => "gap",
                { Wall: true } => "wall",
                { Tape: true } => "tape",
                { Gems: not null } => "gems",
                { Fever: true } => "fever",
                { Booster: true } => "booster",
                { Pad: true } => "pad",
                { Bars: true } => "bars",
                { Circle: not null } => "circle",
                { Narrow: not null } => "narrow",
                { Branch: not null } => "branch",
                _ => null,
            };
            if (kind is not null) yield return kind;
            // Nested objects are searched even when their holder has no kind of its own; a missing
            // list counts as empty and ends the recursion.
            foreach (var inner in KindsOf(i.Objects ?? [])) yield return inner;
        }
    }

    [Fact]
    public void Every_mechanic_appears_first_on_a_level_that_brings_in_nothing_else_new()
    {
        var seen = new HashSet<string>();
        foreach (var level in PlayOrder())
        {
            var kinds = KindsOf(Description(level).Objects).ToHashSet();
            var added = kinds.Where(k => !seen.Contains(k)).Order().ToList();
            Assert.True(added.Count <= 1, $"{level} brings in {string.Join(" and ", added)} at once");
            seen.UnionWith(kinds);
        }
        // Fails both for a mechanic that no level uses and for a kind that Mechanics does not
        // list.
        Assert.Equal(Mechanics.Order(), seen.Order());
    }

    [Fact]
    public void Every_level_takes_half_a_minute_to_a_minute_to_run()
    {
        var design = Resources.Load<GameDesignAsset>("design/GameDesign");
        string[] all = [.. PlayOrder(), .. design.vipGatesLevels];
        foreach (var level in all)
        {
            var file = LevelWalkthrough.DescriptionFile(level["levels/".Length..]);
            // Length over forward speed is the time of a run without stops: at a speed of 8,
            // lengths from 240 to 480 would pass, both ends included.
            double seconds = LevelSets.Generate(file, level).Length / design.playerZSpeed;
            Assert.InRange(seconds, 30, 60);
        }
    }

    // The looks stand their roadside pieces along the strip around x = 0; a road keeps near its middle.
    private const float StripHalfWidth = 10f;
    private const float TrackLength = 60f;

    [Fact]
    public void Every_road_and_the_boss_track_beyond_it_lie_on_the_ground_inside_the_looks_strip()
    {
        var scene = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder.Path, "scenes", "game.json")))!;
        var grounds = new List<(float minX, float maxX, float minZ, float maxZ)>();
        void Find(System.Text.Json.Nodes.JsonArray? objects)
        {
            foreach (var o in objects ?? [])
            {
                if ((string?)o!["name"] == "Ground")
                {
                    var p = o["position"]!.AsArray().Select(v => (float)v!).ToArray();
                    var s = o["scale"]!.AsArray().Select(v => (float)v!).ToArray();
                    // Position is the centre and scale the full size: x 0 with scale 20 spans -10
                    // to 10.
                    grounds.Add((p[0] - s[0] / 2, p[0] + s[0] / 2, p[2] - s[2] / 2, p[2] + s[2] / 2));
                }
                Find(o["children"]?.AsArray());
            }
        }
        Find(scene["objects"]!.AsArray());
        Assert.True(grounds.Count >= 7, "the scene's ground and each look's"); // the physical ground and six looks

        var design = Resources.Load<GameDesignAsset>("design/GameDesign");
        foreach (var level in (string[])[.. PlayOrder(), .. design.vipGatesLevels])
        {
            var file = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder.Path, level + ".json")))!;
            // Relies on the order within the level file: the path is the first child of the first
            // object, and the spline is its first component.
            var path = file["objects"]![0]!["children"]![0]!;
            var points = path["components"]![0]!["fields"]!["controlPoints"]!.AsArray()
                .Select(v => new System.Numerics.Vector3((float)v![0]!, (float)v[1]!, (float)v[2]!)).ToList();
            // The track runs straight on from the last two points: (0, 0, 290) and (0, 0, 300) add
            // (0, 0, 360). The two have to differ, or the direction is not a number and the checks
            // below fail.
            var ahead = System.Numerics.Vector3.Normalize(points[^1] - points[^2]);
            points.Add(points[^1] + ahead * TrackLength);
            foreach (var p in points)
            {
                Assert.True(MathF.Abs(p.X) <= StripHalfWidth, $"{level}: the road runs {p.X:0.#} m to the side at {p.Z:0} m, out of the looks' strip");
                // A point has to lie on all the grounds, not just one, so the tightest ground sets
                // the limit.
                foreach (var g in grounds)
                    Assert.True(p.X >= g.minX && p.X <= g.maxX && p.Z >= g.minZ && p.Z <= g.maxZ, $"{level}: ({p.X:0.#}, {p.Z:0.#}) lies off a ground");
            }
        }
    }
}
