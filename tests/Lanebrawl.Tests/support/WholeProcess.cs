namespace Lanebrawl.Tests;

/// <summary>
/// The classes that need what the process has only one of (the console, the machine's time for a
/// wall-clock budget): they run one at a time, once every other class is done, with the machine to themselves
/// (see AssemblyInfo.cs).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcess
{
    public const string Name = "whole process";
}
