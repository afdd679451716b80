using System.Diagnostics;
using System.Text;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// The built game as a process of its own on the test display, with everything it prints kept, so a test can
/// wait for what it says and a failure shows how far it got.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    /// <summary>How long a busy machine may take to start the game and open its window.</summary>
    public static readonly TimeSpan StartWait = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly IDisposable _display;

    private GameProcess(string gameDll, IEnumerable<string> args)
    {
        // Held while the game runs, so its window never connects just after a connection closed.
        _display = WindowShots.HoldDisplay();
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(gameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Starts the tests' build of the game once the display answers.</summary>
    public static GameProcess Start(params string[] args) => new(RepoPaths.GameDll, args);

    /// <summary>Starts a build of the game (a copy beside other content, say) once the display answers.</summary>
    public static GameProcess StartBuild(string gameDll, params string[] args) => new(gameDll, args);

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    private void Keep(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }

    /// <summary>Waits until the game has printed <paramref name="text"/>; fails saying what it waited for.</summary>
    public void WaitForOutput(string text, TimeSpan within, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (_process.HasExited) Assert.Fail($"the game ended (code {_process.ExitCode}) before {what}:\n{Output}");
            if (clock.Elapsed > within) Assert.Fail($"waited {within.TotalSeconds:F0} s for {what} (\"{text}\"):\n{Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>The game's window on the display, once it has drawn the game scene.</summary>
    public void WaitForGameScene() => WaitForOutput("first frame of scene game drawn", StartWait, "the window and the first frame of the game scene");

    /// <summary>Waits for the game to end by itself; fails saying what it waited for.</summary>
    public int WaitForExit(TimeSpan within, string what)
    {
        if (!_process.WaitForExit(within))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"waited {within.TotalSeconds:F0} s for {what}; the game was still running:\n{Output}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        _display.Dispose();
    }
}
