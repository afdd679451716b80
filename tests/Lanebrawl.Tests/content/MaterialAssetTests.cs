/*
 * Checks how a material file reaches the renderers that name it: two renderers naming one file
 * share a single material object, and changing one renderer through its own material leaves the
 * other as the file says. The tests write JSON through TempContent and load a prefab by its path
 * without the extension. The constructor makes a world current before it makes the content, and
 * Dispose takes them down in the reverse order.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public class MaterialAssetTests : IDisposable
{
    // Made after the test's world, so its folders are that world's whatever ran on the thread before.
    private readonly TempContent _content;

    public MaterialAssetTests()
    {
        World.Current = new World();
        _content = new TempContent();
        // Takes in the assembly that holds MeshRenderer, so that the type name in the JSON can be
        // resolved at load.
        ComponentTypes.Register(typeof(MeshRenderer).Assembly);
    }

    public void Dispose()
    {
        _content.Dispose();
        World.Leave(World.CurrentOrNull);
    }

    /// <summary>
    /// Throws on a malformed string, so a typo in an expected colour cannot pass as a default
    /// colour.
    /// </summary>
    private static Color Hex(string s) => Color.TryParseHex(s, out var c) ? c : throw new ArgumentException(s);

    [Fact]
    public void Renderers_share_a_material_file_until_one_is_recoloured()
    {
        _content.Json("materials/fever", """{"color": "#FF8800", "emission": "#331100", "unlit": false, "shadeColor": "#AA4400", "texture": null}""")
            .Json("prefabs/pair", """
            {"objects": [{"name": "Pair", "children": [
              {"name": "A", "components": [{"type": "MeshRenderer", "fields": {"shape": "cube", "sharedMaterial": {"material": "materials/fever"}}}]},
              {"name": "B", "components": [{"type": "MeshRenderer", "fields": {"shape": "cube", "sharedMaterial": {"material": "materials/fever"}}}]}
            ]}]}
            """);

        var pair = Resources.LoadPrefab("prefabs/pair").Instantiate();
        var a = pair.transform.Find("A")!.gameObject.GetComponent<MeshRenderer>()!;
        var b = pair.transform.Find("B")!.gameObject.GetComponent<MeshRenderer>()!;
        Assert.Same(a.sharedMaterial, b.sharedMaterial);
        Assert.Equal(Hex("#AA4400"), a.sharedMaterial.GetColor("_SColor"));

        // Writes through material, not sharedMaterial, which gives A a material of its own; B must
        // still read the file's values.
        a.material.SetColor("_SColor", Color.White);
        a.material.color = Color.Black;
        Assert.Equal(Hex("#FF8800"), b.sharedMaterial.color);
        Assert.Equal(Hex("#AA4400"), b.sharedMaterial.GetColor("_SColor"));
    }

    [Fact]
    public void A_missing_material_file_is_named()
    {
        _content.Json("prefabs/one", """
            {"objects": [{"name": "One", "components": [{"type": "MeshRenderer", "fields": {"sharedMaterial": {"material": "materials/none"}}}]}]}
            """);
        // The load itself must fail, before anything is instantiated.
        var e = Assert.Throws<ContentException>(() => Resources.LoadPrefab("prefabs/one"));
        Assert.Contains("materials/none", e.Message);
    }
}
