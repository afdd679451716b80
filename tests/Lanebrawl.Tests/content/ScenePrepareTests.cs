using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public class ScenePrepareTests : IDisposable
{
    private readonly TempContent _content = new();

    public ScenePrepareTests() => ComponentTypes.Register(typeof(MeshRenderer).Assembly);

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_scene_read_ahead_loads_as_it_would_have_and_a_broken_one_is_left_for_its_load_to_report()
    {
        _content.Json("scenes/good", """{"objects": [{"name": "Ground", "components": [{"type": "MeshRenderer", "fields": {"shape": "plane"}}]}]}""")
            .Json("scenes/bad", """{"objects": [{"name": "Ground", "components": [{"type": "NoSuchThing"}]}]}""");
        var world = new World();
        world.Scenes.SetBuildList([new ContentScene("good"), new ContentScene("bad")]);

        world.Scenes.Prepare(0);
        world.Scenes.Prepare(1);
        world.Scenes.LoadImmediate(0);
        Assert.NotNull(world.Objects.FirstOrDefault(o => o.name == "Ground")?.GetComponent<MeshRenderer>());

        var e = Assert.Throws<ContentException>(() => world.Scenes.LoadImmediate(1));
        Assert.Contains("scenes/bad", e.Message);
    }
}
