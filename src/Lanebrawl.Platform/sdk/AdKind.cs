namespace Lanebrawl.Platform.Sdk;

/// <summary>The full-screen ads the network shows.</summary>
public enum AdKind
{
    Rewarded,
    Interstitial,
}
