/*
 * Gives each test a World of its own, made current before the test body runs so that new objects
 * land in it. Time moves only when a test steps it, and Dispose shuts the world down before
 * leaving it.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

/// <summary>A fresh world on a manual clock for engine tests.</summary>
public abstract class EngineFixture : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly World World;

    protected EngineFixture()
    {
        World = new World();
        World.Current = World;
        Log.EchoToConsole = false;
    }

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    protected void RunSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public virtual void Dispose()
    {
        World.Shutdown();
        World.Leave(World);
        GC.SuppressFinalize(this);
    }
}
