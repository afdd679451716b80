/*
 * Tests how JSON files become data assets: which form each field type takes, how assets are shared
 * once loaded, and what is said when a file, a value, a reference or a path is wrong. The asset
 * classes at the top are the targets, and their field names must match the JSON keys, because
 * missing and unknown fields are both errors. Most tests write files through TempContent, load
 * them through Resources and compare the result or the full message, so rewording an error in the
 * loader means updating the texts here.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// Files give these by name, matched by exact case: "Plain" and 0 are both refused where "plain" is
/// accepted. The order here is also the order in which the error message lists the names.
/// </summary>
public enum Flavour
{
    plain = 0,
    spicy = 1,
    sweet = 2,
}

public sealed class Portion
{
    public int count;
    public string label = "";
}

/// <summary>
/// A struct next to the Portion class, because a loader that fills a copy of a value type has to
/// store that copy back into the field.
/// </summary>
public struct Span2
{
    public int a;
    public float b;
}

/// <summary>
/// Serves as the target of references, and as the asset already loaded when a test asks for the
/// same path under another type.
/// </summary>
public sealed class OtherAsset : DataAsset
{
    public int value;
}

/// <summary>
/// Has a field for each form the loader is expected to read. A field added here needs a key in the
/// EveryType text as well, or the load fails with a missing field.
/// </summary>
public sealed class EveryTypeAsset : DataAsset
{
    public int whole;
    public float real;
    public double precise;
    public bool flag;
    public string text = "";
    public Flavour flavour;
    public Vector2 v2;
    public Vector3 v3;
    public Quaternion turn;
    public Color tint;
    public Vector2Int range;
    public int[] numbers = [];
    public List<string> words = new();
    public Portion portion = new();
    public Portion[] portions = [];
    public Span2 span;
    /// <summary>
    /// Enum and string keys are written as the names of a JSON object.
    /// </summary>
    public SerializableDictionary<Flavour, Portion> byFlavour = new();
    /// <summary>
    /// Number keys cannot be names in a JSON object without becoming text, so this one is written
    /// as a list of key and value pairs.
    /// </summary>
    public SerializableDictionary<int, string> byNumber = new();
    public SerializableDictionary<string, int> byName = new();
    public Sprite icon = null!;
    /// <summary>
    /// The file gives null here and the load accepts it, whereas null in place of a list is
    /// refused.
    /// </summary>
    public Sprite? noIcon;
    public Texture skin = null!;
    public OtherAsset other = null!;
    /// <summary>
    /// The attribute makes a private field part of the file, so its key is read like that of a
    /// public one; the property below lets the test see the result.
    /// </summary>
    [SerializeField] private int hidden;
    /// <summary>
    /// The attribute takes a public field out of the file: its absence from the JSON is no error,
    /// and it keeps the empty list from its initialiser.
    /// </summary>
    [NonSerialized] public List<string> runtimeOnly = new();

    public int Hidden => hidden;
}

/// <summary>
/// Small enough to write on one line, with the field types that the broken files need: whole
/// number, float, enum, list, nested object, colour and vector.
/// </summary>
public sealed class SmallAsset : DataAsset
{
    public int count;
    public float speed;
    public Flavour flavour;
    public string[] levels = [];
    public Portion portion = new();
    public Color tint;
    public Vector3 offset;
}

public sealed class DividerAsset : DataAsset, IContentValidator
{
    public int divisor;
    public string[] names = [];

    /// <summary>
    /// Adds problems to the list it is given instead of throwing, so a bad divisor does not hide an
    /// empty list of names. The loader turns the collected errors into one exception.
    /// </summary>
    public void Validate(ContentErrors errors)
    {
        errors.Positive(nameof(divisor), divisor);
        errors.NotEmpty(nameof(names), names);
    }
}

/// <summary>
/// Transform belongs to an object in a scene, which a data asset has no means to point at, so
/// loading this class must fail at its field.
/// </summary>
public sealed class GadgetAsset : DataAsset
{
    public Transform? anchor;
}

public class DataAssetLoaderTests : IDisposable
{
    private readonly TempContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Keys named _why are notes and may stand in nested objects too. The turn is given as three
    /// Euler angles in degrees, the tint as red, green, blue and alpha in hex. Pictures, textures
    /// and other assets are each named by an object whose key tells the kind.
    /// </summary>
    private const string EveryType = """
        {
          "_why": "a note the loader skips",
          "whole": -42, "real": 1.5, "precise": 0.1, "flag": true, "text": "hi",
          "flavour": "sweet",
          "v2": [1, 2], "v3": [1, 2, 3], "turn": [0, 90, 0],
          "tint": "#FF800040", "range": [10, 20],
          "numbers": [3, 1, 2], "words": ["a", "b"],
          "portion": {"count": 2, "label": "two", "_why": "nested notes are skipped too"},
          "portions": [{"count": 1, "label": "x"}],
          "span": {"a": 7, "b": 0.25},
          "byFlavour": {"plain": {"count": 1, "label": "p"}, "spicy": {"count": 5, "label": "s"}},
          "byNumber": [{"key": 3, "value": "three"}, {"key": 4, "value": "four"}],
          "byName": {"gold": 9},
          "icon": {"sprite": "sprites/icon"}, "noIcon": null,
          "skin": {"texture": "textures/skin"},
          "other": {"asset": "design/Other"},
          "hidden": 5
        }
        """;

    [Fact]
    public void Every_supported_type_reads_from_its_json_form()
    {
        // The referenced asset and both images are written as well, since a reference to a file
        // that is not there fails the whole load.
        _content.Json("design/Every", EveryType).Json("design/Other", """{"value": 3}""").Png("sprites/icon").Png("textures/skin");

        var a = Resources.Load<EveryTypeAsset>("design/Every");

        Assert.Equal((-42, 1.5f, 0.1, true, "hi", Flavour.sweet), (a.whole, a.real, a.precise, a.flag, a.text, a.flavour));
        Assert.Equal(new Vector2(1, 2), a.v2);
        Assert.Equal(new Vector3(1, 2, 3), a.v3);
        // Compared by angle with a small tolerance, because turning Euler angles into a quaternion
        // rounds, and q and -q are the same rotation.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), a.turn) < 0.01f);
        Assert.Equal("#FF800040", a.tint.ToHex());
        Assert.Equal(new Vector2Int(10, 20), a.range);
        Assert.Equal([3, 1, 2], a.numbers);
        Assert.Equal(["a", "b"], a.words);
        Assert.Equal((2, "two"), (a.portion.count, a.portion.label));
        Assert.Equal("x", Assert.Single(a.portions).label);
        Assert.Equal((7, 0.25f), (a.span.a, a.span.b));
        Assert.Equal(5, a.byFlavour[Flavour.spicy].count);
        // A key that the file leaves out stays out of the dictionary; it is not filled in with a
        // default.
        Assert.False(a.byFlavour.ContainsKey(Flavour.sweet));
        Assert.Equal("four", a.byNumber[4]);
        Assert.Equal(9, a.byName["gold"]);
        Assert.Equal("sprites/icon", a.icon.path);
        Assert.Null(a.noIcon);
        Assert.Equal("textures/skin", a.skin.path);
        Assert.Equal(3, a.other.value);
        Assert.Equal(5, a.Hidden);
        Assert.Empty(a.runtimeOnly);
        Assert.Equal("design/Every", a.assetPath);
    }

    [Fact]
    public void An_asset_is_read_once_and_shared_by_everything_that_names_it()
    {
        _content.Json("design/Every", EveryType).Json("design/Other", """{"value": 3}""").Png("sprites/icon").Png("textures/skin");

        var every = Resources.Load<EveryTypeAsset>("design/Every");

        Assert.Same(every, Resources.Load<EveryTypeAsset>("design/Every"));
        // The other asset was loaded through the reference inside the first one, and asking for it
        // by path gives that same object. A change made through one holder is therefore seen by
        // them all.
        Assert.Same(every.other, Resources.Load<OtherAsset>("design/Other"));
        // The path alone identifies a loaded asset, so a request under another type is refused by
        // type and not by comparing fields.
        var wrongType = Assert.Throws<ContentException>(() => Resources.Load<SmallAsset>("design/Other"));
        Assert.Equal("content/design/Other.json: SmallAsset: is already loaded as a OtherAsset", wrongType.Message);
    }

    /// <summary>
    /// Kept on one line and with fixed spacing, because the broken files are made from it by text
    /// replacement.
    /// </summary>
    private const string Small = """{"count": 1, "speed": 2, "flavour": "plain", "levels": ["a", "b"], "portion": {"count": 1, "label": "x"}, "tint": "#FFFFFF", "offset": [0, 0, 0]}""";

    /// <summary>
    /// Each row holds a label, the whole file and the full message. Count occurs twice in the good
    /// file, so the fragment includes what follows it: speed for the outer field, label for the one
    /// in portion. 3000000000 lies above the largest int, 2147483647, and 1e39 above the largest
    /// float, about 3.4e38. In the row that is not JSON, column 13 is the closing brace after the
    /// comma, counted from 1; the rest of that message is the JSON reader's own wording.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "missing field", Small.Replace("\"speed\": 2, ", ""), "content/design/Small.json: SmallAsset.speed: is missing" },
        { "missing nested field", Small.Replace("\"count\": 1, \"label\"", "\"label\""), "content/design/Small.json: SmallAsset.portion.count: is missing" },
        { "wrong type in a list", Small.Replace("[\"a\", \"b\"]", "[\"a\", 3]"), "content/design/Small.json: SmallAsset.levels[1]: expected a string, found a number" },
        { "wrong type", Small.Replace("\"speed\": 2", "\"speed\": \"fast\""), "content/design/Small.json: SmallAsset.speed: expected a number, found a string" },
        { "unknown enum name", Small.Replace("\"plain\"", "\"Plain\""), "content/design/Small.json: SmallAsset.flavour: 'Plain' is not a Flavour name (one of plain, spicy, sweet)" },
        { "enum by number", Small.Replace("\"plain\"", "0"), "content/design/Small.json: SmallAsset.flavour: expected a Flavour name, found a number" },
        { "unknown field", Small.Replace("\"count\": 1, \"speed\"", "\"count\": 1, \"sped\": 1, \"speed\""), "content/design/Small.json: SmallAsset.sped: SmallAsset has no field of this name" },
        { "field given twice", Small.Replace("\"count\": 1, \"speed\"", "\"count\": 1, \"count\": 2, \"speed\""), "content/design/Small.json: SmallAsset.count: is given twice" },
        { "fraction in a whole number", Small.Replace("\"count\": 1, \"speed\"", "\"count\": 1.5, \"speed\""), "content/design/Small.json: SmallAsset.count: expected a whole number, found 1.5" },
        { "whole number too large", Small.Replace("\"count\": 1, \"speed\"", "\"count\": 3000000000, \"speed\""), "content/design/Small.json: SmallAsset.count: 3000000000 is too large for a whole-number field" },
        { "float too large", Small.Replace("\"speed\": 2", "\"speed\": 1e39"), "content/design/Small.json: SmallAsset.speed: 1e39 is too large for this field" },
        { "null where a value must be", Small.Replace("[\"a\", \"b\"]", "null"), "content/design/Small.json: SmallAsset.levels: expected a list, found null" },
        { "bad colour", Small.Replace("#FFFFFF", "white"), "content/design/Small.json: SmallAsset.tint: expected a colour as \"#RRGGBB\" or \"#RRGGBBAA\", found \"white\"" },
        { "short vector", Small.Replace("[0, 0, 0]", "[0, 0]"), "content/design/Small.json: SmallAsset.offset: expected [x, y, z], found [0, 0]" },
        { "note that is not text", Small.Replace("{\"count\": 1, \"speed\"", "{\"_why\": 3, \"count\": 1, \"speed\""), "content/design/Small.json: SmallAsset._why: expected a note (a string), found a number" },
        { "not an object", "[1, 2]", "content/design/Small.json: SmallAsset: expected an object, found a list" },
        { "not JSON", "{\"count\": 1,}", "content/design/Small.json: line 1, column 13: is not valid JSON: The JSON object contains a trailing comma at the end which is not supported in this mode. Change the reader options." },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_its_file_asset_and_field(string because, string json, string message)
    {
        _content.Json("design/Small", json);

        var e = Assert.Throws<ContentException>(() => Resources.Load<SmallAsset>("design/Small"));

        // Asserted through a condition so that the failure text can carry the row's label and the
        // message actually found.
        Assert.True(message == e.Message, $"{because}: {e.Message}");
    }

    /// <summary>
    /// Both files are well formed and have the right types, so they get past the reading of fields
    /// and are stopped by Validate.
    /// </summary>
    [Theory]
    [InlineData("""{"divisor": 0, "names": ["a"]}""", "content/design/Divider.json: DividerAsset.divisor: must be above 0, found 0")]
    [InlineData("""{"divisor": 2, "names": []}""", "content/design/Divider.json: DividerAsset.names: must not be empty")]
    public void A_validator_refuses_values_the_game_would_divide_by_or_index(string json, string message)
    {
        _content.Json("design/Divider", json);

        var e = Assert.Throws<ContentException>(() => Resources.Load<DividerAsset>("design/Divider"));

        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_validator_reports_every_problem_at_once()
    {
        _content.Json("design/Divider", """{"divisor": -1, "names": []}""");

        var e = Assert.Throws<ContentException>(() => Resources.Load<DividerAsset>("design/Divider"));

        // The errors come in the order in which Validate makes its checks, divisor before names.
        Assert.Equal(["DividerAsset.divisor", "DividerAsset.names"], e.Errors.Select(x => x.Where));
    }

    /// <summary>
    /// The rows cover a target that does not exist, a path that climbs out of the folder, a bare
    /// string in place of the asset object, and a target that is itself broken. In the last one the
    /// message names the broken target's file and field, not the holder that refers to it.
    /// </summary>
    public static TheoryData<string, string> BrokenReferences => new()
    {
        { """{"value": {"asset": "design/Nope"}}""", "content/design/Holder.json: HolderAsset.value: no asset at content/design/Nope.json" },
        { """{"value": {"asset": "../outside"}}""", "content/design/Holder.json: HolderAsset.value: '../outside' is not a resource path ('/'-separated names inside the content folder, without extension)" },
        { """{"value": "design/Other"}""", "content/design/Holder.json: HolderAsset.value: expected {\"asset\": \"resource/path\"}, found \"design/Other\"" },
        { """{"value": {"asset": "design/Bad"}}""", "content/design/Bad.json: OtherAsset.value: expected a whole number, found a string" },
    };

    [Theory]
    [MemberData(nameof(BrokenReferences))]
    public void A_reference_to_another_asset_must_name_a_good_file(string json, string message)
    {
        // The same two targets are written for each row. The good one matters for the bare string,
        // which must fail for its form and not because the file is missing.
        _content.Json("design/Holder", json).Json("design/Other", """{"value": 1}""").Json("design/Bad", """{"value": "one"}""");

        var e = Assert.Throws<ContentException>(() => Resources.Load<HolderAsset>("design/Holder"));

        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_missing_picture_and_an_object_reference_are_refused_in_data_assets()
    {
        // The picture's path is changed in the JSON and no file is written for it, while the
        // texture and the other asset are present, so the picture is the one thing missing.
        _content.Json("design/Every", EveryType.Replace("sprites/icon", "sprites/none")).Json("design/Other", """{"value": 3}""").Png("textures/skin");
        _content.Json("design/Gadget", """{"anchor": {"ref": "Level/Anchor"}}""");

        var picture = Assert.Throws<ContentException>(() => Resources.Load<EveryTypeAsset>("design/Every"));
        var reference = Assert.Throws<ContentException>(() => Resources.Load<GadgetAsset>("design/Gadget"));

        Assert.Equal("content/design/Every.json: EveryTypeAsset.icon: no picture at content/sprites/none.png", picture.Message);
        Assert.Equal("content/design/Gadget.json: GadgetAsset.anchor: references to objects only work in scene, prefab and level files", reference.Message);
    }

    [Fact]
    public void A_refused_file_is_not_kept_so_the_mended_file_loads()
    {
        _content.Json("design/Divider", """{"divisor": 0, "names": ["a"]}""");
        Assert.Throws<ContentException>(() => Resources.Load<DividerAsset>("design/Divider"));

        // Nothing is unloaded in between: if the refused asset had been kept, the second load
        // would return the divisor 0, or fail again, instead of reading the new file.
        _content.Json("design/Divider", """{"divisor": 4, "names": ["a"]}""");

        Assert.Equal(4, Resources.Load<DividerAsset>("design/Divider").divisor);
    }

    /// <summary>
    /// Covers a step to the parent folder, a path from the root, a backslash as separator and an
    /// empty name between two slashes.
    /// </summary>
    [Theory]
    [InlineData("../data/secret")]
    [InlineData("/etc/passwd")]
    [InlineData("design\\Small")]
    [InlineData("design//Small")]
    public void A_path_that_leaves_the_content_folder_is_refused(string path)
    {
        // None of these files is written, so the message shows that the path is refused for its
        // form; a well-formed path without a file gets the "no such file" message instead.
        var e = Assert.Throws<ContentException>(() => Resources.Load<SmallAsset>(path));

        Assert.EndsWith("is not a resource path ('/'-separated names inside the content folder, without extension)", e.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        var e = Assert.Throws<ContentException>(() => Resources.Load<SmallAsset>("design/Absent"));

        // A missing file asked for directly is named as the file at fault, unlike a missing target
        // of a reference, which is reported at the field that names it.
        Assert.Equal("content/design/Absent.json: no such file", e.Message);
    }
}

/// <summary>
/// Holds a single reference, so a failed load can come from that reference alone.
/// </summary>
public sealed class HolderAsset : DataAsset
{
    public OtherAsset value = null!;
}
