using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>The colours and glove texture of one fighter tier.</summary>
public struct CharMaterial
{
    public Color skinMainColor;
    public Color skinShadowColor;
    public Texture glovesTexture;
    public Color glovesMainColor;
    public Color levelFrameColor;
}
