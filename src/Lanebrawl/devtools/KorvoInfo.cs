using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>The overlay's strip of version, resolution and frame rate; the rate is read twice a second.</summary>
public sealed class KorvoInfo : Component
{
    [SerializeField] private UIText? fpsText;
    [SerializeField] private UIText? versionText;
    [SerializeField] private UIText? resolutionText;

    private float nextRead;

    protected override void Awake()
    {
        if (versionText is not null) versionText.text = "v. " + Application.version;
        if (resolutionText is not null)
            resolutionText.SetText($"{Screen.width}x{Screen.height}");
    }

    protected override void Update()
    {
        // Only while the strip is on screen: a hidden overlay costs the game's frames nothing.
        if (fpsText is null || KorvoDebugger.instance is not { showing: true }) return;
        if (Time.unscaledTime < nextRead) return;
        nextRead = Time.unscaledTime + 0.5f;
        float dt = Time.unscaledDeltaTime;
        fpsText.SetText($"FPS: {(dt > 0 ? 1f / dt : 0f):0}");
    }
}
