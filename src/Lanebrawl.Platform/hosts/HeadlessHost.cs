using System.Numerics;

namespace Lanebrawl.Platform.Hosts;

using Audio = Lanebrawl.Platform.Audio.Audio;

/// <summary>
/// Runs a world with no window and no sound, on a manual clock that advances a fixed step per frame:
/// fast, and the same every run. Pointer input is simulated in screen pixels (bottom-left origin).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly SceneRenderer? _renderer;
    private Vector2 _pointer;

    public HeadlessHost(int width = 540, int height = 960, bool draw = true)
    {
        World = new World();
        World.Current = World;
        World.Screen.width = width;
        World.Screen.height = height;
        ScreenRecorder = new RecordingRenderBackend();
        if (draw)
        {
            _renderer = new SceneRenderer(ScreenRecorder);
            World.Draw = _renderer.Render;
        }
        Application.UrlOpener = url => Log.Info($"open url: {url}");
        Application.ClipboardWriter = null;
        Audio.Backend = Sound;
    }

    public World World { get; }

    /// <summary>What the session would have played.</summary>
    public SilentAudioBackend Sound { get; } = new();

    /// <summary>What the last frame showed.</summary>
    public RecordingRenderBackend ScreenRecorder { get; }

    public RenderList? LastFrame => _renderer?.LastFrame;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameTime);
    }

    public void RunSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Round(seconds / FrameTime)));

    /// <summary>Steps until the condition holds; false if it did not within the time (game seconds at scale 1).</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        int frames = (int)MathF.Ceiling(timeoutSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            World.Step(FrameTime);
        }
        return condition();
    }

    public void PointerDown(float x, float y, int pointer = 0)
    {
        if (pointer == 0) _pointer = new Vector2(x, y);
        World.Input.QueuePointer(pointer, true, new Vector2(x, y));
    }

    public void PointerMove(float x, float y, int pointer = 0)
    {
        if (pointer == 0) _pointer = new Vector2(x, y);
        World.Input.QueuePointer(pointer, true, new Vector2(x, y));
    }

    public void PointerUp(int pointer = 0)
    {
        World.Input.QueuePointer(pointer, false, pointer == 0 ? _pointer : Vector2.Zero);
    }

    /// <summary>Press, one frame, release, one frame.</summary>
    public void Tap(float x, float y)
    {
        PointerDown(x, y);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>Turns the mouse wheel by some notches (positive: up) where the pointer is.</summary>
    public void Scroll(float notches) => World.Input.QueueScroll(new Vector2(0, notches));

    /// <summary>Moves the held primary pointer to (x, y) in even steps over the given seconds.</summary>
    public void DragTo(float x, float y, float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / FrameTime));
        var from = _pointer;
        var to = new Vector2(x, y);
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / frames);
            PointerMove(p.X, p.Y);
            Step();
        }
    }

    /// <summary>The app goes to the background or returns.</summary>
    public void SetPaused(bool paused) => World.SetApplicationPaused(paused);

    public void Dispose()
    {
        World.Shutdown();
        World.Leave(World);
    }
}
