/*
 * Checks what Instantiate does with the fields, references and children of a copied tree. Template
 * builds one object whose Tile holds a reference of each tested kind: into its own tree, out of
 * it, inside lists and plain data, and to itself. The tests copy the whole object, a component or
 * a branch, then compare where the references of the copy lead. Woke records the Awake calls, and
 * is cleared after the template is built because the building wakes components too.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

/// <summary>Copies of live objects, as screens copy the templates that stand in them.</summary>
public class ObjectCopyTests : EngineFixture
{
    private static readonly List<string> Woke = new();

    /// <summary>
    /// Plain data, not a component: a copy gets its own Row, and the icon inside it is redirected
    /// like a direct reference.
    /// </summary>
    public sealed class Row
    {
        public string title = "";
        public GameObject? icon;
    }

    private sealed class Tile : Component
    {
        public int price;
        /// <summary>
        /// A private field marked for serialising is copied as well; Id lets the tests read it.
        /// </summary>
        [SerializeField] private string id = "";
        /// <summary>
        /// Worked out again by the copy's own Awake, so a price of 100 gives 200.
        /// </summary>
        [NonSerialized] public int workedOut;
        public UIText? label;
        public GameObject? badge;
        public Transform? outside;
        public List<GameObject> stars = new();
        public Row row = new();
        public Row[] rows = [];
        public Material? look;
        public Tile? self;

        public string Id { get => id; set => id = value; }

        protected internal override void Awake()
        {
            // Every field is in place before anything of the copy wakes.
            Woke.Add($"{gameObject.name} label={label?.text} badge={badge?.name}");
            workedOut = price * 2;
        }
    }

    private sealed class BackToTile : Component
    {
        public Tile? tile;
        protected internal override void Awake() => Woke.Add($"{gameObject.name} tile={tile?.gameObject.name}");
    }

    public ObjectCopyTests() => Woke.Clear();

    private (GameObject template, Tile tile, Transform outside) Template()
    {
        var outside = new GameObject("shop").transform;
        var template = new GameObject("tile") { tag = "Tile", layer = 5 };
        template.transform.localPosition = new Vector3(1, 2, 3);
        template.transform.localScale = new Vector3(2, 2, 2);
        var labelObject = new GameObject("label");
        labelObject.transform.SetParent(template.transform, false);
        var label = labelObject.AddComponent<UIText>();
        label.text = "100";
        var badge = new GameObject("badge");
        badge.transform.SetParent(template.transform, false);
        badge.AddComponent<BackToTile>();
        // Switched off after BackToTile was added, so the original has already woken while its
        // copy has not.
        badge.SetActive(false);
        var star = new GameObject("star");
        star.transform.SetParent(template.transform, false);
        var look = new Material("gold");
        // Filled in before AddComponent, since Awake runs inside that call and reads the label and
        // the badge.
        var tile = new Tile
        {
            price = 100, Id = "capRed", workedOut = 7, label = label, badge = badge, outside = outside,
            stars = [star, outside.gameObject], row = new Row { title = "cap", icon = star }, rows = [new Row { icon = badge }],
            look = look,
        };
        tile.self = tile;
        template.AddComponent(tile);
        // This link goes from a child up to the root's component, so a copy has to redirect
        // references in both directions.
        badge.GetComponent<BackToTile>()!.tile = tile;
        var off = template.AddComponent<BackToTile>();
        // The disabled component has no tile set, which tells its log line apart from the badge's.
        off.enabled = false;
        return (template, tile, outside);
    }

    [Fact]
    public void A_copy_points_inside_itself_keeps_outside_references_and_copies_its_lists_and_data()
    {
        var (template, tile, outside) = Template();
        var container = new GameObject("container");
        Woke.Clear();

        var copy = EngineObject.Instantiate(template, container.transform);
        var t = copy.GetComponent<Tile>()!;

        Assert.Same(container.transform, copy.transform.parent);
        Assert.Equal(("tile", "Tile", 5, new Vector3(1, 2, 3), new Vector3(2, 2, 2)),
            (copy.name, copy.tag, copy.layer, copy.transform.localPosition, copy.transform.localScale));
        Assert.Equal((100, "capRed", 200), (t.price, t.Id, t.workedOut));
        Assert.Same(copy.transform.Find("label")!.gameObject.GetComponent<UIText>(), t.label);
        Assert.Equal("100", t.label!.text);
        Assert.Same(copy.transform.Find("badge")!.gameObject, t.badge);
        Assert.Same(t, t.self);
        Assert.Same(t, t.badge!.GetComponent<BackToTile>()!.tile);
        Assert.Same(outside, t.outside);
        Assert.NotSame(tile.stars, t.stars);
        // Entries are redirected one by one: the star leads into the copy, the object outside the
        // tree stays the same.
        Assert.Equal([copy.transform.Find("star")!.gameObject, outside.gameObject], t.stars);
        Assert.NotSame(tile.row, t.row);
        Assert.Equal(("cap", copy.transform.Find("star")!.gameObject), (t.row.title, t.row.icon));
        Assert.Same(t.badge, Assert.Single(t.rows).icon);
        // A material is shared with the template, not duplicated.
        Assert.Same(tile.look, t.look);

        // The switched-off child and the disabled component stay so; the rest wakes in hierarchy order, once.
        Assert.False(t.badge.activeSelf);
        Assert.False(copy.GetComponents<BackToTile>().Single().enabled);
        // The disabled component still gets its Awake and logs "tile tile="; the badge, being on
        // an inactive object, logs nothing.
        Assert.Equal(["tile label=100 badge=badge", "tile tile="], Woke);

        // The template is left as it was.
        Assert.Same(template.transform.Find("badge")!.gameObject, tile.badge);
        Assert.Same(template.transform.Find("star")!.gameObject, tile.stars[0]);
        // Emptying the copy's list shows that the two lists do not share their entries.
        t.stars.Clear();
        Assert.Equal(2, tile.stars.Count);
    }

    [Fact]
    public void A_copied_component_answers_its_own_copy_and_a_branch_copy_points_back_at_the_original_above_it()
    {
        var (template, tile, _) = Template();
        var badge = template.transform.Find("badge")!.gameObject.GetComponent<BackToTile>()!;

        var badgeCopy = EngineObject.Instantiate(badge, template.transform);
        Assert.NotSame(badge, badgeCopy);
        // The tile is above the copied branch and so outside it, which is why the reference still
        // leads to the original.
        Assert.Same(tile, badgeCopy.tile);

        // Given a component, Instantiate copies its whole object with the children and answers the
        // matching component of the copy. With no parent passed, the copy is a root.
        var tileCopy = EngineObject.Instantiate(tile);
        Assert.Null(tileCopy.transform.parent);
        Assert.Equal(template.transform.position, tileCopy.transform.position);
        Assert.NotSame(tile, tileCopy);
        Assert.Same(tileCopy, tileCopy.self);
        // The template now holds two badges; the copy was made of both.
        Assert.Equal(2, tileCopy.GetComponentsInChildren<BackToTile>(includeInactive: true).Count(b => b.gameObject.name == "badge"));
        Assert.All(tileCopy.GetComponentsInChildren<BackToTile>(includeInactive: true).Where(b => b.gameObject.name == "badge"),
            b => Assert.Same(tileCopy, b.tile));
    }

    [Fact]
    public void A_copy_leaves_out_what_is_being_destroyed_and_a_destroyed_original_is_refused()
    {
        var (template, _, _) = Template();
        var star = template.transform.Find("star")!.gameObject;
        // No Step follows before the copy, so the star is still there but already marked, and that
        // is enough to leave it out.
        EngineObject.Destroy(star);

        var copy = EngineObject.Instantiate(template);
        Assert.Null(copy.transform.Find("star"));
        // Outside the copied tree now: the reference stays the original's, and goes with it.
        Assert.Same(star, copy.GetComponent<Tile>()!.row.icon);
        Step();
        // The frame has now destroyed the star, so the reference the copy kept reads as none.
        Assert.True(copy.GetComponent<Tile>()!.row.icon == null);

        EngineObject.Destroy(template);
        // The template has to be really gone, not just marked, for the refusal tested here.
        Step();
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(template));
    }
}
