namespace Lanebrawl.Platform.Rendering;

/// <summary>
/// Something drawn in the world but always facing the screen: a 3D text or a badge background.
/// It is projected at its transform's position; its size is in world units, so it shrinks with distance.
/// What stands in front of it hides it, and labels draw farthest first; among labels at one place,
/// higher sorting orders draw over lower ones.
/// </summary>
public abstract class WorldLabel : Component
{
    public int sortingOrder;
    public Color color = Color.White;

    /// <summary>Drawn over the whole world, whatever stands in front, after the other labels and by sorting order.</summary>
    public bool alwaysOnTop;

    protected internal override void OnEnable() => gameObject.world.Rendering.Add(this);

    protected internal override void OnDisable() => gameObject.world.Rendering.Remove(this);

    /// <summary>Adds the label's draw; <paramref name="depth"/> goes to <see cref="UIDraw.Depth"/>.</summary>
    internal abstract void Emit(RenderList list, ScreenRect rect, float pixelsPerUnit, float depth);

    /// <summary>World size, before the transform's scale.</summary>
    internal abstract System.Numerics.Vector2 WorldSize { get; }
}

/// <summary>A line of text in the world (level labels, floating numbers).</summary>
public sealed class TextMesh : WorldLabel
{
    public string text = "";

    /// <summary>Height of a line in world units.</summary>
    public float characterSize = 0.5f;
    public Color outlineColor = Color.Clear;

    /// <summary>Outline thickness as a fraction of the line height.</summary>
    public float outlineFraction = 0.06f;

    internal override System.Numerics.Vector2 WorldSize => new(characterSize * Math.Max(1, text.Length) * 0.6f, characterSize);

    internal override void Emit(RenderList list, ScreenRect rect, float pixelsPerUnit, float depth)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0) return;
        ref var d = ref list.AddWorld();
        d.Kind = UIDrawKind.Text;
        d.Rect = rect;
        d.Depth = depth;
        d.Color = color;
        d.Text = text.AsMemory();
        d.FontSize = rect.height;
        d.Align = TextAnchor.MiddleCenter;
        d.Outline = outlineColor;
        d.OutlineWidth = rect.height * outlineFraction;
    }
}

/// <summary>A flat picture, tinted by its colour, or without one a coloured plate, in the world and facing the screen (badge frames).</summary>
public sealed class SpriteRenderer : WorldLabel
{
    public Sprite? sprite;

    /// <summary>Width and height in world units.</summary>
    public System.Numerics.Vector2 size = new(1, 0.5f);

    /// <summary>Corner rounding of the plain plate, as a fraction of the shorter side.</summary>
    public float roundness = 0.5f;

    internal override System.Numerics.Vector2 WorldSize => size;

    internal override void Emit(RenderList list, ScreenRect rect, float pixelsPerUnit, float depth)
    {
        if (color.a <= 0) return;
        ref var d = ref list.AddWorld();
        d.Rect = rect;
        d.Depth = depth;
        d.Color = color;
        if (sprite is not null)
        {
            d.Kind = UIDrawKind.Picture;
            d.Picture = sprite;
            d.PictureFill = 1f;
            return;
        }
        d.Kind = UIDrawKind.Rect;
        d.Radius = MathF.Min(rect.width, rect.height) * 0.5f * Math.Clamp(roundness, 0f, 1f);
    }
}
