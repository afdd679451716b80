namespace Lanebrawl.Platform.UI;

/// <summary>The two faces a text can be drawn in.</summary>
public enum UIFont
{
    /// <summary>The text face: labels and sentences, and the symbols it carries.</summary>
    body = 0,

    /// <summary>The bold rounded face of headings and numbers; the text face stands in without it.</summary>
    display = 1,
}
