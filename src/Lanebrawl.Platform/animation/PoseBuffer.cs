using System.Numerics;

namespace Lanebrawl.Platform.Animation;

/// <summary>Local rotation, position and scale per bone, with a mask of which of them are set.</summary>
internal sealed class PoseBuffer
{
    public PoseBuffer(int bones)
    {
        Rotation = new Quaternion[bones];
        Position = new Vector3[bones];
        Scale = new Vector3[bones];
        Mask = new PoseParts[bones];
    }

    public readonly Quaternion[] Rotation;
    public readonly Vector3[] Position;
    public readonly Vector3[] Scale;
    public readonly PoseParts[] Mask;

    public void CopyTo(PoseBuffer other)
    {
        Rotation.CopyTo(other.Rotation, 0);
        Position.CopyTo(other.Position, 0);
        Scale.CopyTo(other.Scale, 0);
        Mask.CopyTo(other.Mask, 0);
    }
}
