using System.Numerics;

namespace Lanebrawl.Platform.Splines;

/// <summary>
/// One strip of a <see cref="SplineMesh"/>: a cross-section swept along a stretch of the path.
/// Width and the sideways offset grow with the size of the path's points; the height does not.
/// Changing a channel rebuilds its mesh before the next drawing.
/// </summary>
public sealed class SplineMeshChannel
{
    private readonly SplineMesh _owner;
    private SplineMeshProfile _profile;
    private float _width = 1f;
    private float _height = 0.2f;
    private Vector2 _offset;
    private double _clipFrom;
    private double _clipTo = 1;
    private int _materialIndex;

    internal SplineMeshChannel(SplineMesh owner, string name)
    {
        _owner = owner;
        this.name = name;
    }

    public string name { get; }

    public SplineMeshProfile profile
    {
        get => _profile;
        set { _profile = value; _owner.MarkDirty(); }
    }

    /// <summary>Across the path, in world units at point size 1.</summary>
    public float width
    {
        get => _width;
        set { _width = value; _owner.MarkDirty(); }
    }

    /// <summary>Height of a <see cref="SplineMeshProfile.Curb"/> above its offset.</summary>
    public float height
    {
        get => _height;
        set { _height = value; _owner.MarkDirty(); }
    }

    /// <summary>From the path's centre line: x to the right (negative to the left), y up.</summary>
    public Vector2 offset
    {
        get => _offset;
        set { _offset = value; _owner.MarkDirty(); }
    }

    /// <summary>Start of the stretch the channel covers, a fraction of the path.</summary>
    public double clipFrom
    {
        get => _clipFrom;
        set { _clipFrom = value; _owner.MarkDirty(); }
    }

    /// <summary>End of the stretch the channel covers; at or before <see cref="clipFrom"/> the channel is empty.</summary>
    public double clipTo
    {
        get => _clipTo;
        set { _clipTo = value; _owner.MarkDirty(); }
    }

    /// <summary>Which of the mesh's materials draws this channel.</summary>
    public int materialIndex
    {
        get => _materialIndex;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _materialIndex = value;
            _owner.MarkDirty();
        }
    }

    public void SetClipRange(double from, double to)
    {
        _clipFrom = from;
        _clipTo = to;
        _owner.MarkDirty();
    }

    /// <summary>Takes over another channel's section, size, offset and material (not its clip range).</summary>
    public void CopyShapeFrom(SplineMeshChannel other)
    {
        _profile = other._profile;
        _width = other._width;
        _height = other._height;
        _offset = other._offset;
        _materialIndex = other._materialIndex;
        _owner.MarkDirty();
    }
}
