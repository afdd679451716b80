namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// The simulated ad mediation network: it initialises after a delay, loads one rewarded video and one
/// interstitial at a time (each load takes its time and brings an ad only with fill), shows a loaded ad
/// as a full-screen overlay and loads the next one when it closes, and shows the banner strip. All its
/// timing is on the unscaled clock and all its answers come on the main loop, never inside the call
/// that asked. How it behaves is set by <see cref="AdNetworkSettings"/>.
/// </summary>
internal sealed class AdNetwork
{
    private enum SlotState
    {
        Empty,
        Loading,
        Ready,
        Showing,
    }

    private sealed class Slot(AdKind kind)
    {
        public AdKind Kind { get; } = kind;
        public SlotState State;
    }

    // How long a show that fails takes to say so.
    private const float ShowAttemptSeconds = 0.25f;

    private static readonly WorldLocal<AdNetwork?> CurrentNetwork = new();

    private readonly World _world;
    private readonly AdNetworkSettings _settings;
    private readonly Slot _rewarded = new(AdKind.Rewarded);
    private readonly Slot _interstitial = new(AdKind.Interstitial);
    private bool _initialized;
    private bool _loadingStarted;
    private AdOverlay? _overlay;
    private AdBanner? _banner;
    private bool _bannerWanted;
    private bool _bannerLoaded;
    private bool _bannerLoading;

    private AdNetwork(World world, AdNetworkSettings settings)
    {
        _world = world;
        _settings = settings;
    }

    internal static AdNetwork? Current => CurrentNetwork.Value;

    public static bool IsInitialized => CurrentNetwork.Value?._initialized ?? false;

    // Timers of a network that a reset replaced must not touch the new one.
    private bool Live => ReferenceEquals(this, CurrentNetwork.Value);

    /// <summary>Starts the network in the world; it reports itself initialised after the set delay.</summary>
    internal static AdNetwork Start(World world, AdNetworkSettings settings)
    {
        var network = new AdNetwork(world, settings);
        CurrentNetwork.Value = network;
        network.Initialise();
        return network;
    }

    private void Initialise()
    {
        Log.Info(_settings.sdkKey.Length == 0 ? "ad network: starting without an SDK key" : "ad network: starting with the SDK key from its settings");
        if (_settings.initFails)
        {
            Log.Warning($"ad network: initialisation will not finish ({AdNetworkSettings.FileName} sets initFails)");
            return;
        }
        _world.MainLoop.After(_settings.initDelaySeconds, () =>
        {
            if (!Live) return;
            _initialized = true;
            Log.Info("ad network: initialised");
            MaxSdkCallbacks.RaiseSdkInitialized(new MaxSdkConfiguration(_settings.sdkKey, _settings.initDelaySeconds));
        });
    }

    /// <summary>Starts loading the full-screen ads (once the ads module has its provider).</summary>
    public void StartLoading()
    {
        if (_loadingStarted) return;
        _loadingStarted = true;
        Load(_rewarded);
        Load(_interstitial);
    }

    private Slot SlotOf(AdKind kind) => kind == AdKind.Rewarded ? _rewarded : _interstitial;

    public bool IsReady(AdKind kind) => _initialized && SlotOf(kind).State == SlotState.Ready && _overlay is null;

    private void Load(Slot slot)
    {
        slot.State = SlotState.Loading;
        _world.MainLoop.After(_settings.loadSeconds, () =>
        {
            if (!Live || slot.State != SlotState.Loading) return;
            if (_settings.fill)
            {
                slot.State = SlotState.Ready;
                return;
            }
            slot.State = SlotState.Empty;
            Log.Info($"ad network: no fill for a {slot.Kind} ad, trying again in {_settings.retrySeconds} s");
            _world.MainLoop.After(_settings.retrySeconds, () =>
            {
                if (Live && slot.State == SlotState.Empty) Load(slot);
            });
        });
    }

    /// <summary>
    /// Shows a loaded ad. True: onClosed will run once, on the main loop, when it closes (for a rewarded
    /// video onRewarded runs first, once the video has played to its end). False: nothing is shown and nothing will run.
    /// </summary>
    public bool Show(AdKind kind, string placement, Action? onRewarded, Action? onClosed)
    {
        if (!IsReady(kind)) return false;
        var slot = SlotOf(kind);
        slot.State = SlotState.Showing;
        if (_settings.showFails)
        {
            // The failed ad is spent at once and the next one loads; the failure itself is told a moment later.
            Log.Warning($"ad network: the {kind} ad for {placement} failed to show");
            Load(slot);
            _world.MainLoop.After(ShowAttemptSeconds, () => onClosed?.Invoke());
            return true;
        }
        float seconds = kind == AdKind.Rewarded ? _settings.rewardedSeconds : _settings.interstitialSeconds;
        _overlay = AdOverlay.Open(_world, kind, placement, seconds, kind == AdKind.Rewarded ? onRewarded : null, () =>
        {
            if (!Live) return;
            _overlay = null;
            Load(slot);
        }, onClosed);
        return true;
    }

    /// <summary>Asks for the banner: it shows once loaded (and with fill), until hidden.</summary>
    public bool ShowBanner()
    {
        _bannerWanted = true;
        if (_bannerLoaded) ShowStrip();
        else if (!_bannerLoading) LoadBanner();
        return true;
    }

    public void HideBanner()
    {
        _bannerWanted = false;
        if (_banner is not null && !_banner.IsDestroyed) _banner.gameObject.SetActive(false);
    }

    private void LoadBanner()
    {
        _bannerLoading = true;
        _world.MainLoop.After(_settings.loadSeconds, () =>
        {
            if (!Live) return;
            _bannerLoading = false;
            if (_settings.fill)
            {
                _bannerLoaded = true;
                if (_bannerWanted) ShowStrip();
            }
            else if (_bannerWanted)
            {
                _world.MainLoop.After(_settings.retrySeconds, () =>
                {
                    if (Live && _bannerWanted && !_bannerLoaded && !_bannerLoading) LoadBanner();
                });
            }
        });
    }

    private void ShowStrip()
    {
        if (_banner is null || _banner.IsDestroyed) _banner = AdBanner.Open(_world);
        else _banner.gameObject.SetActive(true);
    }

    private ConsentSheet? _consent;

    /// <summary>The network has a consent sheet to show (it is up and its settings bring one).</summary>
    public bool HasConsentFlow => _initialized && _settings.consentFlow;

    /// <summary>
    /// Shows the consent sheet over the game; <paramref name="onCompleted"/> runs once, on the main loop,
    /// with no error when the player answered, or with the error that kept the sheet away.
    /// </summary>
    public void ShowConsent(Action<MaxCmpError?> onCompleted)
    {
        if (!HasConsentFlow || _settings.consentFails || _consent is not null)
        {
            var error = !HasConsentFlow ? new MaxCmpError(MaxCmpError.ErrorCode.IntegrationError, "No consent platform is set up")
                : _consent is not null ? new MaxCmpError(MaxCmpError.ErrorCode.FormAlreadyShowing, "The consent sheet is already showing")
                : new MaxCmpError(MaxCmpError.ErrorCode.FormUnavailable, "The consent sheet could not be loaded");
            _world.MainLoop.Post(() => onCompleted(error));
            return;
        }
        _consent = ConsentSheet.Open(_world, answer =>
        {
            _consent = null;
            Log.Info($"ad network: consent answered: {(answer ? "accepted" : "declined")}");
            _world.MainLoop.Post(() => onCompleted(null));
        });
    }

    internal static void Reset() => CurrentNetwork.Value = null;
}
