namespace Lanebrawl.Platform.Input;

/// <summary>Keyboard key numbers: printable keys are their upper-case character codes.</summary>
public static class KeyCode
{
    public const int Space = 32;
    public const int BackQuote = 96;
    public const int Escape = 256;
    public const int Enter = 257;
    public const int Tab = 258;
    public const int Backspace = 259;
    public const int Right = 262;
    public const int Left = 263;
    public const int Down = 264;
    public const int Up = 265;
    public const int F1 = 290;
}
