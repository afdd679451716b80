using Xunit.Abstractions;
using Xunit.Sdk;

namespace Lanebrawl.Tests;

/// <summary>
/// Starts the longest collections first (the one of classes that take turns, the soak, the whole loop), so
/// the run does not end waiting on one of them while the other threads have nothing left.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    private static readonly string[] Long = [WholeProcess.Name, "SoakTests", "WholeLoopTests"];

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> collections) =>
        collections.OrderBy(c => Rank(c.DisplayName)).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    private static int Rank(string name)
    {
        for (int i = 0; i < Long.Length; i++)
            if (name == Long[i] || name.EndsWith("." + Long[i], StringComparison.Ordinal)) return i;
        return Long.Length;
    }
}
