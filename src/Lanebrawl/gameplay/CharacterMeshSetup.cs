using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>Picks a fighter's body variant (one per tier row) from its level. Rows may share a body.</summary>
public abstract class CharacterMeshSetup : Component
{
    [SerializeField] protected GameObject[] meshes = [];

    public abstract void SetCharacterMesh();

    public int GetMeshIndexByLevel(int characterLevel) => CharacterColorSetup.TierRow(characterLevel);

    /// <summary>The body of a row; a list shorter than the tier table is a content fault, named once, and the last body stands in.</summary>
    protected GameObject? BodyAt(int index)
    {
        if (meshes.Length == 0) return null;
        if (index < meshes.Length) return meshes[index];
        Log.Error($"{GetType().Name} on {gameObject.name}: no body for row {index}; meshes has {meshes.Length} entries, one per row of the tier table is needed");
        return meshes[^1];
    }

    /// <summary>Shows one body and hides every body object that is not it (a body several rows share stays shown).</summary>
    protected void ShowOnly(GameObject? shown)
    {
        foreach (var body in meshes)
            if (body is not null && !ReferenceEquals(body, shown)) body.SetActive(false);
        shown?.SetActive(true);
    }
}
