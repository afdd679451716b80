namespace Lanebrawl;

public enum PowerupType
{
    feverMode = 0,
}
