using Lanebrawl.Platform;

namespace Lanebrawl.Services;

/// <summary>
/// The game's module of the publisher core: hands the ads module its configuration, then holds the
/// core's start-up until the mediation SDK reports itself initialised, for at most five seconds (not at
/// all when the ads module is switched off).
/// It waits on the unscaled clock without blocking the main loop.
/// </summary>
public sealed class VexoAdsMaxInitializationGate : IVexoModule
{
    private const int MaxWaitMilliseconds = 5000;
    private const int PollMilliseconds = 100;

    public int Priority => 19;

    public async Task Initialize(Dispatcher dispatcher, CoreData coreData)
    {
        ApplyVexoAdsRemoteConfig();
        // A network switched off in its settings never starts, so it would only cost the start-up five seconds.
        if (VexoAds.Settings is { Enabled: false })
        {
            VexoLog.LogInfo("[VAD] Vexo Ads is switched off; the gate does not wait for the MAX SDK.");
            return;
        }
        int waited = 0;
        while (!MaxSdkAndroid.IsInitialized())
        {
            if (waited >= MaxWaitMilliseconds)
            {
                VexoLog.LogWarning("[VAD] MAX SDK did not finish initializing before the Vexo Ads gate timeout. VexoAds will continue with callback fallback.", LogLevel.Minimal);
                return;
            }
            await World.Current.MainLoop.WaitUnscaled(PollMilliseconds / 1000f);
            waited += PollMilliseconds;
        }
    }

    private static void ApplyVexoAdsRemoteConfig()
    {
        var config = new VexoAdsRemoteConfig();
        config.Zentrel!.Enabled = true;
        VexoAdsRemoteConfigHandler.SetRemoteConfig(config);
    }
}
