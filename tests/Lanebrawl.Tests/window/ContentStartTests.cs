/*
 * Copies the built game into a temporary folder, damages one content file there, runs the copied
 * program and checks how it refuses to start. xUnit builds a new instance of the class for each
 * row of Broken, so the constructor gives each row its own undamaged copy and Dispose removes it
 * afterwards. The edits never touch the build that other tests run from.
 */
using System.Text.Json.Nodes;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// The game started beside content it cannot run with: one line names the file and the field, and the
/// game closes with its own exit code, without a stack trace.
/// </summary>
[Collection(Display.Name)]
public sealed class ContentStartTests : IDisposable
{
    private readonly string _copy = RepoPaths.NewTempDir("lanebrawl-program");

    public ContentStartTests()
    {
        var build = Path.GetDirectoryName(RepoPaths.GameDll)!;
        foreach (var file in Directory.EnumerateFiles(build, "*", SearchOption.AllDirectories))
        {
            // The path below the build folder is kept, so content/scenes/game.json lands at the
            // same place under the copy.
            var target = Path.Combine(_copy, Path.GetRelativePath(build, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        // A delete that fails with an IOException leaves the folder behind and does not fail the
        // test.
        try { Directory.Delete(_copy, true); } catch (IOException) { }
    }

    private void Edit(string file, Action<JsonObject> edit)
    {
        var path = Path.Combine(_copy, "content", file);
        var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(json);
        File.WriteAllText(path, json.ToJsonString());
    }

    /// <summary>
    /// The first value picks the damage in the test's switch; the second is the text expected after
    /// "error: cannot start: ".
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "a missing field", "content/design/GameDesign.json: GameDesignAsset.bossHp: is missing" },
        { "an empty level list", "content/design/GameDesign.json: GameDesignAsset.levelsProgressionMonkeyBar: must not be empty" },
        { "a broken game scene", "content/scenes/game.json: line 1, column 1: is not valid JSON: 'x' is an invalid start of a value." },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Content_the_game_cannot_run_with_is_named_in_one_line_and_the_game_exits(string broken, string line)
    {
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: run the tests with ./test, which starts a virtual display");
        switch (broken)
        {
            case "a missing field": Edit("design/GameDesign.json", d => d.Remove("bossHp")); break;
            case "an empty level list": Edit("design/GameDesign.json", d => d["levelsProgressionMonkeyBar"] = new JsonArray()); break;
            // A row whose name has no case above lands here too, so a new kind of damage needs its
            // own case.
            default: File.WriteAllText(Path.Combine(_copy, "content", "scenes", "game.json"), "x"); break;
        }
        var data = RepoPaths.NewTempDir("lanebrawl-window");

        var (code, output) = WindowTests.RunProgram(Path.Combine(_copy, "Lanebrawl.dll"), "--data", data, "--exit-after", "20");

        Assert.True(code == Lanebrawl.Core.GameBoot.ContentErrorExitCode, $"exit code {code}: {output}");
        // The newline straight after the text proves that nothing more follows on that line.
        Assert.Contains($"error: cannot start: {line}{Environment.NewLine}", output);
        // .NET starts stack trace frames with this text.
        Assert.DoesNotContain("   at ", output);
        Assert.Contains($"error: cannot start: {line}", File.ReadAllText(Path.Combine(data, "lanebrawl.log")));
    }
}
