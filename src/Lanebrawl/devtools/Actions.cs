using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>The action window: a button for each marked function and an editor for each marked field of the live components.</summary>
public sealed class Actions : Component
{
}
