namespace Lanebrawl.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, over the next physics step (scaled by mass).</summary>
    Force = 0,

    /// <summary>Units per second squared, over the next physics step (mass ignored).</summary>
    Acceleration = 5,

    /// <summary>A kick at once, in mass times units per second.</summary>
    Impulse = 1,

    /// <summary>A change of velocity at once, mass ignored.</summary>
    VelocityChange = 2,
}
