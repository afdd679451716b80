namespace Lanebrawl;

public class GameDesignAsset
{
    /// <summary>A level whose index + 1 is a multiple of this is a bonus level.</summary>
    public int bossFightInputIterator = 5;
}
