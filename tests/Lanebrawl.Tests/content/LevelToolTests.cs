/*
 * Runs LevelSets.Generate on description files and looks at the text, the length or the exception
 * that comes back. For the committed levels, a theory goes from a description to its level file,
 * and a fact compares the file names of the two folders, so that neither side holds a file the
 * other lacks. The refusal cases and the gap and pad case write their own lv.json into a temporary
 * folder that belongs to the test instance and goes in Dispose.
 */
namespace Lanebrawl.Tests;

/// <summary>The level tool: the committed level files are exactly its output, and a broken description is refused by file and entry.</summary>
public sealed class LevelToolTests : IDisposable
{
    private readonly string _dir = RepoPaths.NewTempDir("lanebrawl-levels");

    public void Dispose()
    {
        // A folder that cannot be removed, say because a file in it is still open, does not fail
        // the test; other kinds of exception still do.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public static TheoryData<string, string> Descriptions()
    {
        var data = new TheoryData<string, string>();
        foreach (var (descriptions, output) in LevelSets.All)
            foreach (var file in LevelSets.Descriptions(Path.Combine(RepoPaths.Root, descriptions)))
                data.Add(descriptions, Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void Every_level_file_is_the_tool_s_output_for_its_description(string descriptions, string name)
    {
        // Single throws if two sets share a description folder, so the folder has to identify its
        // set.
        var output = LevelSets.All.Single(s => s.Descriptions == descriptions).Output;
        var (text, _) = LevelSets.Generate(Path.Combine(RepoPaths.Root, descriptions, name + ".json"), name);
        var committed = Path.Combine(RepoPaths.Root, output, name + ".json");
        Assert.True(File.Exists(committed), $"{output}/{name}.json is missing: run the level tool");
        // The whole text has to match, so a change in white space or number format alone also
        // fails here.
        Assert.True(File.ReadAllText(committed) == text, $"{output}/{name}.json is not the tool's output for its description: run the level tool");
    }

    [Fact]
    public void Every_level_file_has_a_description()
    {
        foreach (var (descriptions, output) in LevelSets.All)
        {
            var described = LevelSets.Descriptions(Path.Combine(RepoPaths.Root, descriptions)).Select(Path.GetFileName);
            var folder = Path.Combine(RepoPaths.Root, output);
            // A missing output folder counts as empty, which passes only if the set has no
            // descriptions.
            var written = Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileName) : [];
            Assert.Equal(described.Order(), written.Order());
        }
    }

    /// <summary>
    /// A straight road of 100 m, on which an "at" of 0.5 lies 50 m along. It keeps the road valid
    /// in the cases that break something else.
    /// </summary>
    private const string Road = "\"path\": [{\"straight\": 100}]";

    /// <summary>
    /// The expected text gives the place within the file, and in some cases the reason too. The
    /// entry named may be the earlier of two: the checkpoint at 0.5 is refused because the enemy
    /// listed after it stands at 0.4, before it on the road.
    /// </summary>
    [Theory]
    [InlineData("{\"name\": \"lv\", " + Road + ", \"objects\": [{\"at\": 0.5, \"enemy\": 2, \"gate\": \"+1\"}], \"win\": [[1, 0]]}",
        "objects[0]: gives more than one kind of object (enemy, gate)")]
    [InlineData("{\"name\": \"lv\", " + Road + ", \"objects\": [{\"at\": 0.5, \"gate\": \"x1\"}], \"win\": [[1, 0]]}", "objects[0].gate")]
    [InlineData("{\"name\": \"lv\", " + Road + ", \"objects\": [{\"at\": 1.5, \"spike\": true}], \"win\": [[1, 0]]}", "objects[0].at")]
    [InlineData("{\"name\": \"lv\", " + Road + ", \"objects\": [{\"at\": 0.5, \"x\": 3, \"spike\": true}], \"win\": [[1, 0]]}", "objects[0].x: stands off")]
    [InlineData("{\"name\": \"lv\", " + Road + ", \"objects\": [{\"at\": 0.5, \"checkpoint\": true}, {\"at\": 0.4, \"enemy\": 1}], \"win\": [[1, 0]]}",
        "objects[0]: a checkpoint needs an enemy after it")]
    [InlineData("{\"name\": \"lv\", \"path\": [{\"straight\": 50}, {\"rise\": 2}], \"objects\": [], \"win\": [[1, 0]]}", "path[1]: the road must end on the ground")]
    [InlineData("{\"name\": \"lv\", " + Road + ", \"objects\": [], \"cap\": 10, \"boss\": 10, \"win\": [[1, 0]]}", "cap: must be above the boss's level 10")]
    [InlineData("{\"name\": \"lv\", " + Road + ", \"objects\": [], \"win\": [[0.5, 0], [0.2, 0]]}", "win[1]: fractions run forward")]
    [InlineData("{\"name\": \"lv\", " + Road + ", \"objects\": [{\"at\": 0.5, \"enemy\": 2, \"lane\": 1}], \"win\": [[1, 0]]}", "$.objects[0].lane")]
    [InlineData("{\"name\": \"other\", " + Road + ", \"objects\": [], \"win\": [[1, 0]]}", "name: must be the file's name 'lv'")]
    public void A_broken_description_is_refused_naming_the_file_and_the_entry(string json, string expected)
    {
        // The file has to be called lv to match the name in the descriptions; the last case gives
        // the name "other" and is refused for that alone.
        var file = Path.Combine(_dir, "lv.json");
        File.WriteAllText(file, json);
        var e = Assert.Throws<LevelDescriptionException>(() => LevelSets.Generate(file, "levels/lv.json"));
        // The message opens with the name passed as second argument, not with the temporary path.
        Assert.StartsWith("levels/lv.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_gap_leaves_its_half_of_the_road_undrawn_and_a_pad_the_whole_road_beyond_it()
    {
        var file = Path.Combine(_dir, "lv.json");
        // On 200 m the gap at 0.25 stands at 50 m and the pad at 0.5 at 100 m. An x of -1.125 is
        // the middle of the left half of a road 4.5 wide, which runs from -2.25 to 0.
        File.WriteAllText(file, "{\"name\": \"lv\", \"path\": [{\"straight\": 200}], \"objects\": [{\"at\": 0.25, \"x\": -1.125, \"gap\": true}, {\"at\": 0.5, \"pad\": true}], \"win\": [[1, 0]]}");
        var (text, length) = LevelSets.Generate(file, "lv");
        Assert.Equal(200, length, 3);
        // The road: whole up to 2 m before the gap, its right half beside the gap, whole again to the pad's hole 2.5 m beyond the pad.
        Assert.Contains("{\"name\": \"road0\", \"profile\": \"Ribbon\", \"width\": 4.5, \"height\": 0, \"offset\": [0, 0.02], \"clipFrom\": 0, \"clipTo\": 0.24, ", text);
        // From 48 to 52 m only the right half is drawn: a width of 2.25 around 1.125 covers 0 to
        // 2.25.
        Assert.Contains("{\"name\": \"roadBeside0\", \"profile\": \"Ribbon\", \"width\": 2.25, \"height\": 0, \"offset\": [1.125, 0.02], \"clipFrom\": 0.24, \"clipTo\": 0.26, ", text);
        Assert.Contains("\"clipFrom\": 0.26, \"clipTo\": 0.5125, ", text);
        // The pad's hole lies between 0.5125 and 0.5275, which is 102.5 to 105.5 m, across the
        // full width.
        Assert.Contains("\"clipFrom\": 0.5275, \"clipTo\": 1, ", text);
        // The curbs open where a pit reaches the road's edge: the left one at the gap and at the pad's hole, the right one at the pad's hole only.
        Assert.Contains("{\"name\": \"leftEdge\", \"profile\": \"Curb\", \"width\": 0.35, \"height\": 0.35, \"offset\": [-2.4, 0], \"clipFrom\": 0, \"clipTo\": 0.24, ", text);
        Assert.Contains("{\"name\": \"leftEdge2\", \"profile\": \"Curb\", \"width\": 0.35, \"height\": 0.35, \"offset\": [-2.4, 0], \"clipFrom\": 0.26, \"clipTo\": 0.5125, ", text);
        Assert.Contains("{\"name\": \"leftEdge3\", \"profile\": \"Curb\", \"width\": 0.35, \"height\": 0.35, \"offset\": [-2.4, 0], \"clipFrom\": 0.5275, \"clipTo\": 1, ", text);
        // The right curb runs on past the gap in one piece, so it has two parts where the left one
        // has three.
        Assert.Contains("{\"name\": \"rightEdge\", \"profile\": \"Curb\", \"width\": 0.35, \"height\": 0.35, \"offset\": [2.4, 0], \"clipFrom\": 0, \"clipTo\": 0.5125, ", text);
        Assert.Contains("{\"name\": \"rightEdge2\", \"profile\": \"Curb\", \"width\": 0.35, \"height\": 0.35, \"offset\": [2.4, 0], \"clipFrom\": 0.5275, \"clipTo\": 1, ", text);
        Assert.Contains("\"leadIn\": 15", text);
        Assert.Contains("\"endOffset\": 0.0375", text);
        // The number keeps the two ids apart; which object gets which is not checked.
        Assert.Contains("\"mechanicId\": \"jump0\"", text);
        Assert.Contains("\"mechanicId\": \"jump1\"", text);
    }
}
