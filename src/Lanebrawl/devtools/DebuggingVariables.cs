using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>The watch window: each marked public field of the live components with its value.</summary>
public sealed class DebuggingVariables : Component
{
    public void LoadData()
    {
    }
}
