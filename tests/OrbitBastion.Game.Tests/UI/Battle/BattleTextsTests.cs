/*
 * Checks that the battle and ability screens have a text for each key in five locale files. Keys
 * come from two sources: translate-key attributes read out of the layout files, and names that
 * BuiltKeys assembles as the screens do at run time. Both are merged into one set, and each locale
 * is then searched for keys it lacks.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using OrbitBastion.Engine.Resources;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.UI.Abilities;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.UI.Battle;

public sealed partial class BattleTextsTests
{
    /// <summary>
    /// Each entry is also a file name under Locales, so the spelling, with its hyphens and
    /// underscore, has to match the files.
    /// </summary>
    private static readonly string[] Locales = ["en-US", "ru-RU", "de", "ko", "zh_Hans"];

    private static readonly string[] Layouts =
    [
        "UIToolkit/GameScreen.xml",
        "UI Toolkit/Templates/GameEndResult.xml",
        "UIToolkit/AbilityReceivedScreen.xml",
        "UIToolkit/AbilitiesSelectScreen.xml",
        "UIToolkit/Templates/AbilityUpgrade.xml",
    ];

    /// <summary>
    /// Group 1 holds the bare key: translate-key="abc" yields abc.
    /// </summary>
    [GeneratedRegex("translate-key=\"([^\"]+)\"")]
    private static partial Regex TranslateKey();

    // The keys the screens put together at run time from ability, parameter and boss names.
    private static IEnumerable<string> BuiltKeys()
    {
        foreach (AbilityType type in Enum.GetValues<AbilityType>())
        {
            yield return AbilityTranslationKeys.Title(type);
            yield return AbilityTranslationKeys.Description(type);
            yield return AbilityTranslationKeys.ValueName(type);
        }

        // Parameter keys depend on the ability as well as the parameter name, so they are gathered
        // from each ability's own setup.
        foreach (AbilitySetup setup in AbilityController.MakeAbilitySetups(null, TestAbilityConfigs.All).Values)
        {
            foreach (ParameterDescription parameter in setup.ParameterDescriptions)
            {
                yield return AbilityTranslationKeys.ParameterName(parameter.Name, setup.Type);
            }
        }

        foreach (string boss in new[] { nameof(PirateFleet), nameof(SpaceHoplite) })
        {
            // PirateFleet becomes boss_name_pirate_fleet. Since nameof is used, renaming a boss
            // class changes the key that the locale files must contain.
            yield return "boss_name_" + Utilities.ToSnakeCase(boss);
            yield return "boss_victory_hint_" + Utilities.ToSnakeCase(boss);
        }

        yield return "boss_hint_modal_ok_button";
        yield return AbilityTranslationKeys.AbilitySuffixPercentageTranslateKey;
        yield return AbilityTranslationKeys.AbilitySuffixSecondsTranslateKey;
        yield return "game_end_result_title_level_complete";
        yield return "game_end_result_next_level";
    }

    [Fact]
    public void Every_text_of_the_battle_and_ability_screens_is_in_all_five_languages()
    {
        string root = ResourceStore.FindDefaultRoot();
        // The set drops duplicates, so a key used in several layouts is reported once per
        // language.
        var keys = Layouts.SelectMany(layout => TranslateKey().Matches(File.ReadAllText(Path.Combine(root, layout))).Select(m => m.Groups[1].Value))
            .Concat(BuiltKeys()).ToHashSet();
        foreach (string locale in Locales)
        {
            using JsonDocument texts = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "Locales", locale + ".json")));
            // An entry that is null, empty or only spaces counts as missing, just like an absent
            // one. The missing keys are collected first, so one failure names every gap in that
            // language.
            string[] missing = [.. keys.Where(key => !texts.RootElement.TryGetProperty(key, out JsonElement text) || string.IsNullOrWhiteSpace(text.GetString()))];
            Assert.True(missing.Length == 0, $"{locale} lacks {string.Join(", ", missing)}");
        }
    }
}
