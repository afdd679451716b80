namespace Lanebrawl.Tests;

/// <summary>
/// The classes that need what the process has only one of: they run one at a time, once the classes
/// that run side by side are done, with the machine to themselves (see AssemblyInfo.cs).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcess
{
    public const string Name = "whole process";
}
