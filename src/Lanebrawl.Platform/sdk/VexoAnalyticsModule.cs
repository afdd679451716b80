namespace Lanebrawl.Platform.Sdk;

/// <summary>The analytics module's start-up: from here on events are delivered, the queued ones first.</summary>
internal sealed class VexoAnalyticsModule : IVexoModule
{
    public Task Initialize(Dispatcher dispatcher, CoreData coreData)
    {
        VexoAnalytics.Recorder.MarkReady();
        return Task.CompletedTask;
    }
}
