using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>What the boss manager needs of the boss look it shows: where its pelvis is and which effect plays when it is hit.</summary>
public interface IBossInfo
{
    Transform? GetBossPelvis();

    ParticleSystem? GetBossHitParticle();
}
