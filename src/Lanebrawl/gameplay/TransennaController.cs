using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A barrier tape: any touch breaks it, with no slow motion.</summary>
public sealed class TransennaController : WallController
{
    public GameObject? impactParticle;

    public override void GetHittedBy(Transform hitTransform, string mechanicId)
    {
        GetHitted(hitTransform);
        impactParticle?.SetActive(true);
    }
}
