namespace Lanebrawl.Platform.Sdk;

/// <summary>An in-game currency in an analytics product.</summary>
public sealed class VirtualCurrency
{
    public string virtualCurrencyName = "";
    public string virtualCurrencyType = "";
    public double virtualCurrencyAmount;
}
