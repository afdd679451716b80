namespace Lanebrawl.Platform;

/// <summary>Base of the colliders; trigger colliders raise enter and exit on the fixed step.</summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }
}
