using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The publisher's links: five buttons that open their pages in the desktop's browser, and a label in the
/// system language. Only absolute https addresses are opened.
/// </summary>
public sealed class VexoConnect : Component
{
    public string facebookUrl = "";
    public string twitterUrl = "";
    public string instaUrl = "";
    public string youTubeUrl = "";
    public string vexoUrl = "";

    public string defaultLabel = "";
    public string koreanLabel = "";
    public string japLabel = "";
    public string cnsLabel = "";
    public string cntLabel = "";
    public string spanishLabel = "";
    public string dutchLabel = "";
    public string russianLabel = "";
    public string italianLabel = "";

    public GameObject? facebookBtn;
    public GameObject? twitterBtn;
    public GameObject? instaBtn;
    public GameObject? youTubeBtn;
    public GameObject? vexoBtn;

    [NonSerialized] public UIText? labelText;

    protected override void Awake()
    {
        Bind(facebookBtn, OpenFacebookUrl);
        Bind(twitterBtn, OpenTwitterUrl);
        Bind(instaBtn, OpenInstaUrl);
        Bind(youTubeBtn, OpenYouTubeUrl);
        Bind(vexoBtn, OpenVexoUrl);
        SetupLabel();
    }

    private static void Bind(GameObject? button, Action open) => button?.GetComponent<UIButton>()?.onClick.AddListener(open);

    public void OpenFacebookUrl() => Open(nameof(facebookUrl), facebookUrl);
    public void OpenTwitterUrl() => Open(nameof(twitterUrl), twitterUrl);
    public void OpenInstaUrl() => Open(nameof(instaUrl), instaUrl);
    public void OpenYouTubeUrl() => Open(nameof(youTubeUrl), youTubeUrl);
    public void OpenVexoUrl() => Open(nameof(vexoUrl), vexoUrl);

    /// <summary>Whether a link may be opened: an absolute https address and nothing else.</summary>
    public static bool IsLinkAddress(string? url) =>
        Application.IsWebAddress(url) && url!.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    private static void Open(string field, string url)
    {
        if (!IsLinkAddress(url))
        {
            Log.Warning($"VexoConnect.{field}: \"{url}\" is not an absolute https address; nothing was opened");
            return;
        }
        Application.OpenURL(url);
    }

    public void SetupLabel()
    {
        labelText = GetComponent<UIText>();
        if (labelText is not null) labelText.text = LabelFor(Application.systemLanguage);
    }

    /// <summary>The label for a system language, by its English name; any other language has the default.</summary>
    public string LabelFor(string language) => language switch
    {
        "Dutch" => dutchLabel,
        "Italian" => italianLabel,
        "Japanese" => japLabel,
        "Korean" => koreanLabel,
        "Russian" => russianLabel,
        "Spanish" => spanishLabel,
        "ChineseSimplified" => cnsLabel,
        "ChineseTraditional" => cntLabel,
        _ => defaultLabel,
    };
}
