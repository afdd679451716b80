/*
 * Calls Program.Main inside the test process with options it must reject, then checks the exit
 * code, the text on standard error and the entries of the data folder. Each row of BadOptions
 * feeds the theory, which puts the real folder in place of {dir} and hands the arguments to Run.
 * Console.Error and the current world belong to the whole process, so Run restores the one and
 * leaves the other even when Main throws.
 */
namespace Lanebrawl.Tests.Core;

/// <summary>
/// Options the game cannot follow: one line that says which and why, exit code 2, before any window
/// opens and with no stack trace. Main's result is the process's exit code.
/// </summary>
[Collection(WholeProcess.Name)]
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = RepoPaths.NewTempDir("lanebrawl-options");

    public void Dispose()
    {
        // The override is static and would outlive this test, so it is cleared before the folder
        // it may name is deleted.
        Platform.Storage.DataFolder.Override(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private (int code, string[] lines) Run(params string[] args)
    {
        var err = new StringWriter();
        var was = Console.Error;
        Console.SetError(err);
        int code;
        try { code = Program.Main(args); }
        finally
        {
            Console.SetError(was);
            // Main's world ends with it.
            Platform.Scene.World.Leave(Platform.Scene.World.CurrentOrNull);
        }
        // Dropping empty entries removes the piece after the last line break, so one written line
        // counts as one.
        return (code, err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The rows are static and cannot know the instance's folder, hence the {dir} mark. An expected
    /// text that ends in "(" stops where the system's own error message begins.
    /// </summary>
    public static TheoryData<string, string[], string> BadOptions => new()
    {
        { "an empty data folder", ["--data", ""], "--data needs a path, not an empty string (--help lists the options)" },
        { "a data folder that is a file", ["--data", "{dir}/file"], "--data {dir}/file: is a file, not a folder" },
        { "a data folder beneath a file", ["--data", "{dir}/file/data"], "--data {dir}/file/data: cannot be made or read (" },
        { "exit-after not a number", ["--data", "{dir}", "--exit-after", "NaN"], "--exit-after: not a number of seconds: NaN (--help lists the options)" },
        { "exit-after without end", ["--data", "{dir}", "--exit-after", "Infinity"], "--exit-after: not a number of seconds: Infinity (--help lists the options)" },
        { "exit-after too large for a float", ["--data", "{dir}", "--exit-after", "1e40"], "--exit-after: not a number of seconds: 1e40 (--help lists the options)" },
        { "a negative screenshot delay", ["--data", "{dir}", "--after", "-1"], "--after: not a number of seconds: -1 (--help lists the options)" },
        { "an empty screenshot", ["--data", "{dir}", "--screenshot", ""], "--screenshot needs a path, not an empty string (--help lists the options)" },
        { "a screenshot into a missing folder", ["--data", "{dir}", "--screenshot", "{dir}/missing/shot.png"], "--screenshot {dir}/missing/shot.png: the folder {dir}/missing does not exist" },
        { "a screenshot that is a folder", ["--data", "{dir}", "--screenshot", "{dir}"], "--screenshot {dir}: is a folder, not a file" },
        // Nobody, root included, may create a file there.
        { "a screenshot into a folder that takes no file", ["--data", "{dir}", "--screenshot", "/proc/shot.png"], "--screenshot /proc/shot.png: the folder /proc cannot be written (" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void An_option_the_game_cannot_follow_gives_one_line_and_exit_code_2(string _, string[] args, string line)
    {
        // Written before the entries are listed, so the file the {dir}/file rows need is part of
        // the expected state.
        File.WriteAllText(Path.Combine(_dir, "file"), "not a folder");
        var before = Directory.GetFileSystemEntries(_dir);

        var (code, lines) = Run([.. args.Select(a => a.Replace("{dir}", _dir, StringComparison.Ordinal))]);

        Assert.Equal(2, code);
        // Assert.Single both demands exactly one line and returns it for the prefix check.
        Assert.StartsWith(line.Replace("{dir}", _dir, StringComparison.Ordinal), Assert.Single(lines));
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir));
    }
}
