namespace Lanebrawl.Platform.Physics;

/// <summary>The physics layer as the world sees it: stepped on the fixed step, raising triggers inside.</summary>
public interface IPhysicsStep
{
    void Step(World world, float step);
}
