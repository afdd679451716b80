namespace Lanebrawl.Platform.Sdk;

/// <summary>What an analytics event says was spent or received.</summary>
public sealed class Product
{
    public List<Item> items = new();
    public RealCurrency? realCurrency;
    public List<VirtualCurrency> virtualCurrencies = new();
}
