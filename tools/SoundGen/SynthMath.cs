namespace Lanebrawl;

/// <summary>
/// Sine and exponent from plain arithmetic only, so the clips come out the same bytes on every
/// machine and runtime (the library functions may differ in the last bit).
/// </summary>
internal static class SynthMath
{
    public const double Pi = 3.141592653589793;
    public const double TwoPi = 6.283185307179586;
    private const double Ln2 = 0.6931471805599453;

    public static double Sin(double x)
    {
        x -= TwoPi * Math.Floor(x / TwoPi + 0.5);
        if (x > Pi / 2) x = Pi - x;
        else if (x < -Pi / 2) x = -Pi - x;
        double x2 = x * x;
        return x * (1 - x2 / 6 * (1 - x2 / 20 * (1 - x2 / 42 * (1 - x2 / 72 * (1 - x2 / 110 * (1 - x2 / 156 * (1 - x2 / 210)))))));
    }

    public static double Exp(double x)
    {
        if (x < -700) return 0;
        double k = Math.Floor(x / Ln2 + 0.5);
        double r = x - k * Ln2;
        double sum = 1, term = 1;
        for (int i = 1; i <= 13; i++)
        {
            term *= r / i;
            sum += term;
        }
        return Math.ScaleB(sum, (int)k);
    }

    /// <summary>The frequency ratio of a number of semitones.</summary>
    public static double Semitones(double n) => Exp(n * Ln2 / 12);
}
