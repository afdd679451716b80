using System.Globalization;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// What a level file must hold together before it is played: a road that does not break (it has a
/// length, its surface has holes only where a gap or a pad's hole is, its side paths leave and rejoin
/// it), things that stand on a road and on it, and the references a run needs. Run on the level as its
/// file is checked, before anything wakes; each problem names the object.
/// </summary>
internal static class LevelChecks
{
    private const double Step = 0.5;          // metres between the places where the surface is looked at
    private const float Edge = 0.3f;          // the surface's outer edge is not looked at: curbs cover it
    private const float OffRoadSlack = 0.05f;
    private const float HoleSlackAlong = 0.5f, HoleSlackAcross = 0.3f;

    public static void Check(GameObject level, ContentErrors errors)
    {
        SplinePath? road = null;
        for (int i = 0; i < level.transform.childCount; i++)
        {
            var t = level.transform.GetChild(i);
            if (t.name == "Path" && t.gameObject.GetComponent<SplinePath>() is { } p && t.gameObject.GetComponent<PathwayController>() is null) road = p;
        }
        if (road is null)
        {
            errors.Add("Path", "is missing: a level's road is a child named Path with a SplinePath");
            return;
        }
        var widths = Widths(level, road);
        bool roadHolds = CheckRoad(level, road, widths, errors);
        foreach (var path in level.GetComponentsInChildren<SplinePath>(true))
        {
            if (ReferenceEquals(path, road)) continue;
            if (path.length < 1) errors.Add(Name(level, path.gameObject), "has no length: the side path breaks");
            else if (roadHolds && path.GetComponent<PathwayController>() is not null) CheckEnds(level, road, path, widths, errors);
        }
        if (roadHolds) CheckPlaces(level, road, widths, errors);
        foreach (var cp in level.GetComponentsInChildren<CheckPointManager>(true))
            if (cp.nextEnemy is null) errors.Add($"{Name(level, cp.gameObject)}: CheckPointManager.nextEnemy", "is missing: a revive there starts at that enemy's level");
        foreach (var spot in level.GetComponentsInChildren<SpecialCollectablePlaceholder>(true))
            if (spot.splinePositioner is null) errors.Add($"{Name(level, spot.gameObject)}: SpecialCollectablePlaceholder.splinePositioner", "is missing: it marks where the key or letter goes");
    }

    // ---- The road's width along it: its first channel's, then each width marker's from where it stands ----

    private sealed class RoadWidths(double length, float start, List<(double at, float width)> markers)
    {
        public double Length { get; } = length;

        public float At(double fraction)
        {
            float w = start;
            foreach (var (at, width) in markers)
                if (at <= fraction + 1e-9) w = width;
            return w;
        }
    }

    private static RoadWidths Widths(GameObject level, SplinePath road)
    {
        var mesh = road.GetComponent<SplineMesh>();
        float start = mesh is { contentChannels.Count: > 0 } ? mesh.contentChannels[0].width : 4f;
        var markers = new List<(double at, float width)>();
        foreach (var r in level.GetComponentsInChildren<PathWidthResizer>(true))
            if (r.GetComponent<SplinePositioner>() is { } pos && ReferenceEquals(pos.spline, road)) markers.Add((pos.position, r.newWidth));
        markers.Sort((a, b) => a.at.CompareTo(b.at));
        return new RoadWidths(road.length, start, markers);
    }

    // ---- The surface: every place of the road is drawn, but where a gap or a pad's hole is ----

    private static bool CheckRoad(GameObject level, SplinePath road, RoadWidths widths, ContentErrors errors)
    {
        double length = widths.Length;
        if (length < 1)
        {
            errors.Add("Path: SplinePath.controlPoints", "give at least two points apart: the road has no length");
            return false;
        }
        var ribbons = new List<SplineMeshChannelSettings>();
        if (road.GetComponent<SplineMesh>() is { } mesh)
            foreach (var c in mesh.contentChannels)
                if (c.profile == SplineMeshProfile.Ribbon) ribbons.Add(c);
        var holes = Holes(level, road, length);
        for (double s = Step / 2; s < length; s += Step)
        {
            double f = s / length;
            float half = widths.At(f) / 2 - Edge;
            for (float x = -half; x <= half + 1e-4f; x += 0.25f)
            {
                if (Drawn(ribbons, f, x) || InHole(holes, s, x)) continue;
                errors.Add("Path: SplineMesh.channels", $"the road breaks at {F(f)} ({F(x)} m from its centre line): its surface is not drawn there and no gap is");
                return false;
            }
        }
        return true;
    }

    private static bool Drawn(List<SplineMeshChannelSettings> ribbons, double f, float x)
    {
        foreach (var c in ribbons)
            if (f >= c.clipFrom && f <= c.clipTo && MathF.Abs(x - c.offset.X) <= c.width / 2 + 0.01f) return true;
        return false;
    }

    private static bool InHole(List<(double from, double to, float left, float right)> holes, double s, float x)
    {
        foreach (var h in holes)
            if (s >= h.from && s <= h.to && x >= h.left && x <= h.right) return true;
        return false;
    }

    // Where each gap's pit (or, without one, its falling box) lies on the road, in metres along it and across it.
    private static List<(double from, double to, float left, float right)> Holes(GameObject level, SplinePath road, double length)
    {
        var holes = new List<(double, double, float, float)>();
        foreach (var faller in level.GetComponentsInChildren<FallerHurtbox>(true))
        {
            var pos = faller.GetComponentInParent<SplinePositioner>();
            if (pos is null || !ReferenceEquals(pos.spline, road)) continue;
            Vector3 center, size;
            if (faller.GetComponent<GapPit>() is { } pit) (center, size) = (Vector3.Zero, new Vector3(pit.width, 0, pit.length));
            else if (faller.GetComponent<BoxCollider>() is { } box) (center, size) = (box.center, box.size);
            else continue;
            var local = Vector3.Zero;
            for (var t = faller.transform; t is not null && !ReferenceEquals(t, pos.transform); t = t.parent) local += t.localPosition;
            double along = pos.position * length + local.Z + center.Z;
            float across = pos.motionOffset.X + local.X + center.X;
            holes.Add((along - size.Z / 2 - HoleSlackAlong, along + size.Z / 2 + HoleSlackAlong,
                across - size.X / 2 - HoleSlackAcross, across + size.X / 2 + HoleSlackAcross));
        }
        return holes;
    }

    // ---- A side path leaves the road and comes back onto it ----

    private static void CheckEnds(GameObject level, SplinePath road, SplinePath side, RoadWidths widths, ContentErrors errors)
    {
        foreach (var (end, fraction) in new[] { ("start", 0.0), ("end", 1.0) })
        {
            var p = side.Evaluate(fraction).position;
            var onRoad = road.Project(p);
            float off = Vector3.Distance(p, onRoad.position);
            if (off > widths.At(onRoad.percent) / 2)
                errors.Add($"{Name(level, side.gameObject)}: SplinePath.controlPoints", $"its {end} lies {F(off)} m off the road: a side path leaves the road and comes back onto it");
        }
    }

    // ---- Everything placed on a road stands on it ----

    private static void CheckPlaces(GameObject level, SplinePath road, RoadWidths widths, ContentErrors errors)
    {
        foreach (var pos in level.GetComponentsInChildren<SplinePositioner>(true))
        {
            // A side path's triggers are put on it by the side path itself.
            if (pos is PathwayTrigger or PathwayStraightTrigger) continue;
            string name = Name(level, pos.gameObject);
            if (pos.spline is null)
            {
                errors.Add($"{name}: SplinePositioner.spline", "is missing: it stands on no road");
                continue;
            }
            if (!(pos.position >= 0 && pos.position <= 1))
            {
                errors.Add($"{name}: SplinePositioner.position", $"must be a fraction of its road from 0 to 1, found {F(pos.position)}");
                continue;
            }
            float half = ReferenceEquals(pos.spline, road) ? widths.At(pos.position) / 2
                : pos.spline.GetComponent<PathwayController>() is { } side ? side.xSize / 2
                : float.PositiveInfinity;
            float x = pos.motionOffset.X;
            if (MathF.Abs(x) > half + OffRoadSlack)
                errors.Add($"{name}: SplinePositioner.motionOffset",
                    $"stands off the road: {F(MathF.Abs(x))} m {(x < 0 ? "left" : "right")} of its centre line at {F(pos.position)}, where the road reaches {F(half)} m to each side");
        }
    }

    private static string Name(GameObject level, GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t is not null && !ReferenceEquals(t.gameObject, level); t = t.parent) parts.Add(t.name);
        parts.Reverse();
        return parts.Count == 0 ? level.name : string.Join("/", parts);
    }

    private static string F(double v) => Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
}
