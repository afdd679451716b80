namespace Lanebrawl.Platform.Sdk;

/// <summary>Money paid in an analytics product.</summary>
public sealed class RealCurrency
{
    public string realCurrencyType = "";
    public double realCurrencyAmount;
}
