using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A ring that spins around the path once the run has begun.</summary>
public sealed class CircleTurning : Rotator
{
    // The ring's two parts: its stripes of the road's edge colour, and the stripes between them.
    [SerializeField] private MeshRenderer[] outerMesh = [];
    [SerializeField] private MeshRenderer[] innerMesh = [];

    protected override void Awake()
    {
        locked = true;
        GameEvents.OnLevelStarted.Subscribe(this, Unlock);
    }

    private void Unlock(int level) => locked = false;

    /// <summary>Takes the current environment's looks: the outer part the first, the inner the second.</summary>
    public void SetCurrentMaterials(Material[] materials)
    {
        if (materials.Length > 0) Paint(outerMesh, materials[0]);
        if (materials.Length > 1) Paint(innerMesh, materials[1]);
    }

    private static void Paint(MeshRenderer[] renderers, Material material)
    {
        foreach (var r in renderers)
            if (!EngineObject.IsNone(r)) r.sharedMaterial = material;
    }
}
