namespace Lanebrawl.Core;

public partial class Custom_Max_AB_Test
{
    /// <summary>The remote test variables.</summary>
    public enum RemoteConfigVariable
    {
        biggerTextStyle = 0,
    }
}
