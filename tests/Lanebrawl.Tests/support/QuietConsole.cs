using System.Runtime.CompilerServices;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

internal static class QuietConsole
{
    // The console is the process's: with classes side by side, no test's log may land in another's capture.
    [ModuleInitializer]
    internal static void Start() => Log.EchoToConsole = false;
}
