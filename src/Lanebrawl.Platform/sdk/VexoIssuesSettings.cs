using System.Diagnostics;

namespace Lanebrawl.Platform.Sdk;

/// <summary>The settings of the SDK's detected-issues entry: the SDK key, a secret never shown or logged.</summary>
[DebuggerDisplay("{ToString(),nq}")]
public sealed class VexoIssuesSettings : IVexoSettingsInfo
{
    [DebuggerBrowsable(DebuggerBrowsableState.Never)]
    [SerializeField] private string _vexoSDKKey;

    public VexoIssuesSettings(string sdkKey = "") => _vexoSDKKey = sdkKey;

    public bool HasSdkKey => _vexoSDKKey.Length > 0;

    internal string SdkKey => _vexoSDKKey;

    public override string ToString() => HasSdkKey ? "VexoIssuesSettings (SDK key set)" : "VexoIssuesSettings (no SDK key)";
}
