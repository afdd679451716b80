using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// One material worn by many pieces of a fighter: its lead renderer and every renderer under the
/// fighter (hidden bodies included) that was authored with the same material file. The lead's own
/// copy is shared by them all, so one recolour reaches every body the fighter can show, while no
/// other fighter is touched.
/// </summary>
public sealed class WornMaterial
{
    private readonly MeshRenderer _lead;
    private readonly MeshRenderer[] _pieces;

    private WornMaterial(MeshRenderer lead, MeshRenderer[] pieces)
    {
        _lead = lead;
        _pieces = pieces;
    }

    /// <summary>The fighter's own copy, worn by every piece.</summary>
    public Material material => _lead.material;

    public MeshRenderer lead => _lead;

    public int pieceCount => _pieces.Length + 1;

    /// <summary>Gathers the pieces under <paramref name="fighter"/> that wear the lead's material and gives them all the lead's own copy.</summary>
    public static WornMaterial Gather(MeshRenderer lead, GameObject fighter)
    {
        var authored = lead.sharedMaterial;
        var pieces = new List<MeshRenderer>();
        // The default material is no file: pieces that merely lack one are not of the same kind.
        if (!ReferenceEquals(authored, MeshRenderer.DefaultMaterial))
            foreach (var r in fighter.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                if (!ReferenceEquals(r, lead) && ReferenceEquals(r.sharedMaterial, authored)) pieces.Add(r);
        var worn = new WornMaterial(lead, pieces.ToArray());
        worn.Share();
        return worn;
    }

    public bool Contains(MeshRenderer renderer) => ReferenceEquals(renderer, _lead) || Array.IndexOf(_pieces, renderer) >= 0;

    /// <summary>Dresses every piece in a copy of <paramref name="source"/>; the file itself is never recoloured.</summary>
    public void Replace(Material source)
    {
        _lead.material = new Material(source);
        Share();
    }

    private void Share()
    {
        var own = _lead.material;
        foreach (var piece in _pieces) piece.sharedMaterial = own;
    }
}
