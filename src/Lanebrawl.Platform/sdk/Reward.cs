namespace Lanebrawl.Platform.Sdk;

/// <summary>A reward as analytics reports it: where it came from and what it holds.</summary>
public sealed class Reward
{
    public string rewardName = "";
    public Product rewardProducts;

    public Reward(Product product) => rewardProducts = product;
}
