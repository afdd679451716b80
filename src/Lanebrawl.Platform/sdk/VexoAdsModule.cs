namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// The ads module's start-up: takes its settings, starts the mediation SDK with the key they give, and
/// takes the SDK as its ad provider once it reports itself initialised, however late that is.
/// </summary>
internal sealed class VexoAdsModule(AdNetworkSettings settings) : IVexoModule
{
    public int Priority => 5;

    public Task Initialize(Dispatcher dispatcher, CoreData coreData)
    {
        VexoAds.Settings = new VexoAdsSettings { Enabled = settings.enabled, SdkKey = settings.sdkKey };
        if (!settings.enabled)
        {
            VexoLog.LogWarning($"[VAD] Vexo Ads is switched off in {AdNetworkSettings.FileName}.", LogLevel.Minimal);
            return Task.CompletedTask;
        }
        var network = AdNetwork.Start(World.Current, settings);
        MaxSdkCallbacks.OnSdkInitializedEvent += TakeProvider;
        return Task.CompletedTask;

        void TakeProvider(MaxSdkConfiguration _)
        {
            MaxSdkCallbacks.OnSdkInitializedEvent -= TakeProvider;
            if (AdNetwork.Current != network) return;
            VexoAds.Provider = network;
            network.StartLoading();
            VexoLog.LogInfo("[VAD] Ad provider ready.");
        }
    }
}
