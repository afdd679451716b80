using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>The bundle offers, in the order the bundles screen shows them.</summary>
public sealed class ShopBundlesAsset : DataAsset, IContentValidator
{
    public ShopBundle[] shopBundles = [];

    public void Validate(ContentErrors errors)
    {
        // The purchase grant takes the first bundle with the id: a second one could never be bought.
        var seen = new HashSet<string>();
        for (int i = 0; i < shopBundles.Length; i++)
            if (!seen.Add(shopBundles[i].bundleId))
                errors.Add($"{nameof(shopBundles)}[{i}]", $"bundle id '{shopBundles[i].bundleId}' is offered twice");
    }
}
