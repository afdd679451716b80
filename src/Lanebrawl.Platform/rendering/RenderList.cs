using System.Numerics;

namespace Lanebrawl.Platform;

public struct MeshDraw
{
    public Mesh Mesh;
    public Matrix4x4 World;
    public Color Color;
    public Color Emission;
    public bool Unlit;
}

public enum UIDrawKind
{
    Rect,
    Text,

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
    public ScreenRect Rect;
    public Color Color;
    public float Radius;
    public string? Text;
    public float FontSize;
    public TextAnchor Align;
    public Color Outline;
    public float OutlineWidth;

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
}

/// <summary>One frame's drawing, collected from the world; arrays are reused so a steady frame allocates nothing.</summary>
public sealed class RenderList
{
    private MeshDraw[] _meshes = new MeshDraw[256];
    private UIDraw[] _ui = new UIDraw[128];
    private UIDraw[] _world = new UIDraw[64];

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

    public int MeshCount { get; private set; }
    public int UICount { get; private set; }
    public int WorldCount { get; private set; }

    public ReadOnlySpan<MeshDraw> Meshes => _meshes.AsSpan(0, MeshCount);
    public ReadOnlySpan<UIDraw> UI => _ui.AsSpan(0, UICount);

    /// <summary>World labels projected to the screen, drawn between the 3D scene and the UI.</summary>
    public ReadOnlySpan<UIDraw> WorldLabels => _world.AsSpan(0, WorldCount);

    public void Clear()
    {
        Array.Clear(_meshes, 0, MeshCount);
        Array.Clear(_ui, 0, UICount);
        Array.Clear(_world, 0, WorldCount);
        MeshCount = 0;
        UICount = 0;
        WorldCount = 0;
        HasCamera = false;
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

    public ref UIDraw AddUI()
    {
        if (UICount == _ui.Length) Array.Resize(ref _ui, _ui.Length * 2);
        return ref _ui[UICount++];
    }
}
