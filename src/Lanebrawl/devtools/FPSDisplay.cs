using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>The frame time and rate in the screen's top-left corner, smoothed over about ten frames (the god-mode run shows it).</summary>
public sealed class FPSDisplay : Component
{
    private static readonly Color Ink = new(0f, 0f, 0.5f, 1f);

    [SerializeField] private UIText? label;

    private float deltaTime;
    private Canvas? canvas;

    public float smoothedFrameTime => deltaTime;

    protected override void Awake()
    {
        canvas = GetComponentInParent<Canvas>();
        if (label is not null)
        {
            label.color = Ink;
            label.alignment = TextAnchor.UpperLeft;
        }
    }

    protected override void Update()
    {
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        if (label is null) return;
        // A label across the screen, 2 % of its height tall, the same for the font size.
        float pixels = Screen.height * 2 / 100;
        float units = canvas is null ? pixels : pixels / canvas.scaleFactor;
        var rect = label.GetComponent<UIRect>();
        if (rect is not null) rect.sizeDelta = new System.Numerics.Vector2(rect.sizeDelta.X, units);
        label.fontSize = units;
        label.SetText($"{deltaTime * 1000f:0.0} ms ({Fps(deltaTime):0.} fps)");
    }

    private static float Fps(float deltaTime) => deltaTime > 0 ? 1f / deltaTime : 0f;

    public static string Text(float deltaTime) => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)",
        deltaTime * 1000f, deltaTime > 0 ? 1f / deltaTime : 0f);
}
