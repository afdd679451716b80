using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>How a power-up is shown.</summary>
public sealed class PowerupConfig
{
    public Sprite sprite = null!;
}
