using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>An environment look's two materials: the road's side edges (and the pit stop's), and the turning circles'.</summary>
public sealed class EdgesMaterialRef : Component, IContentValidator
{
    public Material? edgesMaterial;
    public Material? circleTurningMaterial;

    void IContentValidator.Validate(ContentErrors errors)
    {
        if (edgesMaterial is null) errors.Add(nameof(edgesMaterial), "is missing: the road's edges take it");
        if (circleTurningMaterial is null) errors.Add(nameof(circleTurningMaterial), "is missing: the turning circles take it");
    }
}
