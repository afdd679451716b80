using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>
/// Keeps an environment look's roadside pieces off the roads of whichever level stands: each time the
/// look is shown, every piece under <see cref="pieces"/> that stands within <see cref="clearance"/> of
/// a road (or of the boss track that runs on straight past a road's end) is hidden, the rest shown.
/// The still pieces left are then merged by <see cref="batch"/> into a few meshes, so they cost a few
/// draws and nothing else while the level runs.
/// </summary>
public sealed class DecorClearance : Component, IContentValidator
{
    public Transform? pieces;

    /// <summary>Merges the pieces left standing; without one each piece draws on its own.</summary>
    public StaticBatch? batch;

    /// <summary>The least distance on the ground from a road's centre line to a piece's place.</summary>
    public float clearance = 4f;

    /// <summary>How far the boss track runs on past a road's end.</summary>
    public float beyondEnd = 80f;

    protected override void OnEnable() => Clear();

    /// <summary>Hides the pieces that stand in the way of the level's roads and shows the others.</summary>
    public void Clear()
    {
        if (pieces is null) return;
        var roads = FindObjectsOfType<SplinePath>();
        for (int i = 0; i < pieces.childCount; i++)
        {
            var piece = pieces.GetChild(i);
            piece.gameObject.SetActive(!InTheWay(piece.position, roads));
        }
        batch?.Rebuild();
    }

    private bool InTheWay(Vector3 place, List<SplinePath> roads)
    {
        var p = Flat(place);
        foreach (var road in roads)
        {
            if (road.points.Length == 0) continue;
            // Most pieces stand well away from every road: they need no projection.
            if (!road.FlatlyFartherThan(place, clearance) && Vector2.Distance(p, Flat(road.Project(place).position)) < clearance) return true;
            var end = road.Evaluate(1);
            var along = Flat(end.forward);
            if (along.LengthSquared() < 1e-6f) continue;
            along = Vector2.Normalize(along);
            var from = Flat(end.position);
            float t = Math.Clamp(Vector2.Dot(p - from, along), 0f, beyondEnd);
            if (Vector2.Distance(p, from + along * t) < clearance) return true;
        }
        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    void IContentValidator.Validate(ContentErrors errors)
    {
        if (pieces is null) errors.Add(nameof(pieces), "is missing: it holds the pieces kept off the roads");
        errors.Positive(nameof(clearance), clearance);
        errors.AtLeast(nameof(beyondEnd), beyondEnd, 0f);
    }
}
