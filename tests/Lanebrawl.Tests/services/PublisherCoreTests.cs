/*
 * Covers the publisher core's start order, the gate that waits for the mediation SDK, and what the
 * ads module does when it cannot serve. Time moves only as the harness host steps frames, so waits
 * of seconds are measured on World.Clock. The gate and refusal tests call their classes directly,
 * the batch test feeds VexoCore.Start with Probe modules that write to a shared journal, and the
 * last test boots the whole game. Log lines are compared by their full text through Count.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Services;

/// <summary>The publisher core's start-up, the ads start gate and the ads module's refusals, on the manual clock.</summary>
public sealed class PublisherCoreTests : IDisposable
{
    private const string GateTimeout =
        "[VAD] MAX SDK did not finish initializing before the Vexo Ads gate timeout. VexoAds will continue with callback fallback.";

    private readonly GameHarness _game = new();

    private World World => _game.World;

    public void Dispose() => _game.Dispose();

    private int Count(LogType type, string message)
    {
        // The list is locked while it is counted, since an entry added meanwhile would break the
        // enumeration.
        lock (_game.Logged) return _game.Logged.Count(l => l.Type == type && l.Message == message);
    }

    /// <summary>
    /// The wait is the network's own delay, capped at 5 s: 0 s and 2.3 s pass without a warning,
    /// and a network that fails to start costs the full 5 s and one warning.
    /// </summary>
    [Theory]
    [InlineData("ready at once", 0f, false, 0.0, 0)]
    [InlineData("ready at 2300 ms", 2.3f, false, 2.3, 0)]
    [InlineData("never ready", 0f, true, 5.0, 1)]
    public void The_gate_holds_the_core_until_the_mediation_sdk_is_ready_for_at_most_five_seconds(
        string _, float initDelay, bool initFails, double expectedSeconds, int warnings)
    {
        // The gate keeps real time: a paused game must not stretch the start-up.
        World.Clock.TimeScale.Base = 0f;
        AdNetwork.Start(World, new AdNetworkSettings { initDelaySeconds = initDelay, initFails = initFails });
        // This frame lets a network without delay become ready before the gate is asked, which is
        // what the first row needs to finish inside the call.
        _game.Host.Step();
        Task? gate = null;
        bool doneInsideCall = false;
        double started = 0;
        // The gate is started from the main loop, and the start time is read in the same callback,
        // so the frame that runs it does not count as waiting. The callback has run by the end of
        // the first Step below, so gate is set when the loop reads it.
        World.MainLoop.Post(() =>
        {
            started = World.Clock.unscaledTimeAsDouble;
            gate = new VexoAdsMaxInitializationGate().Initialize(null!, null!);
            doneInsideCall = gate.IsCompleted;
        });

        double? doneAfter = null;
        // The frame limit turns a gate that never finishes into a failed assertion instead of an
        // endless loop.
        for (int frame = 0; frame < 600 && doneAfter is null; frame++)
        {
            _game.Host.Step();
            if (gate!.IsCompleted) doneAfter = World.Clock.unscaledTimeAsDouble - started;
        }

        // A timeout also ends in success, not in a fault, so the core can carry on without the
        // SDK.
        Assert.True(gate!.IsCompletedSuccessfully);
        Assert.Equal(expectedSeconds == 0, doneInsideCall);
        // Completion is noticed only after a whole frame, so it may seem up to one frame late;
        // 1e-4 absorbs rounding.
        Assert.InRange(doneAfter!.Value, expectedSeconds - 1e-4, expectedSeconds + HeadlessHost.FrameTime + 1e-4);
        Assert.Equal(warnings, Count(LogType.Warning, GateTimeout));
        Assert.Contains("\"Enabled\":true", PlayerPrefs.GetString(VexoAdsRemoteConfigHandler.PreferenceKey));
    }

    /// <summary>
    /// Records when it is started and when it is reported ready. Without a start function it
    /// completes at once; with one it can stay pending, throw inside the call or return a faulted
    /// task.
    /// </summary>
    private sealed class Probe(string name, int priority, List<string> journal, Func<Task>? start = null, bool post = false) : IVexoModule
    {
        public int Priority => priority;

        public bool IsPostInitialize => post;

        public Task Initialize(Dispatcher dispatcher, CoreData coreData)
        {
            journal.Add("start " + name);
            return start?.Invoke() ?? Task.CompletedTask;
        }

        public void OnInitialize() => journal.Add("ready " + name);
    }

    [Fact]
    public void The_core_starts_its_modules_in_batches_lowest_first_and_finishes_on_the_main_loop_though_modules_fail()
    {
        AdNetworkSettings.Override = new AdNetworkSettings { initFails = true };
        var journal = new List<string>();
        // Its continuations may run on the thread that calls SetResult, so the core itself has to
        // bring the work back to the main loop.
        var slow = new TaskCompletionSource();
        int mainThread = Environment.CurrentManagedThreadId;
        int initialisedOn = -1;
        int initialisedCount = 0;
        VexoCore.OnInitialized += () =>
        {
            initialisedOn = Environment.CurrentManagedThreadId;
            initialisedCount++;
            journal.Add("core initialised");
        };
        // The list is out of order on purpose: the batches must come out as 3, 7, 30, and the post
        // module runs after them all despite its priority of 1.
        VexoCore.Start(World,
        [
            new Probe("last", 30, journal),
            new Probe("slow", 3, journal, () => slow.Task),
            new Probe("quick", 3, journal),
            new Probe("throws", 7, journal, () => throw new InvalidOperationException("no service")),
            new Probe("faults", 7, journal, () => Task.FromException(new TimeoutException("too late"))),
            new Probe("after", 1, journal, post: true),
        ]);

        _game.Host.Step(10);
        // Both modules of priority 3 start together and the quick one is ready on its own, but no
        // module of priority 7 starts while the slow one is pending.
        Assert.Equal(["start slow", "start quick", "ready quick"], journal);
        Assert.False(VexoCore.IsInitialized);

        // The slow module finishes on a worker thread: the core goes on in the main loop's next frame.
        var worker = new Thread(() => slow.SetResult());
        worker.Start();
        worker.Join();
        // The worker has ended, so anything the core ran on that thread would already be in the
        // journal.
        Assert.Equal(3, journal.Count);
        _game.Host.Step();

        // The two failing modules have a start entry but no ready entry, and the batch after them
        // still runs. The core counts as initialised before the post module starts.
        Assert.Equal(
            ["start slow", "start quick", "ready quick", "ready slow", "start throws", "start faults", "start last", "ready last", "core initialised", "start after", "ready after"],
            journal);
        Assert.True(VexoCore.IsInitialized);
        Assert.Equal((1, mainThread), (initialisedCount, initialisedOn));
        // The line names the module by its type and ends with the exception's message, the same
        // for a throw inside the call as for a faulted task.
        Assert.Equal(1, Count(LogType.Error, "[VXC] Module Probe failed to initialize: no service"));
        Assert.Equal(1, Count(LogType.Error, "[VXC] Module Probe failed to initialize: too late"));
        _game.Host.Step(60);
        Assert.Equal(1, initialisedCount);
    }

    [Theory]
    [InlineData("no settings", LogType.Error, "[VAD] Settings are null. VexoAds may not be initialized.")]
    [InlineData("switched off", LogType.Warning, "[VAD] Vexo Ads is not enabled.")]
    [InlineData("still starting", LogType.Warning, "[VAD] Vexo Ads is still initializing. Ad request ignored.")]
    public void A_show_request_the_ads_module_cannot_serve_is_refused_with_its_line_and_never_answered(string state, LogType type, string line)
    {
        // The first state leaves the settings null. The third enables them, but no core has been
        // started, so the module is still waiting to be initialised.
        if (state != "no settings") VexoAds.Settings = new VexoAdsSettings { Enabled = state != "switched off" };
        int answers = 0;
        void Answer() => answers++;

        bool[] results =
        [
            VexoAds.TryShowRewarded("revive", Answer, Answer),
            VexoAds.TryShowInterstitial("interstitial", Answer),
            VexoAds.TryShowInterOpen("inter_open", Answer),
            VexoAds.ShowBanner(),
        ];
        // Hiding a banner is not a request, so it must add no line to the log.
        int linesBefore = _game.Logged.Count;
        VexoAds.HideBanner();
        Assert.Equal(linesBefore, _game.Logged.Count);
        // Leaves time for a late callback, which would show up in answers.
        _game.Host.RunSeconds(3f);

        Assert.All(results, Assert.False);
        // One line for each of the four requests above.
        Assert.Equal(4, Count(type, line));
        Assert.Equal(0, answers);
        Assert.False(VexoAds.IsRewardedReady || VexoAds.IsInterstitialReady);
    }

    [Fact]
    public void An_incomplete_ads_configuration_is_ignored_and_the_stored_one_stays()
    {
        // A new configuration already has a Zentrel part, so this one is complete and is stored.
        var first = new VexoAdsRemoteConfig();
        first.Zentrel!.Enabled = true;
        VexoAdsRemoteConfigHandler.SetRemoteConfig(first);
        string stored = PlayerPrefs.GetString(VexoAdsRemoteConfigHandler.PreferenceKey);

        VexoAdsRemoteConfigHandler.SetRemoteConfig(new VexoAdsRemoteConfig { Zentrel = null });
        VexoAdsRemoteConfigHandler.SetRemoteConfig(null);

        Assert.Equal(stored, PlayerPrefs.GetString(VexoAdsRemoteConfigHandler.PreferenceKey));
        // The handler keeps the very object it was given, so a later change to it would show
        // through Current.
        Assert.Same(first, VexoAdsRemoteConfigHandler.Current);
        Assert.Equal(2, Count(LogType.Warning,
            "[VAD] SetRemoteConfig was passed a null or incomplete config, ignoring it. Zentrel stays on the last config it received"));
    }

    [Theory]
    [InlineData(3f, false, true, 3.0)]
    [InlineData(0f, true, true, 5.0)]
    // Switched off, the network never starts: the gate has nothing to wait for, and the splash logo's moment is all.
    [InlineData(3f, true, false, 0.8)]
    public void The_game_scene_becomes_active_only_once_the_publisher_core_is_initialised(float initDelay, bool initFails, bool enabled, double activeAfter)
    {
        _game.Boot(new AdNetworkSettings { initDelaySeconds = initDelay, initFails = initFails, enabled = enabled });
        double start = World.Clock.unscaledTimeAsDouble;
        bool activeBeforeCore = false;

        bool reached = _game.Host.RunUntil(() =>
        {
            // The flag is gathered over the polled frames, so an activation that came too early is
            // still caught at the end.
            activeBeforeCore |= World.Scenes.activeSceneIndex == GameBoot.GameScene && !VexoCore.IsInitialized;
            return World.Scenes.activeSceneIndex == GameBoot.GameScene;
        }, 10f);

        Assert.True(reached);
        Assert.False(activeBeforeCore);
        Assert.InRange(World.Clock.unscaledTimeAsDouble - start, activeAfter, activeAfter + 0.2);
        // The game's ad code reads the built-in tunables from its first frame.
        Assert.Equal(3, VodozoRemoteConfigs.ads_inter_minLevel);
        // Only an enabled network that fails makes the gate run into its timeout.
        Assert.Equal(initFails && enabled ? 1 : 0, Count(LogType.Warning, GateTimeout));
    }
}
