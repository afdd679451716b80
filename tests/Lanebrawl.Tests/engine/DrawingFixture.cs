using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

/// <summary>An engine world on a phone-shaped screen with a main camera, each frame's drawing collected.</summary>
public abstract class DrawingFixture : EngineFixture
{
    protected readonly SceneRenderer Renderer = new(new RecordingRenderBackend());

    protected DrawingFixture()
    {
        World.Screen.width = 540;
        World.Screen.height = 960;
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        World.Draw = Renderer.Render;
    }
}
