using System.Numerics;

namespace Lanebrawl.Platform.Rendering;

/// <summary>The headless backend: draws nothing, keeps what the last frame showed so tests can read the screen.</summary>
public sealed class RecordingRenderBackend : IRenderBackend, IGlyphMetrics
{
    // The characters each text drew, as they stood: made into strings only when a test reads them.
    private readonly List<ReadOnlyMemory<char>> _texts = new(64);
    private char[] _drawn = new char[1024];
    private int _drawnLength;

    /// <summary>Every text drawn in the last frame, in drawing order.</summary>
    public IReadOnlyList<string> Texts => _texts.Select(t => t.ToString()).ToList();

    public int MeshesDrawn { get; private set; }

    /// <summary>Particle systems with particles in the last frame: a window draws each batch of them at once.</summary>
    public int ParticleSystemsDrawn { get; private set; }

    public int ParticlesDrawn { get; private set; }

    public int ShadowsDrawn { get; private set; }

    /// <summary>UI images and world sprites drawn from a picture in the last frame.</summary>
    public int PicturesDrawn { get; private set; }

    public int FramesRendered { get; private set; }

    public bool Shows(string text)
    {
        foreach (var t in _texts) if (t.Span.SequenceEqual(text)) return true;
        return false;
    }

    private RenderList? _last;

    /// <summary>
    /// Whether a world label with this text shows in the last frame as a window's depth test would show
    /// it: drawn, and no mesh of the frame nearer than the label's depth over its centre.
    /// </summary>
    public bool ShowsInWorld(string text)
    {
        if (_last is null) return false;
        foreach (ref readonly var d in _last.WorldLabels)
            if (d.Kind == UIDrawKind.Text && d.Text.Span.SequenceEqual(text) && !Covered(_last, d)) return true;
        return false;
    }

    /// <summary>Whether a mesh of the frame stands nearer than a world label's depth over the label's centre.</summary>
    public static bool Covered(RenderList frame, in UIDraw label)
    {
        if (!frame.HasCamera || label.Depth <= 0f || frame.ScreenWidth <= 0 || frame.ScreenHeight <= 0) return false;
        float tan = MathF.Tan(frame.FieldOfView * Rotations.Deg2Rad * 0.5f);
        float aspect = (float)frame.ScreenWidth / frame.ScreenHeight;
        float cx = label.Rect.x + label.Rect.width * 0.5f, cy = label.Rect.y + label.Rect.height * 0.5f;
        // One unit along the view per unit of the ray, so the distance to a hit is its depth.
        var view = new Vector3((cx / frame.ScreenWidth * 2f - 1f) * tan * aspect, (cy / frame.ScreenHeight * 2f - 1f) * tan, 1f);
        var dir = Vector3.Transform(view, frame.CameraRotation);
        var origin = frame.CameraPosition;
        // A backdrop writes no depth, so it hides nothing drawn after it.
        foreach (ref readonly var m in frame.Meshes)
            if (!m.Backdrop && Hit(m, origin, dir, label.Depth)) return true;
        return false;
    }

    private static bool Hit(in MeshDraw m, Vector3 origin, Vector3 dir, float before)
    {
        var mesh = m.Mesh;
        if (!BoxHit(mesh, m.World, origin, dir, before)) return false;
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = Vector3.Transform(v[t[i]], m.World);
            var b = Vector3.Transform(v[t[i + 1]], m.World);
            var c = Vector3.Transform(v[t[i + 2]], m.World);
            if (TriangleHit(origin, dir, a, b, c, out float at) && at < before) return true;
        }
        return false;
    }

    private static bool BoxHit(Mesh mesh, Matrix4x4 world, Vector3 origin, Vector3 dir, float before)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? mesh.boundsMin.X : mesh.boundsMax.X, (k & 2) == 0 ? mesh.boundsMin.Y : mesh.boundsMax.Y, (k & 4) == 0 ? mesh.boundsMin.Z : mesh.boundsMax.Z);
            var p = Vector3.Transform(corner, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        float near = 0f, far = before;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = dir[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far) return false;
        }
        return true;
    }

    private static bool TriangleHit(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float at)
    {
        at = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(dir, q) * inv;
        if (w < 0f || u + w > 1f) return false;
        at = Vector3.Dot(e2, q) * inv;
        return at > 0f;
    }

    public void Render(RenderList frame)
    {
        _last = frame;
        _texts.Clear();
        _drawnLength = 0;
        int pictures = 0;
        foreach (ref readonly var d in frame.WorldLabels)
        {
            if (d.Kind == UIDrawKind.Text && !d.Text.IsEmpty) Keep(d.Text);
            else if (d.Kind == UIDrawKind.Picture) pictures++;
        }
        foreach (ref readonly var d in frame.UI)
        {
            if (d.Kind == UIDrawKind.Text && !d.Text.IsEmpty) Keep(d.Text);
            else if (d.Kind == UIDrawKind.Picture) pictures++;
        }
        PicturesDrawn = pictures;
        MeshesDrawn = frame.MeshCount;
        ParticleSystemsDrawn = frame.ParticleDrawCount;
        ParticlesDrawn = frame.ParticleInstanceCount;
        ShadowsDrawn = frame.ShadowCount;
        FramesRendered++;
    }

    // A text's buffer changes when it is next set: the frame keeps a copy of what it drew.
    private void Keep(ReadOnlyMemory<char> text)
    {
        if (_drawnLength + text.Length > _drawn.Length)
        {
            // The texts already kept point into the old buffer, which stays as it was.
            _drawn = new char[Math.Max(_drawn.Length * 2, text.Length * 2)];
            _drawnLength = 0;
        }
        text.Span.CopyTo(_drawn.AsSpan(_drawnLength));
        _texts.Add(_drawn.AsMemory(_drawnLength, text.Length));
        _drawnLength += text.Length;
    }

    // Roughly the proportions of a sans-serif bold face.
    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);

    public float Advance(int codepoint, float fontSize) => fontSize * 0.55f;
}
