using System.Numerics;

namespace Lanebrawl.Platform.Splines;

/// <summary>
/// Solid walls along both edges of the path beside it: one thin box per stretch, on its own layer,
/// so casts can find where the road ends. Built when it wakes and again when the path rebuilds.
/// </summary>
public sealed class SplineEdgeColliders : Component
{
    public float width = 4.5f;
    public float wallHeight = 1f;
    public float wallThickness = 0.3f;
    public float segmentLength = 2f;
    public int wallLayer;
    public double clipFrom;
    public double clipTo = 1;

    private const int MaxStretches = 2048;

    private readonly List<GameObject> _walls = new();
    private SplinePath? _path;

    protected internal override void Awake()
    {
        _path = GetComponent<SplinePath>();
        if (_path is null) return;
        _path.onRebuild += Build;
        Build();
    }

    protected internal override void OnDestroy()
    {
        if (_path is not null) _path.onRebuild -= Build;
    }

    public void Build()
    {
        foreach (var w in _walls) w.world.DestroyImmediate(w);
        _walls.Clear();
        if (_path is null || _path.length <= 0) return;
        double from = Math.Clamp(clipFrom, 0, 1), to = Math.Clamp(clipTo, 0, 1);
        double span = (to - from) * _path.length;
        // Stretches widen on a road too long for them, as the road's mesh does, so a mistaken length cannot build millions of walls.
        int count = (int)Math.Clamp(Math.Ceiling(span / Math.Max(0.25f, segmentLength)), 1, MaxStretches);
        for (int i = 0; i < count; i++)
        {
            double a = from + (to - from) * i / count, b = from + (to - from) * (i + 1) / count;
            var sa = _path.Evaluate(a);
            var sb = _path.Evaluate(b);
            for (float side = -1f; side <= 1f; side += 2f)
            {
                var pa = sa.position + sa.right * side * (width / 2f + wallThickness / 2f);
                var pb = sb.position + sb.right * side * (width / 2f + wallThickness / 2f);
                var mid = (pa + pb) / 2f + Vector3.UnitY * (wallHeight / 2f);
                var dir = pb - pa;
                float len = dir.Length();
                if (len < 1e-4f) continue;
                var wall = new GameObject(gameObject.world, side < 0 ? "LeftWall" : "RightWall") { layer = wallLayer };
                wall.transform.SetParent(transform, false);
                wall.transform.position = mid;
                wall.transform.rotation = Rotations.LookRotation(dir, Vector3.UnitY);
                var box = wall.AddComponent<BoxCollider>();
                box.size = new Vector3(wallThickness, wallHeight, len + 0.05f);
                _walls.Add(wall);
            }
        }
    }
}
