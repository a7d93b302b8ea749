/*
 * Turns a locale code or a .NET culture into the engine's language by its first part alone, except
 * for Chinese, where later parts choose the script. FromCulture hands the culture's name to
 * FromCode, which answers Unknown for blank or unlisted codes.
 */
using System.Globalization;
using OrbitBastion.Engine.Platform;

namespace OrbitBastion.Desktop.Platform;

/// <summary>The device language of a culture or locale code ("de-AT", "zh_Hans", "ko").</summary>
internal static class LanguageCodes
{
    public static SystemLanguage FromCode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            return SystemLanguage.Unknown;
        }

        // "zh_Hant_TW" becomes "zh", "hant", "tw"; invariant lowering keeps the result independent
        // of the user's own culture.
        string normalised = code.Trim().Replace('_', '-').ToLowerInvariant();
        string[] parts = normalised.Split('-');
        return parts[0] switch
        {
            "en" => SystemLanguage.English,
            "ru" => SystemLanguage.Russian,
            "de" => SystemLanguage.German,
            "ko" => SystemLanguage.Korean,
            "zh" => IsTraditional(parts) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified,
            "fr" => SystemLanguage.French,
            "es" => SystemLanguage.Spanish,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "pt" => SystemLanguage.Portuguese,
            "uk" => SystemLanguage.Ukrainian,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>
    /// The invariant culture has an empty name, which FromCode would report as Unknown.
    /// </summary>
    public static SystemLanguage FromCulture(CultureInfo culture) =>
        culture.Name.Length == 0 ? SystemLanguage.English : FromCode(culture.Name);

    /// <summary>
    /// Skips the language itself; plain "zh" or "zh-CN" finds no match and so counts as simplified.
    /// </summary>
    private static bool IsTraditional(string[] parts) =>
        parts.Skip(1).Any(p => p is "hant" or "tw" or "hk" or "mo");
}
