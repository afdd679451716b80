namespace Lanebrawl;

public static class Program
{
    public static int Main(string[] args)
    {
        GameContent.RegisterComponents();
        return 0;
    }
}
