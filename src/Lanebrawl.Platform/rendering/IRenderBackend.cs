using System.Numerics;

namespace Lanebrawl.Platform.Rendering;

/// <summary>The one seam between the engine and a drawing library.</summary>
public interface IRenderBackend
{
    void Render(RenderList frame);

    /// <summary>Size of a line of text in screen pixels.</summary>
    Vector2 MeasureText(string text, float fontSize);
}
