/*
 * Turns a level description into the JSON tree of prefabs, components and references that a level
 * file holds. Each call makes one builder, whose counters, names and road geometry are shared
 * state filled in a fixed order: rules checked, road measured, objects named, road drawn, objects
 * emitted. Naming comes first because a checkpoint may refer to an enemy that is emitted later.
 * Positions along a spline are worked out in metres and written as fractions of its length, and a
 * branch sends its own objects back through Emit with its own path and length.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using static Lanebrawl.LevelJson;

namespace Lanebrawl;

/// <summary>
/// Builds a level file's object tree from its description: the road with its drawn channels (holes
/// left where gaps and pads are, narrow stretches, curbs opened where a branch leaves), then every
/// object in the order given, numbered by kind, with the mechanic ids numbered by type in that order.
/// </summary>
internal sealed class LevelBuilder
{
    // The prefabs' own measures, in metres: the gap's pit, the pad's pit and landing beyond it.
    public const double GapHalfLength = 2, GapHalfWidth = 1.125;
    // The road is drawn this far on behind its start, where the camera looks before the run.
    public const double LeadIn = 15;
    /// <summary>
    /// Measured in metres onward from the pad. The landing at 7.5 is 2 m past the far edge of the
    /// hole at 5.5, so widening the hole means moving the landing too.
    /// </summary>
    public const double PadHoleFrom = 2.5, PadHoleTo = 5.5, PadLanding = 7.5;
    /// <summary>
    /// Each end of a branch takes a lead of 4 m on the centre line and a ramp of 8 m outwards. Both
    /// ends together use 24 m, so the minimum of 30 leaves at least 6 m at the full offset.
    /// </summary>
    private const double BranchLead = 4, BranchRamp = 8, BranchStep = 8, BranchMinLength = 30;
    private const float BranchWidth = 3f;
    // The pit-stop prefab's reach along the road: its offer starts 10 m before it, its lane rejoins 37 m after; each mouth is 3 m either side.
    private const double PitStopBefore = 10, PitStopAfter = 38, PitStopMouth = 3;

    private readonly LevelDescription _d;
    private readonly string _file;
    /// <summary>
    /// Last number given for each base name, so names count from 1; the mechanic ids below count
    /// from 0 and are kept apart because several kinds share one id type.
    /// </summary>
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the item instance, so two items with the same contents keep separate names. Gems
    /// hold one name per gem and a narrow stretch holds two; other items hold one.
    /// </summary>
    private readonly Dictionary<LevelItem, string[]> _names = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> _arrows = new();
    /// <summary>
    /// Set in Build once the points are known. Drawing the road and emitting objects both read it,
    /// so neither may run earlier.
    /// </summary>
    private RoadGeometry _road = null!;

    private LevelBuilder(LevelDescription d, string file)
    {
        _d = d;
        _file = file;
    }

    public static JsonObject Build(LevelDescription d, string file, out double length)
    {
        var builder = new LevelBuilder(d, file);
        var tree = builder.Build();
        // The road exists only after the instance Build has run, so the length has to be read
        // after that call.
        length = builder._road.Length;
        return tree;
    }

    private LevelDescriptionException Error(string where, string problem) => new(_file, where, problem);

    private string Path => $"{_d.Name}/Path";

    private JsonObject Build()
    {
        DescriptionRules.Check(_d, _file);
        // Given points win, and the pieces are then not read at all. Each point must hold three
        // numbers, since they are indexed without a check here.
        var points = _d.Points is { } given
            ? given.Select(p => new Vector3(p[0], p[1], p[2])).ToList()
            : PathShape.ControlPoints(_d.Path!, (i, problem) => Error($"path[{i}]", problem));
        _road = new RoadGeometry(points);
        Name(_d.Objects);

        var children = new JsonArray { PathObject(points) };
        // Objects go into the same array as the road, in description order, and that order decides
        // the mechanic ids.
        for (int i = 0; i < _d.Objects.Length; i++) Emit(children, _d.Objects[i], Path, $"objects[{i}]", _road.Length);
        if (_d.Boss is { } boss)
        {
            // Position 1 is the end of the road, and without a sideways offset no motionOffset is
            // written.
            children.Add(new JsonObject
            {
                ["prefab"] = "prefabs/boss_arena",
                ["name"] = "BossArena",
                ["components"] = new JsonArray
                {
                    Positioner(Path, 1, null),
                    Component("TargetBossManager", new JsonObject { ["bossLevel"] = boss }),
                },
            });
        }

        var components = new JsonArray();
        if (_d.Cap is { } cap) components.Add(Component("LevelSetup", new JsonObject { ["playerLevelMax"] = cap }));
        if (_arrows.Count > 0)
        {
            // A replayed level drops its arrows: the player has met these mechanics before.
            var hide = new JsonArray();
            // Arrows that stand on a branch are also direct children of the level object, because
            // a branch emits into the same array, so this one form of reference reaches them too.
            foreach (var a in _arrows) hide.Add(Ref($"{_d.Name}/{a}"));
            components.Add(Component("LevelTutorial", new JsonObject { ["playerLevelMax"] = _d.ReplayCap, ["objectsToDisable"] = hide }));
        }
        var root = new JsonObject { ["name"] = _d.Name };
        if (components.Count > 0) root["components"] = components;
        root["children"] = children;
        return new JsonObject { ["objects"] = new JsonArray { root } };
    }

    // ---- Names: every object gets its kind's name and number before anything refers to it ----

    private void Name(IEnumerable<LevelItem> items)
    {
        foreach (var item in items)
        {
            // A given name is used as it stands and does not advance the counter: with a first
            // enemy named by hand, the next unnamed one is still Enemy1. Gems and narrow stretches
            // take numbered names whatever name was given.
            _names[item] = item switch
            {
                { Gems: { } n } => Enumerable.Range(0, n).Select(_ => Next("Gem")).ToArray(),
                { Narrow: not null } => [Next("Narrow"), Next("Widen")],
                _ => [item.Name ?? Next(BaseName(item))],
            };
            // The branch's objects draw on the same counters before the next road object does. An
            // enemy on the road, one on a branch and a later one on the road become Enemy1, Enemy2
            // and Enemy3.
            if (item.Branch is not null) Name(item.Objects ?? []);
        }
    }

    private string Next(string baseName)
    {
        if (baseName is "CheckPoint" or "SpecialPlaceholder") return baseName;
        _counts.TryGetValue(baseName, out int n);
        _counts[baseName] = ++n;
        return baseName + n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The first matching arm wins, so the golden glove must stay above the plain one, which would
    /// otherwise take gloves of every value. A gate whose first character is none of the three
    /// signs counts as a multiplier.
    /// </summary>
    private static string BaseName(LevelItem i) => i switch
    {
        { Enemy: not null } => "Enemy",
        { Glove: > 1 } => "GoldGlove",
        { Glove: not null } => "Glove",
        { Gate: { } g } => g[0] switch { '+' => "AddGate", '-' => "SubtractGate", '/' => "DivideGate", _ => "MultiplyGate" },
        { Pie: not null } => "Pie",
        { Divider: not null } => "DividerPie",
        { Drain: not null } => "TimedSubtractor",
        { Spike: true } => "Spike",
        { Hammer: true } => "Hammer",
        { Gap: true } => "Gap",
        { Wall: true } => "Wall",
        { Tape: true } => "BarrierTape",
        { Gems: not null } => "Gem",
        { Fever: true } => "FeverPickup",
        { Booster: true } => "Booster",
        { Pad: true } => "JumpPad",
        { Bars: true } => "MonkeyBar",
        { Circle: not null } => "TurningCircle",
        { Narrow: not null } => "Narrow",
        { Branch: not null } => "SidePath",
        { Checkpoint: true } => "CheckPoint",
        { Special: true } => "SpecialPlaceholder",
        { Arrow: not null } => "TutorialArrow",
        { PitStop: not null } => "PitStop",
        _ => throw new InvalidOperationException("an item of no kind passed the rules"),
    };

    // ---- Objects ----

    private void Emit(JsonArray into, LevelItem item, string path, string where, double length)
    {
        string name = _names[item][0];
        // A JSON node can have only one parent, so this positioner may be added once. Gems and
        // narrow stretches, which need several, make new ones, and pads and checkpoints write
        // their position in their own component instead.
        var pos = Positioner(path, item.At, item.X);
        switch (item)
        {
            case { Enemy: { } level }:
            {
                var components = new JsonArray { pos, Id("enemy"), Component("EnemyController", new JsonObject { ["characterLevel"] = level }) };
                // The two numbers are the speed and then the distance at which the enemy starts to
                // run; an enemy without them gets no mover at all.
                if (item.Runs is { } runs)
                    components.Add(Component("EnemyMover", new JsonObject { ["isMovable"] = true, ["moveSpeed"] = Num(runs[0]), ["distanceFromThePlayerToMove"] = Num(runs[1]) }));
                into.Add(Instance("enemy", name, components));
                break;
            }
            case { Glove: { } value }:
            {
                var components = new JsonArray { pos };
                // The value is written only where it differs from 1 for a glove or 2 for a golden
                // glove, leaving those to the prefab. A golden glove of 2 gets no component here,
                // one of 5 gets pickupValue 5.
                if (value != (value > 1 ? 2 : 1)) components.Add(Component("CollectableController", new JsonObject { ["pickupValue"] = value }));
                into.Add(Instance(value > 1 ? "gold_glove" : "glove", name, components));
                break;
            }
            case { Gate: { } gate }:
                into.Add(Gate(name, pos, gate));
                break;
            case { Pie: { } take }:
                // Pies, dividers and the taking gates all draw on the evilPie counter, so adding
                // any of them earlier in the level shifts the ids of those after it, and a losing
                // plan that names one by id must follow.
                into.Add(Instance("pie", name, [pos, Id("evilPie"), Component("SubtractorController", new JsonObject { ["subtractValue"] = take })]));
                break;
            case { Divider: { } divisor }:
                into.Add(Instance("divider_pie", name, [pos, Id("evilPie"), Component("SubtractorController", new JsonObject { ["subtractValue"] = divisor })]));
                break;
            case { Drain: { } drain }:
                into.Add(Instance("timed_subtractor", name, [pos, Id("slowingPlatform"),
                    Component("TimedSubtractorController", new JsonObject { ["subtractValue"] = drain, ["delayBetweenDamage"] = Num(item.Every) })]));
                break;
            case { Spike: true }:
                into.Add(Instance("spike", name, [pos, Id("spike")]));
                break;
            case { Hammer: true }:
                // Right of the centre it is turned round, so its post stands beside the road on that side.
                if (item.X > 0) ((JsonObject)pos["fields"]!)["rotationOffset"] = Vec(0, 180, 0);
                into.Add(Instance("hammer", name, [pos, Id("hammer")]));
                break;
            case { Gap: true }:
                into.Add(Instance("gap", name, [pos, Id("jump")]));
                break;
            case { Wall: true }:
                into.Add(Instance("wall", name, [pos]));
                break;
            case { Tape: true }:
                into.Add(Instance("barrier_tape", name, [pos]));
                break;
            case { Gems: { } count }:
                // The spacing is in metres and is divided by the length of the spline the gems
                // stand on. On a 200 m road with a spacing of 2 and a start at 0.5, the third gem
                // lands at 0.52.
                for (int k = 0; k < count; k++)
                    into.Add(Instance("gem", _names[item][k], [Positioner(path, item.At + k * item.Spacing / length, item.X)]));
                break;
            case { Fever: true }:
                into.Add(Instance("fever_pickup", name, [pos]));
                break;
            case { Booster: true }:
                into.Add(Instance("booster", name, [pos]));
                break;
            case { Pad: true }:
                // The pad takes its place from JumpController rather than a positioner, so its
                // lane is not written. The landing becomes a fraction: 7.5 m on a road of 150 m
                // gives an endOffset of 0.05. It shares the jump ids with gaps.
                into.Add(Instance("jump_pad", name, [
                    Component("JumpController", new JsonObject { ["spline"] = Ref(path), ["position"] = Num(item.At), ["endOffset"] = Num(PadLanding / length) }),
                    Id("jump")]));
                break;
            case { Bars: true }:
                into.Add(Instance("monkey_bar", name, [pos]));
                break;
            case { Circle: { } direction }:
            {
                var circle = Instance("turning_circle", name, [pos]);
                // Only "right" writes a direction; any other value leaves the prefab's own.
                if (direction == "right")
                    circle["children"] = new JsonArray { Child("Ring", Component("CircleTurning", new JsonObject { ["direction"] = "right" })) };
                into.Add(circle);
                break;
            }
            case { Narrow: { } width }:
                // Two resizers bracket the stretch: the first sets the narrow width, the second
                // puts the level's width back at the until fraction. Without the second the narrow
                // width would have nothing to end it.
                into.Add(Instance("path_width", _names[item][0], [Positioner(path, item.At, 0), Component("PathWidthResizer", new JsonObject { ["newWidth"] = Num(width) })]));
                into.Add(Instance("path_width", _names[item][1], [Positioner(path, item.Until!.Value, 0), Component("PathWidthResizer", new JsonObject { ["newWidth"] = Num(_d.Width) })]));
                break;
            case { Branch: { } side }:
                EmitBranch(into, item, name, side, where);
                break;
            case { Checkpoint: true }:
                into.Add(new JsonObject
                {
                    ["name"] = name,
                    ["components"] = new JsonArray
                    {
                        Component("CheckPointManager", new JsonObject { ["spline"] = Ref(path), ["position"] = Num(item.At), ["nextEnemy"] = Ref($"{_d.Name}/{NextEnemyAfter(item, where)}") }),
                    },
                });
                break;
            case { Special: true }:
                into.Add(new JsonObject
                {
                    ["name"] = name,
                    ["components"] = new JsonArray { pos, Component("SpecialCollectablePlaceholder", new JsonObject { ["splinePositioner"] = Ref($"{_d.Name}/{name}") }) },
                });
                break;
            case { PitStop: { } side }:
                EmitPitStop(into, item, name, side, where);
                break;
            case { Arrow: { } text }:
            {
                if (item.Turn != 0) ((JsonObject)pos["fields"]!)["rotationOffset"] = Vec(0, item.Turn, 0);
                var arrow = Instance("tutorial_arrow", name, [pos]);
                if (text.Length > 0)
                    arrow["children"] = new JsonArray { Child("Text", Component("TextMesh", new JsonObject { ["text"] = text })) };
                // Noted for the list of arrows to hide, which Build writes only after the last
                // object has been emitted.
                _arrows.Add(name);
                into.Add(arrow);
                break;
            }
        }
    }

    private JsonObject Gate(string name, JsonObject pos, string gate)
    {
        // The first character is the operation and the rest the number, so "x2" gives 2. The value
        // is parsed without its sign, which is put back below where it is needed.
        int value = int.Parse(gate[1..], CultureInfo.InvariantCulture);
        // Taking and dividing use the same component and differ by sign: "-3" writes subtractValue
        // -3, while "/2" writes 2. Adding and multiplying write the same pickupValue, so only the
        // prefab tells them apart.
        JsonObject panel = gate[0] switch
        {
            '+' => Child("Panel", Component("CollectableController", new JsonObject { ["pickupValue"] = value })),
            '-' => Child("Panel", Component("SubtractorController", new JsonObject { ["subtractValue"] = -value }), Id("evilPie")),
            '/' => Child("Panel", Component("SubtractorController", new JsonObject { ["subtractValue"] = value }), Id("evilPie")),
            _ => Child("Panel", Component("CollectableController", new JsonObject { ["pickupValue"] = value })),
        };
        string prefab = gate[0] switch { '+' => "gate_add", '-' => "gate_subtract", '/' => "gate_divide", _ => "gate_multiply" };
        var o = Instance(prefab, name, [pos]);
        o["children"] = new JsonArray { panel };
        return o;
    }

    /// <summary>
    /// Finds the nearest enemy strictly beyond the checkpoint whatever the order of the list, and
    /// of two at the same fraction the one listed first. Enemies on branches are not searched, as
    /// their fractions are measured along the branch.
    /// </summary>
    private string NextEnemyAfter(LevelItem checkpoint, string where)
    {
        LevelItem? best = null;
        foreach (var i in _d.Objects)
            if (i.Enemy is not null && i.At > checkpoint.At && (best is null || i.At < best.At)) best = i;
        return best is null ? throw Error(where, "a checkpoint needs an enemy after it on the road: the revive starts at that enemy's level") : _names[best][0];
    }

    // ---- A branch beside the road ----

    private void EmitBranch(JsonArray into, LevelItem item, string name, string side, string where)
    {
        double s0 = item.At * _road.Length, s1 = item.Until!.Value * _road.Length;
        if (s1 - s0 < BranchMinLength) throw Error(where, $"a branch must run at least {BranchMinLength} m, this one runs {s1 - s0:0.#} m");
        float sign = side == "right" ? 1 : -1;
        // Stations pair metres along the road with an offset beside it. A branch from 50 to 100 m
        // with an offset of 7 has 0 at 50 and 54, 3.5 at 58 and 7 at 62, then mirrors that with 7
        // at 88, 3.5 at 92 and 0 at 96 and 100.
        var stations = new List<(double s, double off)> { (s0, 0), (s0 + BranchLead, 0), (s0 + BranchLead + BranchRamp / 2, item.Out / 2.0), (s0 + BranchLead + BranchRamp, item.Out) };
        double from = s0 + BranchLead + BranchRamp, to = s1 - BranchLead - BranchRamp;
        // Points along the flat part are at most 8 m apart so the branch follows the road's bends.
        // From 62 to 88 m, 26 / 8 rounds up to 4 steps of 6.5 m. The loop starts at 1 because the
        // station at the beginning is already in the list.
        int steps = Math.Max(1, (int)Math.Ceiling((to - from) / BranchStep));
        for (int k = 1; k <= steps; k++) stations.Add((from + (to - from) * k / steps, item.Out));
        stations.Add((s1 - BranchLead - BranchRamp / 2, item.Out / 2.0));
        stations.Add((s1 - BranchLead, 0));
        stations.Add((s1, 0));
        var points = new JsonArray();
        var world = new List<Vector3>();
        foreach (var (s, off) in stations)
        {
            var at = _road.At(s / _road.Length);
            // The right vector of the road at that station carries the offset, and the sign turns
            // it to the left for a left branch.
            var p = at.position + at.right * (float)(sign * off);
            world.Add(p);
            points.Add(Vec(Math.Round(p.X, 3), Math.Round(p.Y, 3), Math.Round(p.Z, 3)));
        }
        // Its inner curb runs only where it is well off the road; the outer one wherever it is drawn.
        string inner = side == "right" ? "leftEdge" : "rightEdge", outer = side == "right" ? "rightEdge" : "leftEdge";
        // Half the branch's width plus half the 0.3 m curb: 1.5 + 0.15. It is not derived from
        // BranchWidth, so the two must be changed together.
        float innerX = side == "right" ? -1.65f : 1.65f;
        var channels = new JsonArray
        {
            Channel("road", "Ribbon", BranchWidth, 0, 0, 0.03, 0.15, 0.85),
            Channel(inner, "Curb", 0.3, 0.3, innerX, 0, 0.3, 0.7),
            Channel(outer, "Curb", 0.3, 0.3, -innerX, 0, 0.15, 0.85),
        };
        string dir = side;
        into.Add(new JsonObject
        {
            ["_why"] = $"A branch to the {side} of the road: a fighter on that half takes it at its start box, one on the other half is kept off it until its end box.",
            ["name"] = name,
            ["components"] = new JsonArray
            {
                Component("SplinePath", new JsonObject { ["controlPoints"] = points }),
                Component("SplineMesh", new JsonObject { ["channels"] = channels, ["materialColors"] = new JsonArray { "#D9F2E0", "#2E9E5B" } }),
                Component("PathwayController", new JsonObject { ["xSize"] = Num(BranchWidth), ["inOutOffset"] = Num(0.02) }),
            },
            ["children"] = new JsonArray { BranchTrigger("Start", dir), BranchTrigger("End", dir) },
        });
        // Measured along the branch's own curve, since its objects' fractions, gem spacing and pad
        // landings refer to that spline and not to the stretch of road beside it.
        var branchLength = new RoadGeometry(world).Length;
        var objects = item.Objects ?? [];
        for (int i = 0; i < objects.Length; i++) Emit(into, objects[i], $"{_d.Name}/{name}", $"{where}.objects[{i}]", branchLength);
    }

    // ---- A pit stop beside the road ----

    private void EmitPitStop(JsonArray into, LevelItem item, string name, string side, string where)
    {
        double s = item.At * _road.Length;
        // The whole reach must fit on the road. On a road of 300 m the stop may stand from 10 to
        // 262 m, which is about 0.033 to 0.873 as a fraction.
        if (s - PitStopBefore < 0 || s + PitStopAfter > _road.Length)
            throw Error(where, $"a pit stop needs {PitStopBefore} m of road before it and {PitStopAfter} m after it, this one has {s:0.#} and {_road.Length - s:0.#}");
        // The openings in the road's edge are as wide as the lane's mouths, whatever the road's length.
        into.Add(Instance("pit_stop", name, [
            Component("PitStopController", new JsonObject { ["spline"] = Ref(Path), ["percent"] = Num(item.At), ["direction"] = side == "right" ? "Right" : "Left" }),
            Component("PitStopSplineModifier", new JsonObject { ["enterExt"] = Num(Math.Round(PitStopMouth / _road.Length, 5)), ["exitExt"] = Num(Math.Round(PitStopMouth / _road.Length, 5)) }),
        ]));
    }

    /// <summary>
    /// The type serves both as the child's name and as the trigger's field. The box is 2 m high
    /// with its centre at 1, so it stands on the branch's surface level.
    /// </summary>
    private static JsonObject BranchTrigger(string type, string direction) => new()
    {
        ["name"] = type,
        ["layer"] = 13,
        ["components"] = new JsonArray
        {
            Component("BoxCollider", new JsonObject { ["isTrigger"] = true, ["center"] = Vec(0, 1, 0), ["size"] = Vec(5, 2, 0.5) }),
            Component("PathwayStraightTrigger", new JsonObject { ["type"] = type, ["pathDirection"] = direction }),
        },
    };

    // ---- The road and its drawn channels ----

    private JsonObject PathObject(List<Vector3> points)
    {
        var pts = new JsonArray();
        // The file holds the points to three decimals, while the builder's own road geometry, and
        // so every length used here, comes from the unrounded ones.
        foreach (var p in points) pts.Add(Vec(Math.Round(p.X, 3), Math.Round(p.Y, 3), Math.Round(p.Z, 3)));
        return new JsonObject
        {
            ["name"] = "Path",
            ["components"] = new JsonArray
            {
                Component("SplinePath", new JsonObject { ["controlPoints"] = pts }),
                Component("SplineMesh", new JsonObject { ["channels"] = RoadChannels(), ["materialColors"] = Strings(_d.Colors), ["leadIn"] = LeadIn }),
                Component("SplineEdgeColliders", new JsonObject { ["width"] = Num(_d.Width + 0.3), ["wallLayer"] = 8 }),
            },
        };
    }

    /// <summary>
    /// Collects holes, narrow stretches and curb openings in metres, cuts the road wherever its
    /// cross-section changes, and turns the results into channels clipped by fraction. It reads
    /// only the road's own objects; what stands on a branch leaves the road's surface alone.
    /// </summary>
    private JsonArray RoadChannels()
    {
        double len = _road.Length, half = _d.Width / 2.0;
        var holes = new List<(double from, double to, double lo, double hi)>();
        var narrows = new List<(double from, double to, double width)>();
        var openings = new List<(double from, double to, string side)>();
        foreach (var i in _d.Objects)
        {
            double s = i.At * len;
            if (i.Gap == true) holes.Add((s - GapHalfLength, s + GapHalfLength, i.X - GapHalfWidth, i.X + GapHalfWidth));
            // The infinite sides make the pad's hole cross the road at whatever width it has
            // there.
            if (i.Pad == true) holes.Add((s + PadHoleFrom, s + PadHoleTo, double.NegativeInfinity, double.PositiveInfinity));
            if (i.Narrow is { } w) narrows.Add((s, i.Until!.Value * len, w));
            // The curb stays closed over the lead at either end, where the branch still runs on
            // the centre line.
            if (i.Branch is { } side) openings.Add((s + BranchLead, i.Until!.Value * len - BranchLead, side));
        }
        // Every place where the cross-section can change becomes a cut, with the two ends of the
        // road. A gap at 100 m on a road of 200 m gives 0, 98, 102 and 200. Holes are clamped
        // because they may reach past an end.
        var cuts = new SortedSet<double> { 0, len };
        foreach (var h in holes) { cuts.Add(Math.Clamp(h.from, 0, len)); cuts.Add(Math.Clamp(h.to, 0, len)); }
        foreach (var n in narrows) { cuts.Add(n.from); cuts.Add(n.to); }
        var edges = cuts.ToList();

        // Runs of road with one cross-section: its strips of surface and its width.
        var runs = new List<(double from, double to, double width, List<(double lo, double hi)> strips)>();
        for (int k = 0; k + 1 < edges.Count; k++)
        {
            double a = edges[k], b = edges[k + 1];
            if (b - a < 1e-6) continue;
            // Nothing changes between two neighbouring cuts, so testing the middle decides for the
            // whole stretch and avoids comparing at the cuts themselves.
            double mid = (a + b) / 2;
            double width = _d.Width;
            // Where narrow stretches overlap, the last one listed sets the width.
            foreach (var n in narrows) if (mid > n.from && mid < n.to) width = n.width;
            var strips = new List<(double lo, double hi)> { (-width / 2, width / 2) };
            foreach (var h in holes)
            {
                if (!(mid > h.from && mid < h.to)) continue;
                var next = new List<(double lo, double hi)>();
                // Each hole takes its span out of the strips left so far. On a road 4.5 m wide a
                // gap at lane 0 splits -2.25..2.25 into -2.25..-1.125 and 1.125..2.25. A pad's
                // hole leaves no strip, so nothing is drawn there, and slivers of 0.05 m or less
                // are dropped.
                foreach (var (lo, hi) in strips)
                {
                    if (h.lo > lo) next.Add((lo, Math.Min(hi, h.lo)));
                    if (h.hi < hi) next.Add((Math.Max(lo, h.hi), hi));
                }
                strips = next.Where(st => st.hi - st.lo > 0.05).ToList();
            }
            // Neighbours with the same width and strips become one run, for instance two narrow
            // stretches of equal width that meet, so that a cut without a visible change does not
            // split the surface.
            if (runs.Count > 0 && runs[^1].width == width && runs[^1].strips.SequenceEqual(strips)) runs[^1] = (runs[^1].from, b, width, strips);
            else runs.Add((a, b, width, strips));
        }

        var channels = new JsonArray();
        int road = 0, beside = 0;
        foreach (var run in runs)
            foreach (var (lo, hi) in run.strips)
            {
                // A strip as wide as its run is road, anything less is roadBeside, each numbered
                // from 0. A single gap in the middle lane gives road0, roadBeside0, roadBeside1
                // and road1.
                bool full = hi - lo >= run.width - 1e-6;
                string name = full ? $"road{road++}" : $"roadBeside{beside++}";
                channels.Add(Channel(name, "Ribbon", hi - lo, 0, (lo + hi) / 2, 0.02, run.from / len, run.to / len));
            }
        // A curb opens where a branch leaves and where a pit reaches the road's edge, so the pit's side
        // is the road's cut edge rather than a curb over the hole.
        foreach (var h in holes)
        {
            // Tested against the full width, with the same 0.05 m below which a strip is dropped,
            // so a hole that leaves no surface at the edge opens the curb there as well. A pad's
            // hole opens both sides.
            if (h.lo <= -half + 0.05) openings.Add((Math.Max(0, h.from), Math.Min(len, h.to), "left"));
            if (h.hi >= half - 0.05) openings.Add((Math.Max(0, h.from), Math.Min(len, h.to), "right"));
        }
        // For a width of 4.5 the curbs are centred at 2.4 either side. The edge colliders' width
        // of 4.8, set in PathObject, is the distance between these two centres, so both must move
        // together.
        double curb = half + 0.15;
        foreach (var (side, x) in new[] { ("left", -curb), ("right", curb) })
        {
            // The loop draws curb from the end of one opening to the start of the next, so
            // openings must be in order and apart; an overlap would give a piece that ends before
            // it begins.
            var open = Merged(openings.Where(b => b.side == side).Select(b => (b.from, b.to)));
            double from = 0;
            int piece = 0;
            foreach (var b in open)
            {
                channels.Add(Channel(piece++ == 0 ? $"{side}Edge" : $"{side}Edge{piece}", "Curb", 0.35, 0.35, x, 0, from / len, b.from / len));
                from = b.to;
            }
            // The last piece runs to the end of the road. Without openings it is the only one and
            // keeps the plain name; with one opening the pieces are leftEdge and leftEdge2.
            channels.Add(Channel(piece == 0 ? $"{side}Edge" : $"{side}Edge{piece + 1}", "Curb", 0.35, 0.35, x, 0, from / len, 1));
        }
        int nk = 0;
        // These curbs are added to the outer ones, which are not opened for a narrow stretch. A
        // width of 3 puts them at 1.65 either side.
        foreach (var n in narrows)
        {
            nk++;
            channels.Add(Channel($"narrowLeftEdge{nk}", "Curb", 0.3, 0.35, -(n.width / 2 + 0.15), 0, n.from / len, n.to / len));
            channels.Add(Channel($"narrowRightEdge{nk}", "Curb", 0.3, 0.35, n.width / 2 + 0.15, 0, n.from / len, n.to / len));
        }
        return channels;
    }

    // Stretches in order, those that overlap or touch made one.
    private static List<(double from, double to)> Merged(IEnumerable<(double from, double to)> stretches)
    {
        var merged = new List<(double from, double to)>();
        // Once sorted by start, each stretch need be compared only with the last merged one.
        // 10..20, 15..30 and 30..40 become 10..40, and taking the larger end keeps a stretch that
        // contains the next from being shortened.
        foreach (var (from, to) in stretches.OrderBy(t => t.from))
        {
            if (merged.Count > 0 && from <= merged[^1].to) merged[^1] = (merged[^1].from, Math.Max(merged[^1].to, to));
            else merged.Add((from, to));
        }
        return merged;
    }

    // ---- Pieces of JSON ----

    private static JsonObject Channel(string name, string profile, double width, double height, double x, double y, double from, double to) => new()
    {
        ["name"] = name,
        ["profile"] = profile,
        ["width"] = Num(width),
        ["height"] = Num(height),
        ["offset"] = Vec(x, y),
        ["clipFrom"] = Num(from),
        ["clipTo"] = Num(to),
        ["materialIndex"] = profile == "Ribbon" ? 0 : 1,
    };

    /// <summary>
    /// Makes a new node on each call, so the result can be added to any one parent. A null offset
    /// leaves the field out, while 0 is written.
    /// </summary>
    private static JsonObject Positioner(string path, double at, float? x)
    {
        var fields = new JsonObject { ["spline"] = Ref(path), ["position"] = Num(at) };
        if (x is { } offset) fields["motionOffset"] = Vec(offset, 0);
        return Component("SplinePositioner", fields);
    }

    /// <summary>
    /// Every call uses up a number, so it must be called exactly once for each mechanic and in
    /// emission order. An unseen type starts at 0: the first enemy is enemy0 although its name is
    /// Enemy1.
    /// </summary>
    private JsonObject Id(string type)
    {
        _ids.TryGetValue(type, out int n);
        _ids[type] = n + 1;
        return Component("MechanicIdentifier", new JsonObject { ["mechanicId"] = type + n.ToString(CultureInfo.InvariantCulture) });
    }

    private static JsonObject Instance(string prefab, string name, JsonArray components) => new()
    {
        ["prefab"] = "prefabs/" + prefab,
        ["name"] = name,
        ["components"] = components,
    };

    private static JsonObject Child(string name, params JsonObject[] components)
    {
        var list = new JsonArray();
        foreach (var c in components) list.Add(c);
        return new JsonObject { ["name"] = name, ["components"] = list };
    }

    private static JsonObject Component(string type, JsonObject fields) => new() { ["type"] = type, ["fields"] = fields };

    private static JsonObject Ref(string path) => new() { ["ref"] = path };

    private static JsonArray Strings(IEnumerable<string> values)
    {
        var a = new JsonArray();
        foreach (var v in values) a.Add(v);
        return a;
    }
}
