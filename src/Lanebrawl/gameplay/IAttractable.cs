using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A pickup that the fever magnet can pull in.</summary>
public interface IAttractable
{
    /// <summary>Starts moving towards the target.</summary>
    void GetAttracted(Transform target);
}
