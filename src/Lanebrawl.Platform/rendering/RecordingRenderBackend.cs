using System.Numerics;

namespace Lanebrawl.Platform;

/// <summary>The headless backend: draws nothing, keeps what the last frame showed so tests can read the screen.</summary>
public sealed class RecordingRenderBackend : IRenderBackend, IGlyphMetrics
{
    private readonly List<string> _texts = new(64);

    /// <summary>Every text drawn in the last frame, in drawing order.</summary>
    public IReadOnlyList<string> Texts => _texts;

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
        foreach (var t in _texts) if (t == text) return true;
        return false;
    }

    public void Render(RenderList frame)
    {
        _texts.Clear();
        int pictures = 0;
        foreach (ref readonly var d in frame.WorldLabels)
        {
            if (d.Kind == UIDrawKind.Text && d.Text is { Length: > 0 }) _texts.Add(d.Text);
            else if (d.Kind == UIDrawKind.Picture) pictures++;
        }
        foreach (ref readonly var d in frame.UI)
        {
            if (d.Kind == UIDrawKind.Text && d.Text is { Length: > 0 }) _texts.Add(d.Text);
            else if (d.Kind == UIDrawKind.Picture) pictures++;
        }
        PicturesDrawn = pictures;
        MeshesDrawn = frame.MeshCount;
        ParticleSystemsDrawn = frame.ParticleDrawCount;
        ParticlesDrawn = frame.ParticleInstanceCount;
        ShadowsDrawn = frame.ShadowCount;
        FramesRendered++;
    }

    // Roughly the proportions of a sans-serif bold face.
    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);

    public float Advance(int codepoint, float fontSize) => fontSize * 0.55f;
}
