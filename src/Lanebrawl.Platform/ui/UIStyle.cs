namespace Lanebrawl.Platform.UI;

/// <summary>
/// Takes the look of its object from the skin when it wakes: a button's faces, its label and shape; a
/// panel's fill, rounding, outline and shadow; a text's size and colours. The kind follows the object:
/// a control takes a button style, a text a text style, an image a panel style.
/// </summary>
public sealed class UIStyle : Component, IContentValidator
{
    public string style = "";

    protected internal override void Awake() => Apply(UISkin.Current);

    public void Apply(UISkin? skin)
    {
        if (skin is null || style.Length == 0) return;
        if (GetComponent<UISelectable>() is { } control)
        {
            if (skin.buttons.TryGetValue(style, out var b)) ApplyButton(skin, b, control);
        }
        else if (GetComponent<UIText>() is { } text)
        {
            if (skin.texts.TryGetValue(style, out var t)) ApplyText(skin, t, text);
        }
        else if (GetComponent<UIImage>() is { } image && skin.panels.TryGetValue(style, out var p))
        {
            image.color = skin.Colour(p.color);
            p.ApplyFrame(skin, image);
        }
    }

    public static void ApplyText(UISkin skin, UITextStyle t, UIText text)
    {
        text.fontSize = t.size;
        text.color = skin.Colour(t.color);
        text.outlineColor = skin.Colour(t.outline);
        text.outlineWidth = t.outlineWidth;
        text.font = t.font == "display" ? UIFont.display : UIFont.body;
    }

    private void ApplyButton(UISkin skin, UIButtonStyle b, UISelectable control)
    {
        var face = skin.Colour(b.face);
        if (control.targetGraphic is UIImage image)
        {
            image.color = face;
            b.ApplyFrame(skin, image);
        }
        // The control draws the skin's face of its state.
        control.colorsReplace = true;
        control.normalColor = face;
        control.pressedColor = skin.Colour(b.pressed);
        control.disabledColor = skin.Colour(b.disabled);
        if (skin.texts.TryGetValue(b.text, out var label))
            foreach (var text in GetComponentsInChildren<UIText>(includeInactive: true))
                if (text.GetComponent<UIStyle>() is null) ApplyText(skin, label, text);
    }

    void IContentValidator.Validate(ContentErrors errors)
    {
        var skin = UISkin.Current;
        if (skin is null || style.Length == 0) return;
        if (!skin.buttons.ContainsKey(style) && !skin.texts.ContainsKey(style) && !skin.panels.ContainsKey(style))
            errors.Add(nameof(style), $"the skin has no style '{style}'");
    }
}
