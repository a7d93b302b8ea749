namespace OrbitBastion.Engine.Platform;

/// <summary>The device's language, as the platform reports it.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    Russian,
    German,
    Korean,
    ChineseSimplified,
    ChineseTraditional,
    French,
    Spanish,
    Italian,
    Japanese,
    Portuguese,
    Ukrainian,
}
