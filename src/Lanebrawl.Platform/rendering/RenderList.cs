using System.Numerics;

namespace Lanebrawl.Platform.Rendering;

public struct MeshDraw
{
    public Mesh Mesh;
    public Matrix4x4 World;
    public Color Color;
    public Color Emission;
    public bool Unlit;

    /// <summary>The dark band's colour of the toon shade; clear lets the shader darken the colour itself.</summary>
    public Color Shade;

    /// <summary>Multiplied into the colour; none draws the colour alone.</summary>
    public Texture? Texture;

    /// <summary>Drawn first, writing no depth (<see cref="MeshRenderer.backdrop"/>).</summary>
    public bool Backdrop;
}

/// <summary>One particle as drawn this frame, in world space.</summary>
public struct ParticleInstance
{
    public Vector3 Position;
    public float Size;
    public Quaternion Rotation;
    public Color Color;
}

/// <summary>One particle system's particles: a run of <see cref="RenderList.ParticleInstances"/>, drawn together.</summary>
public struct ParticleDraw
{
    /// <summary>Stays the same for the system's life, so a backend can keep its buffers between frames.</summary>
    public int Id;
    public ParticleShape Shape;
    public bool Unlit;

    /// <summary>The most particles the system can hold; a backend sizes its buffers by it.</summary>
    public int Capacity;
    public int Start;
    public int Count;
}

/// <summary>A soft dark disc lying flat on the ground.</summary>
public struct ShadowDraw
{
    public Vector3 Position;
    public float Radius;
    public float Opacity;
}

public enum UIDrawKind
{
    Rect,
    Text,
    Picture,

    /// <summary>From here on draw only inside <see cref="UIDraw.Rect"/>; with <see cref="UIDraw.ClipOff"/>, everywhere again.</summary>
    Scissor,
}

/// <summary>A rectangle in screen pixels, bottom-left origin.</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

public struct UIDraw
{
    public UIDrawKind Kind;
    public UIFont Font;
    public ScreenRect Rect;
    public Color Color;
    public float Radius;
    /// <summary>A text's characters; a UI text's own buffer, read while the frame is drawn.</summary>
    public ReadOnlyMemory<char> Text;
    public float FontSize;
    public TextAnchor Align;
    public Color Outline;
    public float OutlineWidth;

    /// <summary>The picture of a <see cref="UIDrawKind.Picture"/>, tinted by the colour.</summary>
    public Sprite? Picture;

    /// <summary>The share of the picture's width shown from the left (bars).</summary>
    public float PictureFill;

    /// <summary>Degrees counter-clockwise about <see cref="Pivot"/> (screen pixels).</summary>
    public float Rotation;
    public Vector2 Pivot;

    // Text layout.
    public bool Wrap;
    public bool BestFit;
    public float MinFontSize;
    public bool RichText;

    /// <summary>Screen pixels per canvas unit, for sizes written in rich-text tags.</summary>
    public float UnitScale;

    /// <summary>A caret is drawn before the character at <see cref="Caret"/>.</summary>
    public bool HasCaret;
    public int Caret;
    public Color CaretColor;

    public bool ClipOff;

    /// <summary>
    /// World labels: the distance along the camera's view at which the depth test takes the label, so
    /// that what stands nearer hides it; 0 draws it over everything.
    /// </summary>
    public float Depth;
}

/// <summary>One frame's drawing, collected from the world; arrays are reused so a steady frame allocates nothing.</summary>
public sealed class RenderList
{
    private MeshDraw[] _meshes = new MeshDraw[256];
    private UIDraw[] _ui = new UIDraw[128];
    private UIDraw[] _world = new UIDraw[64];
    private ParticleDraw[] _particleDraws = new ParticleDraw[16];
    private ParticleInstance[] _particles = new ParticleInstance[1024];
    private ShadowDraw[] _shadows = new ShadowDraw[64];

    public bool HasCamera;
    public Vector3 CameraPosition;
    public Quaternion CameraRotation;
    public float FieldOfView;
    public float Near;
    public float Far;
    public Color Background;
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
    public Color LightColor = Color.White;
    public float Ambient = 0.45f;
    public int ScreenWidth;
    public int ScreenHeight;

    /// <summary>Before this frame, have the backend build what a 3D frame draws with, unseen (see <see cref="RenderRegistry.WarmUp"/>).</summary>
    public bool WarmUp;

    /// <summary>
    /// An opaque overlay covers the whole screen (see <see cref="RenderRegistry.SceneCovered"/>): the 3D scene is
    /// collected but not drawn, and the backend may send its meshes ahead of their first drawn frame.
    /// </summary>
    public bool SceneCovered;
    /// <summary>Set by the backend: its warm-up goes on in the next frames.</summary>
    public bool WarmUpLeft;

    public int MeshCount { get; private set; }
    public int UICount { get; private set; }
    public int WorldCount { get; private set; }
    public int ParticleDrawCount { get; private set; }
    public int ParticleInstanceCount { get; private set; }
    public int ShadowCount { get; private set; }

    public ReadOnlySpan<MeshDraw> Meshes => _meshes.AsSpan(0, MeshCount);
    public ReadOnlySpan<UIDraw> UI => _ui.AsSpan(0, UICount);

    /// <summary>World labels projected to the screen, farthest first and those on top last, drawn between the 3D scene and the UI.</summary>
    public ReadOnlySpan<UIDraw> WorldLabels => _world.AsSpan(0, WorldCount);

    /// <summary>Particle systems, each one run of <see cref="ParticleInstances"/>; drawn after the meshes.</summary>
    public ReadOnlySpan<ParticleDraw> Particles => _particleDraws.AsSpan(0, ParticleDrawCount);

    public ReadOnlySpan<ParticleInstance> ParticleInstances => _particles.AsSpan(0, ParticleInstanceCount);

    /// <summary>Blob shadows, drawn over the ground and under everything that stands on it.</summary>
    public ReadOnlySpan<ShadowDraw> Shadows => _shadows.AsSpan(0, ShadowCount);

    public void Clear()
    {
        // Every field of an entry is written when it is added again: only the references left beyond the
        // last frame's count need letting go, which FinishMeshes does.
        _meshesBefore = Math.Max(_meshesBefore, MeshCount);
        Array.Clear(_ui, 0, UICount);
        Array.Clear(_world, 0, WorldCount);
        MeshCount = 0;
        UICount = 0;
        WorldCount = 0;
        ParticleDrawCount = 0;
        ParticleInstanceCount = 0;
        ShadowCount = 0;
        HasCamera = false;
        WarmUp = false;
        SceneCovered = false;
        WarmUpLeft = false;
    }

    private int _meshesBefore;

    /// <summary>Lets go of the meshes a longer earlier frame left past this frame's end.</summary>
    public void FinishMeshes()
    {
        if (_meshesBefore > MeshCount) Array.Clear(_meshes, MeshCount, _meshesBefore - MeshCount);
        _meshesBefore = MeshCount;
    }

    private MeshDraw[] _reordered = new MeshDraw[256];

    /// <summary>Puts the meshes in the order of <paramref name="order"/>, which holds each one's index once.</summary>
    internal void ReorderMeshes(ReadOnlySpan<int> order)
    {
        if (order.Length != MeshCount) throw new ArgumentException("the order names every mesh once", nameof(order));
        if (_reordered.Length < MeshCount) _reordered = new MeshDraw[_meshes.Length];
        for (int i = 0; i < order.Length; i++) _reordered[i] = _meshes[order[i]];
        Array.Copy(_reordered, _meshes, MeshCount);
        Array.Clear(_reordered, 0, MeshCount);
    }

    public ref MeshDraw AddMesh()
    {
        if (MeshCount == _meshes.Length) Array.Resize(ref _meshes, _meshes.Length * 2);
        return ref _meshes[MeshCount++];
    }

    public ref UIDraw AddWorld()
    {
        if (WorldCount == _world.Length) Array.Resize(ref _world, _world.Length * 2);
        return ref _world[WorldCount++];
    }

    /// <summary>A particle system's entry and its run of <paramref name="count"/> particles, to be filled in.</summary>
    public ref ParticleDraw AddParticles(int count, out Span<ParticleInstance> particles)
    {
        if (ParticleDrawCount == _particleDraws.Length) Array.Resize(ref _particleDraws, _particleDraws.Length * 2);
        int need = ParticleInstanceCount + count;
        if (need > _particles.Length) Array.Resize(ref _particles, Math.Max(need, _particles.Length * 2));
        particles = _particles.AsSpan(ParticleInstanceCount, count);
        ref var d = ref _particleDraws[ParticleDrawCount++];
        d = default;
        d.Start = ParticleInstanceCount;
        d.Count = count;
        ParticleInstanceCount = need;
        return ref d;
    }

    public ref ShadowDraw AddShadow()
    {
        if (ShadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadows.Length * 2);
        return ref _shadows[ShadowCount++];
    }

    public ref UIDraw AddUI()
    {
        if (UICount == _ui.Length) Array.Resize(ref _ui, _ui.Length * 2);
        return ref _ui[UICount++];
    }
}
