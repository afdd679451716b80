namespace Lanebrawl;

/// <summary>The time stamps the interstitials share with the app-resume splash.</summary>
public static class InterOpenImplementation
{
    /// <summary>Unscaled time when the last interstitial of any kind closed; 0 until one has.</summary>
    public static float lastInterstitialShowTime;

    /// <summary>The app comes back from an interstitial, not from the background.</summary>
    public static bool isReturnedFromInter;

    internal static void ResetForTests()
    {
        lastInterstitialShowTime = 0f;
        isReturnedFromInter = false;
    }
}
