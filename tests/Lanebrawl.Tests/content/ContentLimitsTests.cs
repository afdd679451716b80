/*
 * Writes prefab files that sit within a limit and then beyond it, for points in a path, depth of
 * nesting and number of objects, and checks that the larger one is refused on loading. Sizes for
 * points and depth come from ContentLimits, while the expected messages spell the numbers out, so
 * changing a limit means changing its message here. The nesting and object tests also check that
 * no object is left in the world.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>Files that ask for more than the game will build are refused when they load, naming the file and the limit.</summary>
public sealed class ContentLimitsTests : IDisposable
{
    private readonly TempContent _content = new();
    private readonly World _world = new();

    public ContentLimitsTests()
    {
        World.Current = _world;
        ComponentTypes.Register(typeof(SplinePath));
    }

    public void Dispose()
    {
        _content.Dispose();
        World.Leave(_world);
    }

    /// <summary>
    /// Three dollar signs let the JSON's own runs of two braces stand as text, with three braces
    /// marking the inserted value. Road(2) lists the points [0, 0, 0] and [0, 0, 1].
    /// </summary>
    private static string Road(int points) =>
        $$$"""{"objects": [{"name": "Road", "components": [{"type": "SplinePath", "fields": {"controlPoints": [{{{string.Join(", ", Enumerable.Range(0, points).Select(i => $"[0, 0, {i}]"))}}}]}}]}]}""";

    /// <summary>Prefabs p0 .. p(depth - 1), each placing the next inside it.</summary>
    private void Nested(int depth)
    {
        for (int i = 0; i < depth; i++)
        {
            // The last prefab places nothing, which ends the chain: a depth of 2 writes p0 holding
            // p1, and p1 alone.
            string children = i + 1 < depth ? $$""", "children": [{"prefab": "prefabs/p{{i + 1}}"}]""" : "";
            _content.Json($"prefabs/p{i}", $$"""{"objects": [{"name": "P{{i}}"{{children}}}]}""");
        }
    }

    [Fact]
    public void A_path_holds_at_most_its_limit_of_points()
    {
        _content.Json("prefabs/road", Road(ContentLimits.SplinePoints));
        Assert.NotNull(Resources.LoadPrefab("prefabs/road"));

        _content.Json("prefabs/broken", Road(ContentLimits.SplinePoints + 1));
        var e = Assert.Throws<ContentException>(() => Resources.LoadPrefab("prefabs/broken"));
        Assert.Equal("content/prefabs/broken.json: Road: SplinePath.controlPoints: a path holds at most 4096 points, found 4097", e.Message);
    }

    [Fact]
    public void Prefabs_nest_inside_each_other_at_most_their_limit_deep()
    {
        Nested(ContentLimits.PrefabDepth);
        Assert.NotNull(Resources.LoadPrefab("prefabs/p0"));

        // Loaded prefabs are kept, so without this p0 would come back from the first load and the
        // longer chain would not be read.
        Resources.UnloadAll();
        Nested(ContentLimits.PrefabDepth + 1);
        var e = Assert.Throws<ContentException>(() => Resources.LoadPrefab("prefabs/p0"));
        Assert.StartsWith("content/prefabs/p0.json: places prefabs inside prefabs more than 16 deep (prefabs/p0 > prefabs/p1 > ", e.Message);
        Assert.Equal(0, _world.ObjectCount);
    }

    [Fact]
    public void A_file_whose_prefabs_multiply_past_the_object_limit_is_refused_before_it_stalls()
    {
        // Each level places ten of the one below: 11, 111, 1111, 11111, then 111111 objects.
        _content.Json("prefabs/x0", """{"objects": [{"name": "X0"}]}""");
        for (int i = 1; i <= 5; i++)
        {
            string children = string.Join(", ", Enumerable.Range(0, 10).Select(k => $$"""{"prefab": "prefabs/x{{i - 1}}", "name": "C{{k}}"}"""));
            _content.Json($"prefabs/x{i}", $$"""{"objects": [{"name": "X{{i}}", "children": [{{children}}]}]}""");
        }
        // With 11111 objects x4 stays under the limit of 20000. Loading it first also means that
        // x5 must count the objects of a prefab that is already loaded: 1 + 10 * 11111 = 111111.
        Assert.NotNull(Resources.LoadPrefab("prefabs/x4"));

        var e = Assert.Throws<ContentException>(() => Resources.LoadPrefab("prefabs/x5"));
        Assert.Equal("content/prefabs/x5.json: builds more than 20000 objects, those of the prefabs it places counted", e.Message);
        Assert.Equal(0, _world.ObjectCount);
    }
}
