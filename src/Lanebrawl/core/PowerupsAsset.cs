using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>The power-ups' pictures.</summary>
public sealed class PowerupsAsset : DataAsset, IContentValidator
{
    public SerializableDictionary<PowerupType, PowerupConfig> powerups = new();

    public void Validate(ContentErrors errors)
    {
        // Offer screens show the picture of any power-up a bundle grants.
        foreach (var type in Enum.GetValues<PowerupType>())
            if (!powerups.ContainsKey(type)) errors.Add($"{nameof(powerups)}.{type}", "is missing");
    }
}
