namespace Lanebrawl.Platform.Sdk;

/// <summary>The mediation SDK's state as the app may poll it.</summary>
public static class MaxSdkAndroid
{
    public static bool IsInitialized() => AdNetwork.IsInitialized;
}
