/*
 * Builds localization keys and icon paths by convention, so no table lists the abilities. A key is
 * a fixed prefix plus the enum member's name in snake case, while the icon path takes the name
 * unchanged. Renaming a member of AbilityType therefore changes its keys and its icon path, and
 * the translations and images have to follow. Units are the exception: they are mapped one by one,
 * and an unlisted one throws.
 */
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.UI.Abilities;

/// <summary>The text keys of an ability's title, description, values and units, built from its name.</summary>
public static class AbilityTranslationKeys
{
    public const string AbilityLocalizedKeyPrefix = "ability_";
    public const string TitleTranslationKeyPrefix = AbilityLocalizedKeyPrefix;
    public const string DescriptionTranslationKeyPrefix = "ability_description_";
    public const string ValueNameTranslationKeyPrefix = "ability_upgrade_value_name_";
    public const string ParameterNameTranslationKeyPrefix = "ability_parameter_name_";
    public const string AbilitySuffixPercentageTranslateKey = "ability_value_suffix_percentage";
    public const string AbilitySuffixSecondsTranslateKey = "ability_value_suffix_seconds";
    public const string MissingSuffixTypeMessage = "Missing Ability suffix type";

    /// <summary>
    /// A member named FireStorm would give ability_fire_storm.
    /// </summary>
    public static string Title(AbilityType type) => TitleTranslationKeyPrefix + Utilities.ToSnakeCase(type.ToString());

    public static string Description(AbilityType type) => DescriptionTranslationKeyPrefix + Utilities.ToSnakeCase(type.ToString());

    public static string ValueName(AbilityType type) => ValueNameTranslationKeyPrefix + Utilities.ToSnakeCase(type.ToString());

    /// <summary>
    /// The parameter comes before the ability: Damage of FireStorm would give
    /// ability_parameter_name_damage_fire_storm, so two abilities can word the same parameter
    /// differently.
    /// </summary>
    public static string ParameterName(string parameter, AbilityType type) =>
        ParameterNameTranslationKeyPrefix + Utilities.ToSnakeCase(parameter) + "_" + Utilities.ToSnakeCase(type.ToString());

    /// <summary>The unit's key; none for a plain number.</summary>
    public static string ToTranslationKey(AbilitySuffixType suffixType) => suffixType switch
    {
        AbilitySuffixType.None => string.Empty,
        AbilitySuffixType.Percent => AbilitySuffixPercentageTranslateKey,
        AbilitySuffixType.Seconds => AbilitySuffixSecondsTranslateKey,
        _ => throw new ArgumentOutOfRangeException(nameof(suffixType), suffixType, MissingSuffixTypeMessage),
    };

    /// <summary>The resource path of the ability's icon.</summary>
    public static string IconPath(AbilityType type) => AbilitiesBehaviour.IconPathPrefix + type;
}
