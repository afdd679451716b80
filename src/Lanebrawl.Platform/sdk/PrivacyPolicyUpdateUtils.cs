/*
 * Picks the text for a language code from a localized map and turns the system language's name
 * into such a code.
 */
namespace Lanebrawl.Platform.Sdk;

internal static class PrivacyPolicyUpdateUtils
{
    /// <summary>The text for the language, else the "EN" one, else the fallback.</summary>
    public static string GetLocalizedValue(Dictionary<string, string>? map, string langCode, string fallback)
    {
        // A null or empty map goes straight to the fallback. An entry holding an empty string
        // still counts as found.
        if (map is not { Count: > 0 }) return fallback;
        if (map.TryGetValue(langCode, out var text) && text is not null) return text;
        return map.TryGetValue("EN", out var en) && en is not null ? en : fallback;
    }

    public static string GetDeviceLanguageCode() => CodeOf(Application.systemLanguage);

    /// <summary>
    /// Names match exactly: "ChineseTraditional" gives "ZH", while "Italian" or "french" gives
    /// "EN".
    /// </summary>
    public static string CodeOf(string language) => language switch
    {
        "Chinese" or "ChineseSimplified" or "ChineseTraditional" => "ZH",
        "French" => "FR",
        "German" => "DE",
        "Japanese" => "JA",
        "Korean" => "KO",
        "Portuguese" => "PT",
        "Russian" => "RU",
        "Spanish" => "ES",
        _ => "EN",
    };
}
