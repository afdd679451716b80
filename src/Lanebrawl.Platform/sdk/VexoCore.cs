namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// The publisher core: starts its own modules (analytics, ads) and the ones the game adds, in batches
/// of equal priority, lowest first, all on the main loop. A module that fails is logged and the start-up
/// goes on: the app waits on the core behind its splash screen, so a core that never finished would
/// leave the player on the splash for good.
/// </summary>
public static class VexoCore
{
    private static readonly WorldLocal<bool> Started = new();

    /// <summary>True once every module of the batches has finished starting.</summary>
    private static readonly WorldLocal<bool> IsInitializedLocal = new();
    public static bool IsInitialized { get => IsInitializedLocal.Value; private set => IsInitializedLocal.Value = value; }

    /// <summary>Raised once, when the core has started all its modules.</summary>
    private static readonly WorldLocal<Action?> Initialized = new();
    public static event Action? OnInitialized { add => Initialized.Value += value; remove => Initialized.Value -= value; }

    /// <summary>Starts the core in the world's main loop; its first batch runs in the next frame.</summary>
    public static void Start(World world, IEnumerable<IVexoModule> gameModules)
    {
        if (Started.Value)
        {
            VexoLog.LogWarning("[VXC] The core is already started; ignoring the second start.", LogLevel.Minimal);
            return;
        }
        Started.Value = true;
        VexoUserData.Load();
        // The ads module's settings are read (or first written) here with the user data, before the first
        // frame rather than in it: a host may start the core while its window opens.
        var modules = new List<IVexoModule> { new VexoAnalyticsModule(), new VexoAdsModule(AdNetworkSettings.Load()), new PrivacyPolicyUpdateManager() };
        modules.AddRange(gameModules);
        var dispatcher = new Dispatcher(world.MainLoop);
        var coreData = new CoreData(Application.version, DataFolder.Path);
        world.MainLoop.Post(() => _ = RunAsync(modules, dispatcher, coreData));
    }

    private static async Task RunAsync(List<IVexoModule> modules, Dispatcher dispatcher, CoreData coreData)
    {
        try
        {
            var batches = modules.Where(static m => !m.IsPostInitialize).GroupBy(static m => m.Priority).OrderBy(static b => b.Key);
            foreach (var batch in batches)
            {
                // The whole batch starts before any of it is awaited; each module is told as soon as it is ready.
                var finishing = batch.Select(m => Finish(m, StartModule(m, dispatcher, coreData))).ToList();
                foreach (var done in finishing) await done;
            }
        }
        catch (Exception e)
        {
            Log.Error($"[VXC] The core's start-up broke off: {e.Message}");
        }
        IsInitialized = true;
        VexoLog.LogInfo("[VXC] Core initialized.");
        foreach (var handler in Initialized.Value?.GetInvocationList() ?? [])
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Log.Exception(e); }
        }
        foreach (var module in modules.Where(static m => m.IsPostInitialize))
            _ = Finish(module, StartModule(module, dispatcher, coreData));
    }

    private static Task StartModule(IVexoModule module, Dispatcher dispatcher, CoreData coreData)
    {
        try { return module.Initialize(dispatcher, coreData) ?? Task.CompletedTask; }
        catch (Exception e) { return Task.FromException(e); }
    }

    private static async Task Finish(IVexoModule module, Task task)
    {
        try
        {
            await task;
            module.OnInitialize();
        }
        catch (Exception e)
        {
            Log.Error($"[VXC] Module {module.GetType().Name} failed to initialize: {e.Message}");
        }
    }

    /// <summary>Handlers waiting for the core (tests check that nothing was left subscribed).</summary>
    internal static int InitializedHandlerCount => Initialized.Value?.GetInvocationList().Length ?? 0;

    /// <summary>Forgets the run: the core, its modules' state and what the stand-ins recorded.</summary>
    internal static void ResetForTests()
    {
        PrivacyPolicyUpdateManager.ResetForTests();
        Started.Value = false;
        IsInitialized = false;
        Initialized.Value = null;
        VexoLog.Level = LogLevel.Normal;
        VexoUserData.Reset();
        VexoAds.Reset();
        VexoAdsRemoteConfigHandler.Reset();
        AdNetwork.Reset();
        MaxSdkCallbacks.Reset();
        VexoAnalytics.Recorder.Reset();
        GameAnalytics.Reset();
    }
}
