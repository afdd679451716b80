namespace Lanebrawl.Platform.Sdk;

/// <summary>The publisher core's way onto the main loop, handed to every module it starts.</summary>
public sealed class Dispatcher
{
    private readonly MainLoop _loop;

    internal Dispatcher(MainLoop loop) => _loop = loop;

    /// <summary>Runs the action on the main loop in the next frame; safe from any thread.</summary>
    public void Post(Action action) => _loop.Post(action);

    public bool IsMainThread => _loop.IsMainThread;
}
