using System.Numerics;

namespace Lanebrawl.Platform.UI;

/// <summary>
/// What a UI object asks of the layout group that places it: a preferred size that replaces the
/// measured one (a text's, a nested group's, or else its own size), and a least size. A negative
/// value leaves that side measured.
/// </summary>
public sealed class UILayoutElement : Component
{
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _minWidth = -1f;
    private float _minHeight = -1f;

    public float preferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float preferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float minWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float minHeight { get => _minHeight; set => Set(ref _minHeight, value); }

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        if (Owner is { } go) go.world.UI.RectChanged(go.transform);
    }

    internal Vector2 Apply(Vector2 measured)
    {
        var s = measured;
        if (_preferredWidth >= 0) s.X = _preferredWidth;
        if (_preferredHeight >= 0) s.Y = _preferredHeight;
        if (_minWidth >= 0) s.X = MathF.Max(s.X, _minWidth);
        if (_minHeight >= 0) s.Y = MathF.Max(s.Y, _minHeight);
        return s;
    }
}
