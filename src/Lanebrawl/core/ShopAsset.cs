namespace Lanebrawl;

public class ShopAsset
{
    public List<Apparel> rareGlovesOrder = new();
    public List<Apparel> rareCapsOrder = new();
}
