using System.Numerics;

namespace Lanebrawl.Platform.Splines;

/// <summary>A road channel as content files write it; the mesh makes its channels from these when it wakes.</summary>
[Serializable]
public sealed class SplineMeshChannelSettings
{
    public string name = "road";
    public SplineMeshProfile profile = SplineMeshProfile.Ribbon;
    public float width = 3f;
    public float height = 0.3f;
    public Vector2 offset;
    public double clipFrom;
    public double clipTo = 1;
    public int materialIndex;
}
