using System.Collections;
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>The overlay's strip of version, resolution and frame rate; the rate is read twice a second.</summary>
public sealed class KorvoInfo : Component
{
    [SerializeField] private UIText? fpsText;
    [SerializeField] private UIText? versionText;
    [SerializeField] private UIText? resolutionText;

    protected override void Awake()
    {
        if (versionText is not null) versionText.text = "v. " + Application.version;
        if (resolutionText is not null)
            resolutionText.text = Screen.width.ToString(CultureInfo.InvariantCulture) + "x" + Screen.height.ToString(CultureInfo.InvariantCulture);
        StartCoroutine(ShowFps());
    }

    private IEnumerator ShowFps()
    {
        var wait = new WaitForSecondsRealtime(0.5f);
        while (true)
        {
            // Only while the strip is on screen: a hidden overlay costs the game's frames nothing.
            if (fpsText is not null && KorvoDebugger.instance is { showing: true })
            {
                float dt = Time.unscaledDeltaTime;
                fpsText.text = "FPS: " + (dt > 0 ? 1f / dt : 0f).ToString("0", CultureInfo.InvariantCulture);
            }
            yield return wait;
        }
    }
}
