namespace Lanebrawl.Devtools;

/// <summary>A public function without parameters that the action window offers as a button.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ConsoleFunctionAttribute : Attribute;

/// <summary>A field whose value the action window offers to edit.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ConsoleFieldAttribute : Attribute;

/// <summary>A public field the watch window shows with its value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DebugFieldAttribute : Attribute;
