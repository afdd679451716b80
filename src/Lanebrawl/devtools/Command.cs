using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>One console command: its trigger (lower case), how many parameters it takes, and what it does.</summary>
public sealed class Command(string trigger, int minParameters, int maxParameters, Action<string[]> action)
{
    public string trigger { get; } = trigger.ToLowerInvariant();
    public int minParameters { get; } = minParameters;
    public int maxParameters { get; } = maxParameters;

    /// <summary>Runs the command when the count fits; a wrong count or a failure inside it is logged as an error.</summary>
    public void ExecuteCommand(string[] parameters, string errorColor)
    {
        int n = parameters.Length;
        if (n < minParameters || n > maxParameters)
        {
            Log.Error(minParameters == maxParameters
                ? string.Format(CultureInfo.InvariantCulture, "<color={0}>ERROR: {1} requires exactly {2} parameter{3}</color>",
                    errorColor, trigger, minParameters, minParameters >= 2 ? "s" : "")
                : string.Format(CultureInfo.InvariantCulture, "<color={0}>ERROR: {1} requires between {2} and {3} parameters</color>",
                    errorColor, trigger, minParameters, maxParameters));
            return;
        }
        try
        {
            action(parameters);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidOperationException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "<color={0}>ERROR: {1}: {2}</color>", errorColor, trigger, e.Message));
        }
    }
}
