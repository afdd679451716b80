using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Lanebrawl.Platform.Hosts;

using Audio = Lanebrawl.Platform.Audio.Audio;

public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Lanebrawl";
    public int TargetFps { get; init; } = 60;

    /// <summary>A TrueType font for the UI; Raylib's own bitmap font when none is found.</summary>
    public string? FontPath { get; init; }

    /// <summary>The display face of headings and numbers; without it they are drawn in the text face.</summary>
    public string? DisplayFontPath { get; init; }

    /// <summary>Saves a screenshot here once <see cref="ScreenshotAfterSeconds"/> have passed; its folder must exist.</summary>
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAfterSeconds { get; init; } = 3f;

    /// <summary>Closes the window after this many seconds (0: never).</summary>
    public float ExitAfterSeconds { get; init; }

    /// <summary>Opens the sound device with the window; a window that is only looked at (a test's) leaves it alone.</summary>
    public bool Sound { get; init; } = true;
}

/// <summary>
/// A desktop window through Raylib: portrait by default, resizable, the mouse as the primary pointer
/// (the right button stands for a second finger). Minimising the window pauses the app.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowOptions _options;
    private RaylibRenderBackend? _backend;
    private bool _open;
    private bool _clicksQueued;

    public WindowHost(WindowOptions options) => _options = options;

    public RaylibRenderBackend? Backend => _backend;

    /// <summary>Whether the screenshot asked for was saved; null until it is taken.</summary>
    public bool? ScreenshotSaved { get; private set; }

    /// <summary>Opens the window; call before building a world that measures text.</summary>
    public void Open()
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // The faces need no window: they are rasterised on workers while it opens.
        var body = RaylibRenderBackend.StartFace(_options.FontPath);
        var display = _options.DisplayFontPath != _options.FontPath ? RaylibRenderBackend.StartFace(_options.DisplayFontPath) : Task.FromResult<FontAtlas?>(null);
        // No multisampling: under software rendering it costs more than the frame budget allows.
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException($"the window could not be opened ({DisplayName()})");
        RL.SetTargetFPS(_options.TargetFps);
        // Esc asks the window to close as its close button does: the same way out, saving on the way.
        RL.SetExitKey(Raylib_cs.KeyboardKey.Escape);
        _clicksQueued = MouseButtonEvents.Install();
        if (!_clicksQueued) Log.Info("mouse buttons are read once a frame here: a click shorter than a frame may be missed");
        _backend = new RaylibRenderBackend(body.Result, display.Result);
        if (!_backend.HasFont) Log.Warning("ui font not found; using the built-in bitmap font");
        // Not the window library's own opener: it builds a shell command from the address.
        Application.UrlOpener = DesktopOpener.Open;
        Application.ClipboardWriter = text => RL.SetClipboardText(text);
        if (_options.Sound) Audio.StartDevice();
        _open = true;
    }

    public void Run(World world)
    {
        if (!_open) Open();
        var renderer = new SceneRenderer(_backend!);
        world.Draw = renderer.Render;
        world.Ahead.ByTime = true;
        double elapsed = 0;
        bool shotTaken = false;
        bool wasAway = false;
        var scenesShown = new HashSet<int>();
        while (!RL.WindowShouldClose())
        {
            int loads = world.Scenes.LoadCount;
            world.Screen.width = RL.GetScreenWidth();
            world.Screen.height = RL.GetScreenHeight();
            PollInput(world);
            // The desktop's background: the window minimised, or another window in front with the focus.
            bool away = RL.IsWindowMinimized() || !RL.IsWindowFocused();
            if (away != wasAway)
            {
                world.SetApplicationPaused(away);
                wasAway = away;
            }
            float dt = RL.GetFrameTime();
            elapsed += dt;
            World.Current = world;
            world.Step(dt);
            // A frame without a load in it drew the scene loaded before it: how long start-up took to reach each scene.
            if (world.Scenes.LoadCount == loads && scenesShown.Add(world.Scenes.activeSceneIndex))
                Log.Info($"first frame of scene {world.Scenes.activeSceneName} drawn {ProcessClock.Seconds:F3} s after the process started");
            if (_options.ScreenshotPath is { } path && !shotTaken && elapsed >= _options.ScreenshotAfterSeconds)
            {
                ScreenshotSaved = SaveScreenshot(path);
                shotTaken = true;
            }
            if (_options.ExitAfterSeconds > 0 && elapsed >= _options.ExitAfterSeconds) break;
        }
        world.SetApplicationPaused(true);
        world.Shutdown();
    }

    private static bool SaveScreenshot(string path)
    {
        var image = RL.LoadImageFromScreen();
        bool saved;
        try
        {
            WriteFaults.ThrowIfRefused(path);
            saved = RL.ExportImage(image, path);
        }
        catch (Exception e) when (WriteFaults.IsStorageFailure(e))
        {
            saved = false;
        }
        RL.UnloadImage(image);
        if (saved) Log.Info($"screenshot saved to {path}");
        else Log.Error($"the screenshot could not be saved to {path}");
        return saved;
    }

    private static string DisplayName()
    {
        if (!OperatingSystem.IsLinux()) return "is there a display?";
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrEmpty(display) ? "no DISPLAY is set" : $"display {display} did not accept it";
    }

    // A second finger for two-finger gestures: the right button, a little to the side.
    private static readonly Vector2 SecondFinger = new(80, 0);

    /// <summary>
    /// Hands the world what the window's mouse, keyboard and wheel delivered since the last call, in order.
    /// Run does it every frame; a world stepped on a clock of its own while it draws here calls it before each step.
    /// </summary>
    public void PollInput(World world)
    {
        int height = RL.GetScreenHeight();
        var input = world.Input;
        // Every press and release since the last frame, in order, where each happened.
        if (_clicksQueued)
        {
            while (MouseButtonEvents.TryNext(out var e))
                input.QueuePointer(e.Button, e.Down, new Vector2(e.Position.X, height - e.Position.Y) + (e.Button == 1 ? SecondFinger : Vector2.Zero));
        }
        // Then where the pointer is now (and, where presses are not queued, the buttons' state).
        var m = RL.GetMousePosition();
        var pos = new Vector2(m.X, height - m.Y);
        input.QueuePointer(0, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left), pos);
        input.QueuePointer(1, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right), pos + SecondFinger);
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            input.QueueKey(key, true);
            _heldKeys.Add(key);
        }
        for (int ch = RL.GetCharPressed(); ch != 0; ch = RL.GetCharPressed()) input.QueueText(char.ConvertFromUtf32(ch));
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.QueueScroll(wheel);
        if (_heldKeys.Count == 0) return;
        _releasedKeys.Clear();
        foreach (int key in _heldKeys)
            if (RL.IsKeyUp((Raylib_cs.KeyboardKey)key)) _releasedKeys.Add(key);
        foreach (int key in _releasedKeys)
        {
            _heldKeys.Remove(key);
            input.QueueKey(key, false);
        }
    }

    // The keys down at the end of the last frame: a release is noticed by asking each of them.
    private readonly HashSet<int> _heldKeys = new();
    private readonly List<int> _releasedKeys = new();

    public void Dispose()
    {
        _clicksQueued = false;
        _backend?.Dispose();
        _backend = null;
        if (_open)
        {
            if (_options.Sound) Audio.Close();
            RL.CloseWindow();
        }
        _open = false;
    }
}
