namespace Lanebrawl.Platform.Diagnostics;

/// <summary>Seconds since the process started, for the log lines that say how long start-up took.</summary>
public static class ProcessClock
{
    private static readonly DateTime Started = StartTime();

    private static DateTime StartTime()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.StartTime;
    }

    public static double Seconds => (DateTime.Now - Started).TotalSeconds;
}
