/*
 * Follows JSON object trees from file to live objects, for prefabs, levels and scenes: field
 * values, references by path, prefab instances with overrides, scenes based on other scenes, and
 * the errors for broken files. The tests write files through TempContent, load them by path or
 * through the world's scene list, and inspect the objects that come up. The probe components make
 * the results visible: WakeProbe logs its lifecycle calls in a static list, which the constructor
 * clears for each test, and ContainerProbe reports problems through its validator. Component types
 * must be registered before a file that names them is loaded.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public sealed class ProbeSettings
{
    /// <summary>
    /// The defaults matter: a file that gives only lives as 5 must leave delay at 0.5.
    /// </summary>
    public int lives = 3;
    public float delay = 0.5f;
}

/// <summary>Records its lifecycle calls and what it saw of its fields when it woke.</summary>
public sealed class WakeProbe : Component
{
    /// <summary>
    /// Static, so the calls of all instances fall into one list in the order they happen; a test
    /// that compares a later phase clears it first.
    /// </summary>
    public static readonly List<string> Calls = new();

    public int power = 1;
    public float speed = 2.5f;
    /// <summary>
    /// Private, yet filled from the file because of SerializeField; Label lets a test read it.
    /// </summary>
    [SerializeField] private string label = "default";
    public Transform? target;
    public WakeProbe? partner;
    /// <summary>
    /// The array and the list below are both written in JSON as an array of references, one holding
    /// objects and the other components.
    /// </summary>
    public GameObject[] waypoints = [];
    public List<WakeProbe> team = new();
    public Prefab? spawn;
    public OtherAsset? design;
    public ProbeSettings settings = new();

    public string Label => label;

    /// <summary>
    /// Logs the partner as it stands at this moment, so the entry shows whether references were set
    /// before the wake; an unset one is logged as none.
    /// </summary>
    protected internal override void Awake() =>
        Calls.Add($"{gameObject.name}.Awake power={power} partner={partner?.gameObject.name ?? "none"}");

    protected internal override void OnEnable() => Calls.Add($"{gameObject.name}.OnEnable");

    protected internal override void Start() => Calls.Add($"{gameObject.name}.Start");
}

public sealed class ProbeMarker : Component
{
    /// <summary>
    /// Written in the file by its enum name; a name outside the enum is refused with the list of
    /// valid ones.
    /// </summary>
    public Flavour flavour;
}

/// <summary>Refuses a missing or empty container: its rules need the tree to stand.</summary>
public sealed class ContainerProbe : Component, IContentValidator
{
    public Transform? looks;

    /// <summary>
    /// Adds a problem instead of throwing. The null test comes first because the second test reads
    /// childCount from the reference, so a missing container gives one problem and not an
    /// exception.
    /// </summary>
    public void Validate(ContentErrors errors)
    {
        if (looks is null) errors.Add(nameof(looks), "is missing");
        else if (looks.childCount == 0) errors.Add(nameof(looks), $"'{looks.name}' holds no child");
    }
}

public class ObjectTreeTests : IDisposable
{
    private readonly TempContent _content = new();
    private readonly World _world = new();

    public ObjectTreeTests()
    {
        World.Current = _world;
        // Types are registered one by one here, and the JSON names them by their short class name.
        ComponentTypes.Register(typeof(WakeProbe));
        ComponentTypes.Register(typeof(ProbeMarker));
        ComponentTypes.Register(typeof(ContainerProbe));
        WakeProbe.Calls.Clear();
    }

    public void Dispose()
    {
        _content.Dispose();
        World.Leave(_world);
    }

    /// <summary>
    /// Its reference starts at the prefab's own root name. The override test renames an instance to
    /// Boss, and the reference must still find that instance's Body.
    /// </summary>
    private const string Enemy = """
        {"objects": [{
          "name": "Enemy", "tag": "Enemy",
          "components": [{"type": "WakeProbe", "fields": {"power": 1, "target": {"ref": "Enemy/Body"}}}],
          "children": [{"name": "Body", "components": [{"type": "ProbeMarker"}]}]
        }]}
        """;

    [Fact]
    public void A_prefab_builds_its_objects_fields_and_references()
    {
        // Reference paths start at the root object's name and go down by child names. The speed
        // field and the delay setting are left out on purpose, so that the defaults can be checked
        // after the build.
        _content.Json("design/Other", """{"value": 7}""").Json("prefabs/enemy", Enemy).Json("prefabs/unit", """
            {"objects": [{
              "name": "Unit", "tag": "Player", "layer": 8, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "components": [{"type": "WakeProbe", "_why": "the probe under test", "fields": {
                "power": 4, "label": "boss",
                "target": {"ref": "Unit/Arm/Hand"}, "partner": {"ref": "Unit/Arm"},
                "waypoints": [{"ref": "Unit"}, {"ref": "Unit/Arm/Hand"}],
                "team": [{"ref": "Unit/Arm"}],
                "spawn": {"prefab": "prefabs/enemy"}, "design": {"asset": "design/Other"},
                "settings": {"lives": 5}
              }}],
              "children": [
                {"name": "Arm", "position": [0, 1, 0], "components": [{"type": "WakeProbe"}],
                 "children": [{"name": "Hand", "active": false, "components": [{"type": "ProbeMarker", "fields": {"flavour": "spicy"}}]}]}
              ]
            }]}
            """);

        var unit = Resources.LoadPrefab("prefabs/unit").Instantiate();

        var probe = unit.GetComponent<WakeProbe>()!;
        var arm = unit.transform.Find("Arm")!;
        // Hand is inactive, yet both Find and the references in the file must reach it.
        var hand = arm.Find("Hand")!;
        Assert.Equal(("Player", 8), (unit.tag, unit.layer));
        Assert.Equal(new Vector3(1, 2, 3), unit.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), unit.transform.localScale);
        // Arm's local (0, 1, 0) is doubled by the parent's scale to (0, 2, 0), is unchanged by the
        // turn about the y axis, and is moved by (1, 2, 3) to (1, 4, 3). The tolerance allows for
        // rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(1, 4, 3), arm.position) < 1e-4f, "children are placed in their parent's space");
        // Power and label come from the file, while speed keeps the 2.5 of its initializer.
        Assert.Equal((4, "boss", 2.5f), (probe.power, probe.Label, probe.speed));
        Assert.Equal((5, 0.5f), (probe.settings.lives, probe.settings.delay));
        Assert.Same(hand, probe.target);
        // The field's type decides what a reference yields: the path names the object Arm, and a
        // WakeProbe field receives the component on it.
        Assert.Same(arm.gameObject.GetComponent<WakeProbe>(), probe.partner);
        // References in an array keep the order of the file.
        Assert.Equal([unit, hand.gameObject], probe.waypoints);
        Assert.Same(probe.partner, Assert.Single(probe.team));
        Assert.Equal("prefabs/enemy", probe.spawn!.path);
        Assert.Equal(7, probe.design!.value);
        Assert.Equal(Flavour.spicy, hand.gameObject.GetComponent<ProbeMarker>()!.flavour);
        Assert.False(hand.gameObject.activeSelf);
    }

    [Fact]
    public void An_instantiated_tree_wakes_together_in_hierarchy_order_after_its_references_are_set()
    {
        // A and C point at each other, so whichever wakes first would log none if references were
        // set object by object during the wake. Sleeper is inactive and must not appear in the
        // log.
        _content.Json("prefabs/pair", """
            {"objects": [{
              "name": "A", "components": [{"type": "WakeProbe", "fields": {"power": 1, "partner": {"ref": "A/C"}}}],
              "children": [
                {"name": "B", "components": [{"type": "WakeProbe", "fields": {"power": 2}}],
                 "children": [{"name": "Sleeper", "active": false, "components": [{"type": "WakeProbe"}]}]},
                {"name": "C", "components": [{"type": "WakeProbe", "fields": {"power": 3, "partner": {"ref": "A"}}}]}
              ]
            }]}
            """);

        Resources.LoadPrefab("prefabs/pair").Instantiate();
        // Each object gets Awake and then OnEnable before the next one starts, parent before child
        // and siblings in file order.
        Assert.Equal([
            "A.Awake power=1 partner=C", "A.OnEnable",
            "B.Awake power=2 partner=none", "B.OnEnable",
            "C.Awake power=3 partner=A", "C.OnEnable",
        ], WakeProbe.Calls);

        // Leaves only the calls of the coming step in the list, which shows that Start waits for
        // the first frame.
        WakeProbe.Calls.Clear();
        _world.Step(1f / 60f);
        Assert.Equal(["A.Start", "B.Start", "C.Start"], WakeProbe.Calls);
    }

    [Fact]
    public void A_prefab_instance_overrides_its_root_and_children_by_name_and_keeps_its_own_references()
    {
        // The first child is a plain instance. The second is renamed and changed: a component type
        // the prefab already has is merged into the existing one, another type is added, a child
        // with a known name is altered, and a child with a new name is added.
        _content.Json("prefabs/enemy", Enemy).Json("levels/level_test", """
            {"objects": [{
              "name": "Level",
              "components": [{"type": "WakeProbe", "fields": {"target": {"ref": "Level/Boss/Body"}}}],
              "children": [
                {"prefab": "prefabs/enemy"},
                {"prefab": "prefabs/enemy", "name": "Boss", "position": [0, 0, 10],
                 "components": [{"type": "WakeProbe", "fields": {"power": 9}}, {"type": "ProbeMarker", "fields": {"flavour": "sweet"}}],
                 "children": [{"name": "Body", "active": false}, {"name": "Crown", "components": [{"type": "ProbeMarker"}]}]}
              ]
            }]}
            """);

        var level = Resources.LoadPrefab("levels/level_test").Instantiate();

        var plain = level.transform.Find("Enemy")!;
        var boss = level.transform.Find("Boss")!;
        Assert.Equal(1, plain.gameObject.GetComponent<WakeProbe>()!.power);
        Assert.Equal(9, boss.gameObject.GetComponent<WakeProbe>()!.power);
        // The override with power 9 must change the prefab's probe, not put a second one beside
        // it.
        Assert.Single(boss.gameObject.GetComponents<WakeProbe>());
        Assert.Equal(Flavour.sweet, boss.gameObject.GetComponent<ProbeMarker>()!.flavour);
        // The instance gives no tag, so the prefab's own stays.
        Assert.Equal("Enemy", boss.gameObject.tag);
        Assert.Equal(new Vector3(0, 0, 10), boss.localPosition);
        Assert.True(plain.Find("Body")!.gameObject.activeSelf);
        Assert.False(boss.Find("Body")!.gameObject.activeSelf);
        Assert.NotNull(boss.Find("Crown"));
        // Both instances come from the same written path, Enemy/Body, and each must point at its
        // own Body. The level's reference on the last line uses the new name, Level/Boss/Body.
        Assert.Same(plain.Find("Body"), plain.gameObject.GetComponent<WakeProbe>()!.target);
        Assert.Same(boss.Find("Body"), boss.gameObject.GetComponent<WakeProbe>()!.target);
        Assert.Same(boss.Find("Body"), level.GetComponent<WakeProbe>()!.target);
    }

    [Fact]
    public void A_field_may_name_the_prefab_it_sits_in()
    {
        // The field only points at a prefab, so naming its own file is allowed. A child that is an
        // instance of its own file is refused, as the broken trees show.
        _content.Json("prefabs/spawner", """
            {"objects": [{"name": "Spawner", "components": [{"type": "WakeProbe", "fields": {"spawn": {"prefab": "prefabs/spawner"}}}]}]}
            """);

        var spawner = Resources.LoadPrefab("prefabs/spawner").Instantiate();

        // Compares by identity, so the load from the field and the later load of the same path
        // must give one Prefab object.
        Assert.Same(Resources.LoadPrefab("prefabs/spawner"), spawner.GetComponent<WakeProbe>()!.spawn);
    }

    [Fact]
    public void A_scene_file_builds_its_root_objects_when_the_scene_loads()
    {
        // Manager refers to an object under another root that comes later in the file, so
        // references have to be set after all roots are built.
        _content.Json("scenes/game", """
            {"objects": [
              {"name": "Manager", "components": [{"type": "WakeProbe", "fields": {"partner": {"ref": "Level/Hero"}}}]},
              {"name": "Level", "children": [{"name": "Hero", "components": [{"type": "WakeProbe", "fields": {"power": 5}}]}]}
            ]}
            """);
        // The position in this list is the index LoadImmediate takes.
        _world.Scenes.SetBuildList([new ContentScene("game")]);

        _world.Scenes.LoadImmediate(0);

        Assert.Equal(["Manager", "Level"], _world.Roots.Select(r => r.name));
        Assert.Equal(5, _world.Roots[0].gameObject.GetComponent<WakeProbe>()!.partner!.power);
        Assert.Equal("Manager.Awake power=1 partner=Hero", WakeProbe.Calls[0]);
    }

    [Fact]
    public void A_scene_that_stands_on_another_holds_its_objects_with_its_own_changes()
    {
        // Godmode matches Level and Hero by name and changes them, while Extra and Panel are new.
        // Its own file holds neither Manager nor the reference Manager carries.
        _content.Json("scenes/game", """
            {"objects": [
              {"name": "Manager", "components": [{"type": "WakeProbe", "fields": {"power": 1, "partner": {"ref": "Level/Hero"}}}]},
              {"name": "Level", "children": [{"name": "Hero", "components": [{"type": "WakeProbe", "fields": {"power": 5}}]}]}
            ]}
            """);
        _content.Json("scenes/godmode", """
            {"base": "scenes/game", "objects": [
              {"name": "Level", "children": [{"name": "Hero", "components": [{"type": "WakeProbe", "fields": {"power": 50}}]}, {"name": "Extra"}]},
              {"name": "Panel", "components": [{"type": "WakeProbe", "fields": {"partner": {"ref": "Level/Hero"}}}]}
            ]}
            """);
        _world.Scenes.SetBuildList([new ContentScene("game"), new ContentScene("godmode")]);

        _world.Scenes.LoadImmediate(1);

        // Roots of the base keep their places, and a root the base does not have comes after them.
        Assert.Equal(["Manager", "Level", "Panel"], _world.Roots.Select(r => r.name));
        var hero = _world.Roots[1].Find("Hero")!.gameObject.GetComponent<WakeProbe>()!;
        Assert.Equal(50, hero.power);
        // Manager's reference was written in the base file, yet it must reach the Hero that
        // carries the changed power of 50.
        Assert.Same(hero, _world.Roots[0].gameObject.GetComponent<WakeProbe>()!.partner);
        Assert.Same(hero, _world.Roots[2].gameObject.GetComponent<WakeProbe>()!.partner);
        Assert.NotNull(_world.Roots[1].Find("Extra"));

        // The base scene itself is untouched by what stands on it.
        _world.Scenes.LoadImmediate(0);
        // Loaded after godmode, this would show 50, or a Panel among the roots, if the merge had
        // written into the base's data.
        Assert.Equal(5, _world.Roots[1].Find("Hero")!.gameObject.GetComponent<WakeProbe>()!.power);
        Assert.Equal(["Manager", "Level"], _world.Roots.Select(r => r.name));
    }

    /// <summary>
    /// The cases are a base that does not exist, a scene that is its own base, and a prefab put on
    /// an object the base already has. The second works because every case is saved as scenes/loop.
    /// </summary>
    [Theory]
    [InlineData("""{"base": "scenes/nowhere", "objects": []}""", "no scene at content/scenes/nowhere.json")]
    [InlineData("""{"base": "scenes/loop", "objects": []}""", "loop")]
    [InlineData("""{"base": "scenes/game", "objects": [{"name": "Level", "prefab": "prefabs/x"}]}""", "an override cannot replace it")]
    public void A_broken_base_is_refused_by_name(string scene, string problem)
    {
        _content.Json("scenes/game", """{"objects": [{"name": "Level"}]}""");
        _content.Json("prefabs/x", """{"objects": [{"name": "X"}]}""");
        _content.Json("scenes/loop", scene);
        var e = Assert.Throws<ContentException>(() => Resources.LoadTree("scenes/loop"));
        Assert.Contains(problem, e.Message);
        // The error must name the file being loaded as well as the base or object at fault.
        Assert.Contains("content/scenes/loop.json", e.Message);
    }

    /// <summary>
    /// Each row holds a description, the file's JSON and the exact message. Component problems are
    /// located by object names, as in Level/Enemy. A misspelt entry, a missing name or a missing
    /// prefab on a child is located by its place, as in Level/children[0]. An element of a list
    /// field carries its index, as in team[0]. The first row names a real .NET class, to show that
    /// only registered component names resolve.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTrees => new()
    {
        {
            "unknown component type",
            """{"objects": [{"name": "Level", "children": [{"name": "Enemy", "components": [{"type": "System.IO.File"}]}]}]}""",
            "content/prefabs/broken.json: Level/Enemy: unknown component type 'System.IO.File'"
        },
        {
            "missing reference",
            """{"objects": [{"name": "Level", "children": [{"name": "Enemy", "components": [{"type": "WakeProbe", "fields": {"target": {"ref": "Level/Path/Spline"}}}]}]}]}""",
            "content/prefabs/broken.json: Level/Enemy: WakeProbe.target: no object at 'Level/Path/Spline': 'Level' has no child named 'Path'"
        },
        {
            "reference to an object without the component",
            """{"objects": [{"name": "Level", "components": [{"type": "WakeProbe", "fields": {"team": [{"ref": "Level/Rock"}]}}], "children": [{"name": "Rock"}]}]}""",
            "content/prefabs/broken.json: Level: WakeProbe.team[0]: 'Level/Rock' has no WakeProbe component"
        },
        {
            "wrong field type",
            """{"objects": [{"name": "Level", "components": [{"type": "WakeProbe", "fields": {"power": "high"}}]}]}""",
            "content/prefabs/broken.json: Level: WakeProbe.power: expected a whole number, found a string"
        },
        {
            "unknown component field",
            """{"objects": [{"name": "Level", "components": [{"type": "ProbeMarker", "fields": {"flavor": "sweet"}}]}]}""",
            "content/prefabs/broken.json: Level: ProbeMarker.flavor: ProbeMarker has no field of this name"
        },
        {
            "unknown enum name in a component",
            """{"objects": [{"name": "Level", "components": [{"type": "ProbeMarker", "fields": {"flavour": "salty"}}]}]}""",
            "content/prefabs/broken.json: Level: ProbeMarker.flavour: 'salty' is not a Flavour name (one of plain, spicy, sweet)"
        },
        {
            "unknown object entry",
            """{"objects": [{"name": "Level", "children": [{"name": "Gate", "positon": [0, 0, 1]}]}]}""",
            "content/prefabs/broken.json: Level/children[0]: positon: an object holds no such entry"
        },
        {
            "object without a name",
            """{"objects": [{"name": "Level", "children": [{"tag": "Gate"}]}]}""",
            "content/prefabs/broken.json: Level/children[0]: name: is missing"
        },
        {
            "two roots in a prefab",
            """{"objects": [{"name": "A"}, {"name": "B"}]}""",
            "content/prefabs/broken.json: objects: a prefab or level file holds exactly one root object, found 2"
        },
        {
            "instance of a missing prefab",
            """{"objects": [{"name": "Level", "children": [{"prefab": "prefabs/nothing"}]}]}""",
            "content/prefabs/broken.json: Level/children[0]: prefab: no prefab at content/prefabs/nothing.json"
        },
        {
            "instance of itself",
            """{"objects": [{"name": "Level", "children": [{"prefab": "prefabs/broken"}]}]}""",
            "content/prefabs/broken.json: holds an instance of itself (prefabs/broken > prefabs/broken)"
        },
        {
            "a component's rules see its resolved references and children",
            """{"objects": [{"name": "Boss", "components": [{"type": "ContainerProbe", "fields": {"looks": {"ref": "Boss/Looks"}}}], "children": [{"name": "Looks"}]}]}""",
            "content/prefabs/broken.json: Boss: ContainerProbe.looks: 'Looks' holds no child"
        },
        {
            "a component's rules run when the file gives it no fields",
            """{"objects": [{"name": "Boss", "components": [{"type": "ContainerProbe"}]}]}""",
            "content/prefabs/broken.json: Boss: ContainerProbe.looks: is missing"
        },
        {
            "layer out of range",
            """{"objects": [{"name": "Level", "layer": 40}]}""",
            "content/prefabs/broken.json: Level: layer: expected a whole number from 0 to 31"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenTrees))]
    public void A_broken_tree_file_is_refused_with_its_file_object_and_field(string because, string json, string message)
    {
        _content.Json("prefabs/broken", json);

        var e = Assert.Throws<ContentException>(() => Resources.LoadPrefab("prefabs/broken"));

        // Compares by hand so that a failure prints the row's description next to the message
        // received.
        Assert.True(message == e.Message, $"{because}: {e.Message}");
        // A refused load must leave no half-built objects in the world.
        Assert.Equal(0, _world.ObjectCount);
    }

    [Fact]
    public void A_component_checked_after_the_tree_stands_loads_when_its_children_are_there()
    {
        // The same tree as the refused one above, with one child under Looks: childCount is 1, so
        // the validator adds nothing and the load goes through.
        _content.Json("prefabs/boss", """
            {"objects": [{"name": "Boss", "components": [{"type": "ContainerProbe", "fields": {"looks": {"ref": "Boss/Looks"}}}],
              "children": [{"name": "Looks", "children": [{"name": "Look0"}]}]}]}
            """);

        var boss = Resources.LoadPrefab("prefabs/boss").Instantiate();

        Assert.Equal("Look0", boss.GetComponent<ContainerProbe>()!.looks!.GetChild(0).name);
    }

    [Fact]
    public void A_broken_scene_file_builds_nothing_and_wakes_nothing()
    {
        // The fault sits in the second root, after a sound one, so building root by root as the
        // file is read would leave Manager behind.
        _content.Json("scenes/broken", """
            {"objects": [
              {"name": "Manager", "components": [{"type": "WakeProbe"}]},
              {"name": "Level", "components": [{"type": "WakeProbe", "fields": {"target": {"ref": "Level/Missing"}}}]}
            ]}
            """);
        _world.Scenes.SetBuildList([new ContentScene("broken")]);

        var e = Assert.Throws<ContentException>(() => _world.Scenes.LoadImmediate(0));

        Assert.Equal("content/scenes/broken.json: Level: WakeProbe.target: no object at 'Level/Missing': 'Level' has no child named 'Missing'", e.Message);
        Assert.Equal(0, _world.ObjectCount);
        // Manager has a probe, so an early wake of the sound root would show here.
        Assert.Empty(WakeProbe.Calls);
    }
}
