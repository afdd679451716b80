/*
 * Checks how VexoIssuesProvider keeps its settings object and that the SDK key stays out of
 * printed text. The first test follows one provider through creation, Init, accepted, refused and
 * null settings, telling instances apart by reference. The second looks for the key in ToString
 * results and in the log lines of a simulated network started with it.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Services;

/// <summary>The SDK settings panel's detected-issues entry, and the SDK key kept out of every text the SDK prints.</summary>
public sealed class IssuesProviderTests : IDisposable
{
    private const string Key = "k3y-0f-th3-sdk-9f8e7d";

    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The interface demands no members, so this empty type is enough to be settings of the wrong
    /// kind.
    /// </summary>
    private sealed class OtherSettings : IVexoSettingsInfo;

    [Fact]
    public void The_provider_holds_its_own_settings_refuses_others_and_clears_on_none()
    {
        var provider = new VexoIssuesProvider();
        Assert.Equal("Detected Issues", provider.Name);
        var made = Assert.IsType<VexoIssuesSettings>(provider.GetSettings());
        Assert.False(made.HasSdkKey);
        // Repeated reads give the same instance; only Init, checked next, replaces it.
        Assert.Same(made, provider.GetSettings());
        provider.Init();
        Assert.NotSame(made, provider.GetSettings());

        var given = new VexoIssuesSettings(Key);
        provider.ApplySettings(given);
        Assert.Same(given, provider.GetSettings());
        provider.ApplySettings(new OtherSettings());
        Assert.Same(given, provider.GetSettings());
        // Single also proves that applying the valid settings above logged no error.
        var refused = Assert.Single(_game.Errors);
        Assert.Equal("Detected Issues: settings of type OtherSettings are not VexoIssuesSettings; the settings are left as they were", refused);
        provider.ApplySettings(null);
        var fresh = Assert.IsType<VexoIssuesSettings>(provider.GetSettings());
        Assert.NotSame(given, fresh);
        Assert.False(fresh.HasSdkKey);
    }

    [Fact]
    public void No_text_of_the_sdk_shows_the_key()
    {
        var settings = new VexoIssuesSettings(Key);
        Assert.True(settings.HasSdkKey);
        Assert.Equal(Key, settings.SdkKey);
        Assert.Equal("VexoIssuesSettings (SDK key set)", settings.ToString());
        Assert.Equal("VexoIssuesSettings (no SDK key)", new VexoIssuesSettings().ToString());
        Assert.DoesNotContain(Key, new MaxSdkConfiguration(Key, 0.5f).ToString());
        // Two configurations with equal values compare equal, even though their text leaves the
        // key out.
        Assert.Equal(new MaxSdkConfiguration(Key, 0.5f), new MaxSdkConfiguration(Key, 0.5f));

        // The simulated network started with a key says it has one, and which is never written.
        AdNetwork.Start(_game.World, new AdNetworkSettings { sdkKey = Key });
        _game.Host.Step(3);
        List<string> lines;
        // The list is copied under its lock, so the checks below run on a snapshot that later
        // logging cannot change.
        lock (_game.Logged) lines = _game.Logged.Select(l => l.Message).ToList();
        // Finding this line first proves the start was logged, so the missing key below is not
        // just the result of an empty log.
        Assert.Contains("ad network: starting with the SDK key from its settings", lines);
        Assert.DoesNotContain(lines, l => l.Contains(Key, StringComparison.Ordinal));
    }
}
