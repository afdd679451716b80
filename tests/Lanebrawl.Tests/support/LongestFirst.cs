using Xunit.Abstractions;
using Xunit.Sdk;

namespace Lanebrawl.Tests;

/// <summary>
/// Starts the longest collections first (the window classes that take turns, the soak, the whole loop, then
/// the longest headless classes), so the run does not end waiting on one of them while the other threads
/// have nothing left. The classes that need the whole process run after all of these whatever the order.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    private static readonly string[] Long =
    [
        "SoakTests", Display.Name, "WholeLoopTests", "LevelWalkthroughTests", "ReviewAndLinksTests", "BossFightTests",
        "DailyWordTests", "CalendarTests", "BannerTests", "ResumeInterstitialTests", "ConsoleTests", "BossTrackTests",
    ];

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> collections) =>
        collections.OrderBy(c => Rank(c.DisplayName)).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    private static int Rank(string name)
    {
        for (int i = 0; i < Long.Length; i++)
            if (name == Long[i] || name.EndsWith("." + Long[i], StringComparison.Ordinal)) return i;
        return Long.Length;
    }
}
