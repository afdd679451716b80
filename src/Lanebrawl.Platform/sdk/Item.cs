namespace Lanebrawl.Platform.Sdk;

/// <summary>One item of an analytics product: what it is and how many.</summary>
public sealed class Item
{
    public string itemName = "";
    public string itemType = "";
    public double itemAmount;

    public Item() { }

    public Item(string name, double amount)
    {
        itemName = name;
        itemAmount = amount;
    }
}
