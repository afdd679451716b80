using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>A ring that spins around the path once the run has begun.</summary>
public sealed class CircleTurning : Rotator
{
    [SerializeField] private MeshRenderer? outerMesh;
    [SerializeField] private MeshRenderer? innerMesh;

    protected override void Awake()
    {
        locked = true;
        GameEvents.OnLevelStarted += Unlock;
    }

    protected override void OnDestroy() => GameEvents.OnLevelStarted -= Unlock;

    private void Unlock(int level) => locked = false;

    /// <summary>Takes the current environment's looks: the outer ring the first, the inner the second.</summary>
    public void SetCurrentMaterials(Material[] materials)
    {
        if (materials.Length > 0 && outerMesh is not null) outerMesh.sharedMaterial = materials[0];
        if (materials.Length > 1 && innerMesh is not null) innerMesh.sharedMaterial = materials[1];
    }
}
