using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>Picks a fighter's body variant (one per tier row) from its level.</summary>
public abstract class CharacterMeshSetup : Component
{
    [SerializeField] protected GameObject[] meshes = [];

    public abstract void SetCharacterMesh();

    public int GetMeshIndexByLevel(int characterLevel) => CharacterColorSetup.TierRow(characterLevel);
}
