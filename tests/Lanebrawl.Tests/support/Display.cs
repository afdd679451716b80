namespace Lanebrawl.Tests;

/// <summary>
/// The classes that open a window on the virtual display (the process holds one window at a time, and a
/// child game's window is clicked by position): they take turns with each other, but run beside the
/// headless classes, from the start of the run.
/// </summary>
[CollectionDefinition(Name)]
public sealed class Display
{
    public const string Name = "display";
}
