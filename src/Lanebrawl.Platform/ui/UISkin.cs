namespace Lanebrawl.Platform.UI;

/// <summary>
/// The one look of every screen: a palette of named colours, and styles of texts, buttons and panels
/// and the standard transitions, each naming its colours from the palette. A widget names its style
/// (<see cref="UIStyle"/>); only what is a screen's own is set on the screen.
/// </summary>
public sealed class UISkin : DataAsset, IContentValidator
{
    /// <summary>The skin the game loaded at start.</summary>
    private static readonly WorldLocal<UISkin?> CurrentLocal = new();
    public static UISkin? Current { get => CurrentLocal.Value; set => CurrentLocal.Value = value; }

    public SerializableDictionary<string, Color> palette = new();
    public SerializableDictionary<string, UITextStyle> texts = new();
    public SerializableDictionary<string, UIButtonStyle> buttons = new();
    public SerializableDictionary<string, UIPanelStyle> panels = new();
    public SerializableDictionary<string, UITransition> transitions = new();

    /// <summary>A palette colour; a name the palette lacks reads as none (the loader refuses such a skin).</summary>
    public Color Colour(string name) => name.Length == 0 ? Color.Clear : palette.GetValueOrDefault(name, Color.Clear);

    public void Validate(ContentErrors errors)
    {
        foreach (var (name, t) in texts)
        {
            CheckColour(errors, $"texts.{name}.color", t.color);
            CheckColour(errors, $"texts.{name}.outline", t.outline);
            if (t.size <= 0) errors.Add($"texts.{name}.size", $"must be above 0, found {t.size}");
            if (t.font is not ("body" or "display")) errors.Add($"texts.{name}.font", $"is \"body\" or \"display\", found \"{t.font}\"");
        }
        foreach (var (name, b) in buttons)
        {
            CheckColour(errors, $"buttons.{name}.face", b.face);
            CheckColour(errors, $"buttons.{name}.pressed", b.pressed);
            CheckColour(errors, $"buttons.{name}.disabled", b.disabled);
            CheckColour(errors, $"buttons.{name}.outline", b.outline);
            CheckColour(errors, $"buttons.{name}.shadow", b.shadow);
            if (!texts.ContainsKey(b.text)) errors.Add($"buttons.{name}.text", $"no text style '{b.text}'");
        }
        foreach (var (name, p) in panels)
        {
            CheckColour(errors, $"panels.{name}.color", p.color);
            CheckColour(errors, $"panels.{name}.outline", p.outline);
            CheckColour(errors, $"panels.{name}.shadow", p.shadow);
        }
        foreach (var (name, t) in transitions)
            if (t.duration < 0) errors.Add($"transitions.{name}.duration", $"must be 0 or more, found {t.duration}");
    }

    private void CheckColour(ContentErrors errors, string field, string name)
    {
        if (name.Length > 0 && !palette.ContainsKey(name)) errors.Add(field, $"no colour '{name}' in the palette");
    }
}

/// <summary>A text's look: size in canvas units, palette colours (an empty outline draws none) and the face.</summary>
public sealed class UITextStyle
{
    public float size = 40f;
    public string color = "";
    public string outline = "";
    public float outlineWidth;

    /// <summary>"display" for headings and numbers, "body" for the rest.</summary>
    public string font = "body";
}

/// <summary>The frame of a button or a panel: rounding, an outline and a drop shadow.</summary>
public abstract class UIFrameStyle
{
    public float cornerRadius;
    public string outline = "";
    public float outlineWidth;
    public string shadow = "";
    public float shadowOffset;

    public void ApplyFrame(UISkin skin, UIImage image)
    {
        image.cornerRadius = cornerRadius;
        image.outlineColor = skin.Colour(outline);
        image.outlineWidth = outlineWidth;
        image.shadowColor = skin.Colour(shadow);
        image.shadowOffset = shadowOffset;
    }
}

/// <summary>A button's faces for its states and its label's text style.</summary>
public sealed class UIButtonStyle : UIFrameStyle
{
    public string face = "";
    public string pressed = "";
    public string disabled = "";
    public string text = "";
}

/// <summary>A panel's fill.</summary>
public sealed class UIPanelStyle : UIFrameStyle
{
    public string color = "";
}

/// <summary>How a panel comes and goes.</summary>
public sealed class UITransition
{
    public enum Kind
    {
        /// <summary>Grows from a little smaller with a slight overshoot while it fades in.</summary>
        popIn,
        fade,

        /// <summary>Comes up from <see cref="distance"/> canvas units below while it fades in.</summary>
        slide,
    }

    public Kind kind = Kind.fade;
    public float duration = 0.2f;
    public float distance;
}
