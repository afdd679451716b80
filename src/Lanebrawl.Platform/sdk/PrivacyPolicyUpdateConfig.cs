namespace Lanebrawl.Platform.Sdk;

/// <summary>The remote record under "privacyPolicy": a one-time notice of an updated privacy policy.</summary>
public sealed class PrivacyPolicyUpdateConfig
{
    public bool Enable;
    public string Id = "";
    public Dictionary<string, string>? Header;
    public Dictionary<string, string>? Details;
    public Dictionary<string, string>? ViewPolicyButton;
    public string Url = "";
    /// <summary>The first day the notice applies, "yyyy-MM-dd".</summary>
    public string Date = "";
}
