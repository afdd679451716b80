using Lanebrawl.Platform;

namespace Lanebrawl.Services;

/// <summary>An inert stand-in for the mediation SDK's debugger: the desktop build has none to open.</summary>
public sealed class MediatonDebugger : Component
{
    public int numberOfTapToShowDebugger;
    public bool debuggerEnabled;
    public int secretButtonTapCounter;
    public bool sdkInitialized;

    protected override void Awake() => debuggerEnabled = false;

    public void TryToShowMediationDebugger() { }

    public void ResetSecretButtonTapCounter() => secretButtonTapCounter = 0;
}
