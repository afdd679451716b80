/*
 * Checks which world labels are visible and in what order they are drawn. Each test places blocks
 * and labels in front of the fixture's camera, runs one Step, and then reads either the recording
 * backend or the renderer's last frame. Positions with a larger z are farther away. Ordinary
 * labels are tested against the depth of the scene, while those marked alwaysOnTop skip the test
 * and are drawn after the rest.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

/// <summary>World labels in the depth of the world: hidden by what stands in front of them, farthest first, those on top last.</summary>
public sealed class WorldLabelTests : DrawingFixture
{
    /// <summary>
    /// The cube's scale serves as its size, so a block reaches half of size each way from its
    /// centre. Without a colour the renderer keeps the material it starts with.
    /// </summary>
    private static MeshRenderer Block(string name, Vector3 at, Vector3 size, Color? color = null)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Primitives.Cube;
        if (color is { } c) r.sharedMaterial = new Material(name) { color = c };
        return r;
    }

    /// <summary>
    /// The object is named after its text, which is also how tests find a label in the drawn
    /// output.
    /// </summary>
    private static TextMesh Label(string text, Vector3 at, int order = 0, bool onTop = false)
    {
        var go = new GameObject(text);
        go.transform.position = at;
        var label = go.AddComponent<TextMesh>();
        label.text = text;
        label.sortingOrder = order;
        label.alwaysOnTop = onTop;
        return label;
    }

    private RecordingRenderBackend Screen => (RecordingRenderBackend)Renderer.Backend;

    /// <summary>
    /// The wall's faces are at z 9.8 and 10.2, so 12 is behind it and 8 in front. At x 3 the line
    /// of sight passes the wall's edge. The glass hides what is behind it despite its alpha of 0.8.
    /// A label at its very centre still shows, because labels are tested half their height nearer,
    /// at 19.75 against the front face at 19.97.
    /// </summary>
    [Theory]
    [InlineData("behind the wall", 0f, 12f, false, false)]
    [InlineData("in front of the wall", 0f, 8f, false, true)]
    [InlineData("behind the wall, on top", 0f, 12f, true, true)]
    [InlineData("beside the wall, behind it", 3f, 12f, false, true)]
    [InlineData("in the gate's glass", -6f, 20f, false, true)]
    [InlineData("behind the gate's glass", -6f, 21f, false, false)]
    [InlineData("behind the backdrop", 6f, 20f, false, true)]
    public void A_label_shows_unless_something_stands_in_front_of_it(string text, float x, float z, bool onTop, bool shown)
    {
        // A wall 4 wide straight ahead, and a pane of glass as thin as a gate's, off to the left.
        Block("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 0.4f));
        Block("Glass", new Vector3(-6, 0, 20), new Vector3(2, 2, 0.06f), new Color(0.1f, 0.5f, 0.9f, 0.8f));
        // Scenery drawn first and writing no depth, off to the right.
        Block("Backdrop", new Vector3(6, 0, 19), new Vector3(1, 2, 0.5f)).backdrop = true;
        Label(text, new Vector3(x, 0, z), onTop: onTop);
        Step();
        // Checked first, so that a label missing from the frame is not taken for one hidden by
        // depth. ShowsInWorld adds the depth test.
        Assert.True(Screen.Shows(text), "the label is not drawn at all");
        Assert.Equal(shown, Screen.ShowsInWorld(text));
    }

    [Fact]
    public void Labels_draw_farthest_first_by_order_at_one_place_and_those_on_top_last_by_order()
    {
        // Made out of drawing order on purpose. Distance decides first, so "near" is drawn after
        // "middle" whatever their orders, and the two labels at z 30 are separated by order. For
        // those on top order alone counts: the badge at z 40 with order 2 comes before the one at
        // z 6 with order 20000.
        Label("near", new Vector3(0, 0, 5), order: 50);
        Label("far text", new Vector3(0, 0, 30), order: 2);
        Label("far frame", new Vector3(0, 0, 30), order: 1);
        Label("middle", new Vector3(1, 0, 12), order: -3);
        Label("top +1", new Vector3(0, -1, 6), order: 20000, onTop: true);
        Label("top badge", new Vector3(0, -1, 40), order: 2, onTop: true);
        Step();
        var drawn = Renderer.LastFrame.WorldLabels.ToArray();
        Assert.Equal(new[] { "far frame", "far text", "middle", "near", "top badge", "top +1" }, drawn.Select(d => d.Text.ToString()).ToArray());
        // Each is tested half its height nearer than it stands; those on top are not tested.
        Assert.Equal(30f - 0.25f, drawn[0].Depth, 3);
        Assert.Equal(5f - 0.25f, drawn[3].Depth, 3);
        Assert.All(drawn[4..], d => Assert.Equal(0f, d.Depth));
    }

    [Fact]
    public void A_label_behind_the_camera_is_not_drawn_and_one_in_front_of_its_near_plane_is_tested_there()
    {
        Label("behind", new Vector3(0, 0, -3));
        // So near and so large that moving the tested depth forward by half its height would take
        // it past the near plane. It is held at the plane, so the label is still drawn.
        var close = Label("close", new Vector3(0, 0, 0.5f));
        close.characterSize = 2f;
        Step();
        var drawn = Renderer.LastFrame.WorldLabels.ToArray();
        Assert.Equal(new[] { "close" }, drawn.Select(d => d.Text.ToString()).ToArray());
        Assert.Equal(Camera.main!.nearClipPlane, drawn[0].Depth);
    }
}
