using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>How a power-up is shown.</summary>
public sealed class PowerupConfig
{
    public Sprite sprite = null!;
}
