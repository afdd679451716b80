/*
 * Feeds component JSON with unusable values to the prefab loader and compares the whole error
 * text. Each row of Broken supplies one component and its message; the theory wraps the component
 * in an object named Broken, saves it as prefabs/broken and expects the load to throw. The
 * constructor registers the game's components and makes a world current before the temporary
 * content is made, and Dispose undoes the content first and the world after it.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The content rules of the path's mechanics: broken values are refused when the file loads.</summary>
public sealed class MechanicContentTests : IDisposable
{
    // Made after the test's world, so its folders are that world's whatever ran on the thread before.
    private readonly TempContent _content;

    public MechanicContentTests()
    {
        // Must come before a load: a type name that is not registered is reported as an unknown
        // component type, and the value rules would not be reached.
        GameContent.RegisterComponents();
        World.Current = new World();
        _content = new TempContent();
    }

    /// <summary>
    /// A message line reads file, object, component and field, then the problem. Several problems
    /// are joined by a newline, so the checks go on after the first: the player badge row lists
    /// four missing references and then the scale of 0. Rows that leave out collectableType or
    /// collectableSubType rely on the defaults, which the messages show to be a subtractor and a
    /// pie. The sign rule turns on the type: a subtractor needs a value below 0, so 3 is refused,
    /// while a divider needs one above 0, so 0 and -2 are refused.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { """{"type": "TimedSubtractorController", "fields": {"delayBetweenDamage": 0}}""",
          "content/prefabs/broken.json: Broken: TimedSubtractorController.delayBetweenDamage: must be above 0, found 0" },
        { """{"type": "SubtractorController", "fields": {"collectableSubType": "gate", "subtractValue": 5}}""",
          "content/prefabs/broken.json: Broken: SubtractorController.subtractValue: a subtractor gate takes levels: must be below 0, found 5" },
        { """{"type": "SubtractorController", "fields": {"collectableType": "divider", "collectableSubType": "gate", "subtractValue": 0}}""",
          "content/prefabs/broken.json: Broken: SubtractorController.subtractValue: a divider gate divides: must be above 0, found 0" },
        { """{"type": "SubtractorController", "fields": {"collectableType": "divider", "subtractValue": 0}}""",
          "content/prefabs/broken.json: Broken: SubtractorController.subtractValue: a divider pie divides: must be above 0, found 0" },
        { """{"type": "SubtractorController", "fields": {"collectableType": "divider", "subtractValue": -2}}""",
          "content/prefabs/broken.json: Broken: SubtractorController.subtractValue: a divider pie divides: must be above 0, found -2" },
        { """{"type": "SubtractorController", "fields": {"subtractValue": 3}}""",
          "content/prefabs/broken.json: Broken: SubtractorController.subtractValue: a subtractor pie takes levels: must be below 0, found 3" },
        { """{"type": "TimedSubtractorController", "fields": {"subtractValue": 0}}""",
          "content/prefabs/broken.json: Broken: TimedSubtractorController.subtractValue: a slowing platform takes levels: must be below 0, found 0" },
        { """{"type": "SpecialCollectablesSpawner", "fields": {"letters": {"a": {"prefab": "prefabs/letter"}}}}""",
          "content/prefabs/broken.json: Broken: SpecialCollectablesSpawner.letters.a: must be one upper-case character" },
        { """{"type": "JumpController", "fields": {"endOffset": 0}}""",
          "content/prefabs/broken.json: Broken: JumpController.endOffset: must be above 0, found 0" },
        { """{"type": "BoosterController", "fields": {"boosterDuration": -1}}""",
          "content/prefabs/broken.json: Broken: BoosterController.boosterDuration: must be above 0, found -1" },
        { """{"type": "PathWidthResizer", "fields": {"newWidth": 0}}""",
          "content/prefabs/broken.json: Broken: PathWidthResizer.newWidth: must be above 0, found 0" },
        { """{"type": "MonkeyBar", "fields": {"jumpTime": 0.3}}""",
          "content/prefabs/broken.json: Broken: MonkeyBar.enterColl: is missing: the bar needs the box where the fighter grips it\n"
          + "content/prefabs/broken.json: Broken: MonkeyBar.exitColl: is missing: the bar needs the box where the fighter lets go\n"
          + "content/prefabs/broken.json: Broken: MonkeyBar.enterPlaceholder: is missing: it gives the hanging height" },
        { """{"type": "EnemyLevelFrameController"}""",
          "content/prefabs/broken.json: Broken: EnemyLevelFrameController.backGround: is missing: the badge needs its frame\n"
          + "content/prefabs/broken.json: Broken: EnemyLevelFrameController.textMesh: is missing: the badge needs its text\n"
          + "content/prefabs/broken.json: Broken: EnemyLevelFrameController.topPosPlaceholder: is missing: the badge needs the point above the fighter" },
        { """{"type": "PlayerLevelFrameController", "fields": {"gameplayScaleFactor": 0}}""",
          "content/prefabs/broken.json: Broken: PlayerLevelFrameController.backGround: is missing: the badge needs its frame\n"
          + "content/prefabs/broken.json: Broken: PlayerLevelFrameController.textMesh: is missing: the badge needs its text\n"
          + "content/prefabs/broken.json: Broken: PlayerLevelFrameController.topPosPlaceholder: is missing: the badge needs the point above the fighter\n"
          + "content/prefabs/broken.json: Broken: PlayerLevelFrameController.bottomPosPlaceholder: is missing: the badge needs the point under the fighter\n"
          + "content/prefabs/broken.json: Broken: PlayerLevelFrameController.gameplayScaleFactor: must be above 0, found 0" },
    };

    /// <summary>
    /// xUnit makes a new instance of the class for each row, so every row has its own world and
    /// content.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_mechanic_with_a_value_it_cannot_work_with_is_refused_naming_the_file_and_the_field(string component, string message)
    {
        // Written for every row, though only the letters row names it; with the prefab present,
        // that row's one fault is its lower-case key.
        _content.Json("prefabs/letter", """{"objects": [{"name": "Letter"}]}""");
        // With two dollar signs a hole is written in double braces, so the single braces of the
        // JSON stay literal.
        _content.Json("prefabs/broken", $$"""{"objects": [{"name": "Broken", "components": [{{component}}]}]}""");
        var e = Assert.Throws<ContentException>(() => Resources.LoadPrefab("prefabs/broken"));
        // Compares the full text, so an extra problem, a missing one or a changed order fails the
        // row.
        Assert.Equal(message, e.Message);
    }

    public void Dispose()
    {
        _content.Dispose();
        World.Leave(World.CurrentOrNull);
    }
}
