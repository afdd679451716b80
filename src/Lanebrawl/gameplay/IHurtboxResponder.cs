using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>What everything on the path that the fighter's boxes can touch answers through.</summary>
public interface IHurtboxResponder
{
    /// <summary>The responder was touched by the box whose transform is given; the id names the toucher.</summary>
    void GetHittedBy(Transform hitTransform, string mechanicId);

    /// <summary>The pickup box has left the responder.</summary>
    void TriggerExit();

    /// <summary>The responder's level (for a fight) or value.</summary>
    int GetLevelValue();

    /// <summary>The id of the responder's mechanic, the reason of a defeat.</summary>
    string GetMechanicId();
}
