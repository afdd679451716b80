/*
 * Checks what ends up in a frame: each test places meshes in front of the fixture's camera, steps
 * the world and reads Renderer.LastFrame. A draw is matched to its renderer by world position, so
 * pieces in one scene need places of their own. The first tests cover what is left out of view,
 * which mesh stands in for a small round piece, the order of draws and the shade colour. The later
 * ones cover StaticBatch, which joins the pieces under its source into one mesh per material and
 * cell, switches their renderers off, and may spread that work over several frames.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

/// <summary>What reaches the drawing of a frame: meshes in view only, the toon shade's colour, merged scenery.</summary>
public class SceneDrawingTests : DrawingFixture
{
    /// <summary>
    /// The cube reaches half its scale to each side of its position: at scale 1 and x = 1 it runs
    /// from 0.5 to 1.5. The position is set in world space after the parent, so it holds wherever
    /// the parent stands.
    /// </summary>
    private static MeshRenderer Cube(string name, Vector3 at, float scale = 1f, Material? material = null, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent);
        go.transform.position = at;
        go.transform.localScale = new Vector3(scale);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Primitives.Cube;
        if (material is not null) r.sharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Compares mesh and position exactly. A piece that was merged does not count as drawn here,
    /// because the merged mesh is another object.
    /// </summary>
    private bool Drawn(MeshRenderer r)
    {
        foreach (var d in Renderer.LastFrame.Meshes)
            if (ReferenceEquals(d.Mesh, r.mesh) && d.World.Translation == r.transform.position) return true;
        return false;
    }

    [Theory]
    [InlineData(0, 0, 10, 1, true)]
    [InlineData(0, 0, -5, 1, false)]    // behind the camera
    [InlineData(0, 0, -10, 40, true)]   // behind, but big enough to reach into the view
    [InlineData(30, 0, 10, 1, false)]   // far out to the side of a portrait view
    [InlineData(3.6f, 0, 10, 1, true)]  // its edge still inside the view's side
    [InlineData(0, 12, 10, 1, false)]   // above the view
    [InlineData(0, 0, 520, 1, false)]   // past the far plane
    [InlineData(0, 0, 0, 1, true)]      // around the camera itself
    public void Only_meshes_whose_bounds_reach_into_the_view_are_drawn(float x, float y, float z, float scale, bool drawn)
    {
        // Two rows depend on size: the cube of scale 40 at z = -10 runs from -30 to 10 and so
        // crosses the view, and the one at x = 3.6 begins at 3.1. A test of centres alone would
        // drop the first.
        var cube = Cube("Cube", new Vector3(x, y, z), scale);
        Step();
        Assert.Equal(drawn, Drawn(cube));
    }

    [Theory]
    [InlineData(2f, "full")]      // its box some 360 pixels across
    [InlineData(40f, "middle")]   // some 18
    [InlineData(100f, "coarse")]  // some 7
    [InlineData(2000f, "none")]   // under a pixel, though inside a long camera's far plane
    public void Round_pieces_small_on_screen_are_drawn_with_fewer_sides_and_others_as_they_are(float distance, string drawn)
    {
        // Moved out beyond the farthest row at 2000, so that a piece missing there was dropped for
        // its size and not by the far plane.
        Camera.main!.farClipPlane = 3000f;
        var sphere = Piece("Sphere", Primitives.Sphere, -1, distance);
        var cylinder = Piece("Cylinder", Primitives.Cylinder, 0, distance);
        var cube = Piece("Cube", Primitives.Cube, 1, distance);
        Step();
        var meshes = Renderer.LastFrame.Meshes.ToArray();
        // Gives null for a piece that was not drawn and throws if one was drawn twice, for
        // instance as both its full and its coarser mesh.
        Mesh? DrawnFor(MeshRenderer r) => meshes.Where(d => d.World.Translation == r.transform.position).Select(d => d.Mesh).SingleOrDefault();
        Mesh? Expected(Mesh full) => drawn switch { "full" => full, "middle" => Primitives.Middle(full), "coarse" => Primitives.Coarse(full), _ => null };
        Assert.Same(Expected(Primitives.Sphere), DrawnFor(sphere));
        Assert.Same(Expected(Primitives.Cylinder), DrawnFor(cylinder));
        // The cube has no mesh with fewer sides to fall back on: it keeps its own at each distance
        // until it is too small to draw.
        Assert.Same(drawn == "none" ? null : Primitives.Cube, DrawnFor(cube));
    }

    /// <summary>
    /// The sideways step grows with the distance, 0.2 at 2 and 200 at 2000, so each piece stays in
    /// the same direction from the camera and the three do not share a position.
    /// </summary>
    private static MeshRenderer Piece(string name, Mesh mesh, int side, float distance)
    {
        var r = Cube(name, new Vector3(side * distance * 0.1f, 0, distance));
        r.mesh = mesh;
        return r;
    }

    [Fact]
    public void The_backdrop_comes_first_then_solid_meshes_by_mesh_textured_ones_after_them_and_see_through_ones_last_farthest_first()
    {
        // An alpha of 0.8 is what makes this material see-through; the others here are solid.
        var glass = new Material("Glass") { color = new Color(0.2f, 0.5f, 0.9f, 0.8f) };
        var pictured = new Material("Pictured") { texture = new Texture("textures/gloves") };
        Cube("NearGlass", new Vector3(0, 0, 8), material: glass);
        Cube("Solid1", new Vector3(0, 0, 30));
        // Met late, textured and with a mesh of its own, the ground still draws before everything.
        var ground = Cube("Ground", new Vector3(0, -3, 40), 20f, pictured);
        ground.mesh = Primitives.Plane;
        ground.backdrop = true;
        Cube("Ball", new Vector3(-2, 0, 30)).mesh = Primitives.Sphere;
        Cube("Pictured", new Vector3(1, 0, 12), material: pictured);
        Cube("FarGlass", new Vector3(0, 0, 20), material: glass);
        Cube("Solid2", new Vector3(-1, 0, 10));
        Cube("MiddleGlass", new Vector3(1, 0, 14), material: glass);
        Step();
        // Draws carry no name, so they are named through their position. Two renderers in one
        // place would overwrite each other here and spoil the order read below.
        var at = new Dictionary<Vector3, string>();
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>()) at[r.transform.position] = r.gameObject.name;
        var draws = Renderer.LastFrame.Meshes.ToArray();
        // Distinct keeps the order of first appearance, so this asks that the first draw is a
        // backdrop and that others follow.
        Assert.Equal([true, false], draws.Select(d => d.Backdrop).Distinct());
        var order = draws.Select(d => at[d.World.Translation]).ToArray();
        Assert.Equal("Ground", order[0]);
        order = order[1..];
        // The two cubes together, in the order they were met, and the ball before or after them.
        var solid = order[..3];
        Assert.True(solid.SequenceEqual(new[] { "Solid1", "Solid2", "Ball" }) || solid.SequenceEqual(new[] { "Ball", "Solid1", "Solid2" }), string.Join(", ", order));
        // The glass cubes were made at distances 8, 20 and 14, so 20, 14, 8 can come from sorting
        // by distance but not from the order of making.
        Assert.Equal(new[] { "Pictured", "FarGlass", "MiddleGlass", "NearGlass" }, order[3..]);
    }

    [Theory]
    [InlineData("full")]
    [InlineData("middle")]
    [InlineData("coarse")]
    public void Every_triangle_of_a_sphere_and_its_stand_ins_has_area_and_faces_outward(string which)
    {
        var mesh = which switch { "full" => Primitives.Sphere, "middle" => Primitives.Middle(Primitives.Sphere)!, _ => Primitives.Coarse(Primitives.Sphere)! };
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges has twice the triangle's area as its length and
            // points to the side the corner order faces.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(n.Length() > 1e-5f, $"triangle {i / 3} has no area");
            // The three corners added up point from the sphere's middle, at the origin, towards
            // the triangle. A positive dot product means the normal points the same way, which is
            // outward; a flipped corner order would make it negative.
            Assert.True(Vector3.Dot(n, v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) > 0, $"triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void The_shade_colour_of_a_material_reaches_the_draw_and_its_copies()
    {
        var skin = new Material("Skin") { color = Color.White };
        skin.SetColor(Material.ShadeColor, new Color(0.8f, 0.5f, 0.4f));
        var plain = Cube("Plain", new Vector3(-1, 0, 10));
        var shared = Cube("Shared", new Vector3(0, 0, 10), material: skin);
        var own = Cube("Own", new Vector3(1, 0, 10), material: skin);
        // Changes the cube's own material and must leave skin as it was, which the last assertion
        // checks. It also reads by "_SColor" what was set through Material.ShadeColor, so both
        // must name the same property.
        own.material.SetColor("_SColor", new Color(0.2f, 0.1f, 0.1f));
        Step();
        // Throws when the cube has no draw, so that a missing one is not mistaken for one without
        // a shade.
        Color ShadeOf(MeshRenderer r)
        {
            foreach (var d in Renderer.LastFrame.Meshes)
                if (d.World.Translation == r.transform.position) return d.Shade;
            throw new InvalidOperationException($"{r.gameObject.name} was not drawn");
        }
        // Clear is what a draw carries when its material sets no shade colour.
        Assert.Equal(Color.Clear, ShadeOf(plain));
        Assert.Equal(new Color(0.8f, 0.5f, 0.4f), ShadeOf(shared));
        Assert.Equal(new Color(0.2f, 0.1f, 0.1f), ShadeOf(own));
        Assert.Equal(new Color(0.8f, 0.5f, 0.4f), skin.GetColor("_SColor"));
    }

    [Fact]
    public void Still_pieces_merge_per_material_and_cell_and_animated_or_hidden_ones_keep_their_own()
    {
        var root = new GameObject("Look");
        var pieces = new GameObject("Pieces");
        pieces.transform.SetParent(root.transform);
        var bark = new Material("Bark");
        var leaf = new Material("Leaf");
        var a = Cube("A", new Vector3(1, 0, 10), 1f, bark, pieces.transform);
        var b = Cube("B", new Vector3(2, 0, 12), 2f, bark, pieces.transform);
        var c = Cube("C", new Vector3(0, 1, 11), 1f, leaf, pieces.transform);
        // With cells of 50, A and B at z = 10 and 12 fall into one cell and Far at 70 into
        // another, although all three are bark.
        var far = Cube("Far", new Vector3(0, 0, 70), 1f, bark, pieces.transform);
        var swaying = new GameObject("Swaying");
        swaying.transform.SetParent(pieces.transform);
        // The Animator sits on the crown's parent, and that is enough to keep the crown out of the
        // merge.
        swaying.AddComponent<Animator>();
        var crown = Cube("Crown", new Vector3(0, 2, 14), 1f, leaf, swaying.transform);
        var hidden = Cube("Hidden", new Vector3(1, 0, 13), 1f, bark, pieces.transform);
        // Switched off before the first merge, so it is left out there and joins at the second
        // Rebuild.
        hidden.gameObject.SetActive(false);
        var batch = root.AddComponent<StaticBatch>();
        batch.source = pieces.transform;
        batch.cellSize = 50f;

        batch.Rebuild();
        Step();

        // Bark in two cells, leaf in one.
        Assert.Equal(3, batch.mergedCount);
        Assert.False(a.enabled || b.enabled || c.enabled || far.enabled);
        Assert.True(crown.enabled);
        var merged = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.name.StartsWith("Batch", StringComparison.Ordinal)).ToList();
        // A cube has 24 vertices, so 48 means A and B together; the cell with Far alone has 24.
        var barkNear = merged.Single(r => r.sharedMaterial == bark && r.mesh!.vertices.Length == 48);
        // B's corner, scaled by 2 about its place.
        Assert.Contains(new Vector3(3, 1, 13), barkNear.mesh!.vertices);
        // A's corner: its place (1, 0, 10) less half a unit on each axis.
        Assert.Contains(new Vector3(0.5f, -0.5f, 9.5f), barkNear.mesh.vertices);
        Assert.True(Drawn(crown));
        // The two bark cells, the leaf cell and the crown.
        Assert.Equal(4, Renderer.LastFrame.MeshCount);

        // Shown again and merged again: the piece joins its cell, the earlier meshes go.
        hidden.gameObject.SetActive(true);
        batch.Rebuild();
        Step(2);
        Assert.Equal(3, batch.mergedCount);
        Assert.False(hidden.enabled);
        // Counted by name, so merged objects left over from the first Rebuild would raise this
        // above three.
        Assert.Equal(3, root.GetComponentsInChildren<MeshRenderer>().Count(r => r.gameObject.name.StartsWith("Batch", StringComparison.Ordinal)));
        // Three bark cubes of 24 vertices now share the near cell: A, B and Hidden.
        Assert.Contains(root.GetComponentsInChildren<MeshRenderer>(), r => r.sharedMaterial == bark && r.mesh?.vertices.Length == 72);
    }

    [Fact]
    public void A_look_built_again_with_its_pieces_in_the_same_places_takes_the_meshes_of_its_last_merge_and_a_changed_one_merges_anew()
    {
        var bark = new Material("Bark");
        var leaf = new Material("Leaf");
        (StaticBatch batch, MeshRenderer[] pieces) Look(float lastX)
        {
            var root = new GameObject("Look");
            var holder = new GameObject("Pieces");
            holder.transform.SetParent(root.transform);
            var made = new[]
            {
                Cube("A", new Vector3(1, 0, 10), 1f, bark, holder.transform),
                Cube("B", new Vector3(2, 0, 70), 2f, bark, holder.transform),
                Cube("C", new Vector3(lastX, 1, 11), 1f, leaf, holder.transform),
            };
            var batch = root.AddComponent<StaticBatch>();
            batch.source = holder.transform;
            batch.cellSize = 50f;
            batch.Rebuild();
            Step();
            return (batch, made);
        }
        Mesh[] Merged(StaticBatch batch) => batch.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.name.StartsWith("Batch", StringComparison.Ordinal)).Select(r => r.mesh!).ToArray();

        var (first, _) = Look(0);
        var firstMeshes = Merged(first);
        // The first look is gone before the second is built, so the merged meshes must outlive the
        // objects that showed them.
        World.DestroyImmediate(first.gameObject);
        var (again, againPieces) = Look(0);
        var (moved, _) = Look(3);

        Assert.Equal(firstMeshes, Merged(again));
        // The pieces taken into the kept meshes are switched off as a merge would have left them.
        Assert.All(againPieces, p => Assert.False(p.enabled));
        // The look built again draws each kept mesh once; the moved look adds none of them.
        Assert.Equal(3, Renderer.LastFrame.Meshes.ToArray().Count(d => firstMeshes.Contains(d.Mesh)));
        var movedMeshes = Merged(moved);
        Assert.Equal(3, movedMeshes.Length);
        // C alone has moved, yet the two bark meshes are new as well: the last merge is taken over
        // for the look as a whole or not at all.
        Assert.DoesNotContain(movedMeshes, firstMeshes.Contains);
        // C's far corner: (3, 1, 11) plus half a unit on each axis.
        Assert.Contains(movedMeshes, m => m.vertices.Contains(new Vector3(3.5f, 1.5f, 11.5f)));
    }

    [Fact]
    public void A_large_merge_is_shared_between_frames_and_each_piece_draws_once_in_every_frame_of_it()
    {
        var bark = new Material("Bark");
        var root = new GameObject("Look");
        var holder = new GameObject("Pieces");
        holder.transform.SetParent(root.transform);
        var pieces = new List<MeshRenderer>();
        // Makes 30 × 30 = 900 pieces one unit apart. With a cell for each, the merge has 900
        // meshes to build, which must be too much for one frame.
        for (int i = 0; i < 30; i++)
        for (int j = 0; j < 30; j++)
            pieces.Add(Cube($"P{i}_{j}", new Vector3(i - 15, 0, 10 + j), 0.5f, bark, holder.transform));
        var batch = root.AddComponent<StaticBatch>();
        batch.source = holder.transform;
        batch.cellSize = 1f; // a cell for each piece

        batch.Rebuild();
        int frames = 0;
        // Stops after 100 frames, so a merge that never finishes fails the assertion below instead
        // of hanging the run.
        do
        {
            Step();
            frames++;
            // A piece not yet merged still draws on its own: none is lost or drawn twice meanwhile.
            int merged = root.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject.name.StartsWith("Batch", StringComparison.Ordinal)).Sum(r => r.mesh!.vertices.Length) / Primitives.Cube.vertices.Length;
            Assert.Equal(pieces.Count, merged + pieces.Count(p => p.enabled));
        } while (batch.merging && frames < 100);

        Assert.False(batch.merging);
        Assert.Equal(900, batch.mergedCount);
        Assert.True(frames > 1, "the merge was not shared between frames");
        Assert.All(pieces, p => Assert.False(p.enabled));
    }
}
