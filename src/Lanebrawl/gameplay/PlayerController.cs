namespace Lanebrawl;

public class PlayerController
{
    public static PlayerController? Instance { get; set; }

    /// <summary>Enemies knocked out in this level.</summary>
    public int knockedEnemiesCounter;
}
