/*
 * Turns database rows into the level mode's records. Each public method is given a RowReader and
 * advances it itself: the list and dictionary readers loop until Read returns false, while
 * ReadOptions and ReadName take one row and return null when there is none. The class holds no
 * state of its own; records go out as return values and complaints are added to row.Problems.
 * Columns that pack several values into text go through private helpers, since a plain range check
 * cannot judge them. A helper that returns null costs a level just that one field, but costs an
 * ability its row.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Persistence;
using OrbitBastion.Game.Presentation;

namespace OrbitBastion.Game.Levels;

/// <summary>
/// Turns rows of the level database into records. Columns are found by name, so "SELECT *" keeps working
/// when a newer file adds columns. Every value is checked for its type and for the range the battle can
/// play: a value outside it takes the default below and adds a line to the reader's problems; a row that
/// cannot stand for anything (an enemy of no known type, a boss that is no boss) is left out.
/// </summary>
internal static class LevelRecordReader
{
    /// <summary>The most ordinary waves a level can have; beyond it a level would never end.</summary>
    public const int MaxWaves = 200;

    /// <summary>The most enemies a wave can start with before its growth.</summary>
    public const int MaxEnemiesCount = 200;

    /// <summary>The largest strength, reward or growth number a row may hold.</summary>
    public const float MaxFactor = 1_000_000f;

    /// <summary>
    /// Upper limit for the period columns. The inc_period columns start at 1, while
    /// health_each_wave and damage_each_wave also accept 0, so code that uses those two must be
    /// ready for zero.
    /// </summary>
    public const int MaxPeriod = 1000;

    /// <summary>
    /// Returns the levels in the order the rows arrive. No row is skipped here: a bad column falls
    /// back by itself, and rows with equal ids or numbers are kept side by side.
    /// </summary>
    public static List<LevelConfig> ReadLevels(RowReader row)
    {
        var levels = new List<LevelConfig>();
        while (row.Read())
        {
            int min = row.ReadInt("enemies_count_min", 4, 1, MaxEnemiesCount);
            // The fallback is never below min, so a rejected maximum cannot fail the comparison
            // that follows: with min 9 the fallback is 9, with min 2 it is 6.
            int max = row.ReadInt("enemies_count_max", Math.Max(min, 6), 1, MaxEnemiesCount);
            // Each number can be in range and the pair still contradict itself. A min of 8 with a
            // max of 5 becomes 8 and 8, so EnemiesCountMin is at most EnemiesCountMax in each
            // level returned.
            if (max < min)
            {
                row.Problems.Add($"levels.enemies_count_max {max} is below enemies_count_min {min}");
                max = min;
            }

            levels.Add(new LevelConfig
            {
                Id = row.ReadInt("id", 0),
                Number = row.ReadInt("number", 0, 1),
                Waves = row.ReadInt("waves", 5, 1, MaxWaves),
                Enemies = ReadEnemyMix(row),
                EnemiesCountMin = min,
                EnemiesCountMax = max,
                EnemiesIncNum = row.ReadInt("enemies_inc_num", 1, 0, MaxEnemiesCount),
                EnemiesIncPeriod = row.ReadInt("enemies_inc_period", 4, 1, MaxPeriod),
                HealthBase = Factor(row, "health_base", 1f),
                HealthBaseApNum = Factor(row, "health_base_ap_num", 0.3f),
                HealthBaseApDiff = Factor(row, "health_base_ap_diff", 0.02f),
                HealthLeapApNum = Factor(row, "health_leap_ap_num", 0.5f),
                HealthLeapApDiff = Factor(row, "health_leap_ap_diff", 0.1f),
                HealthEachWave = row.ReadInt("health_each_wave", 5, 0, MaxPeriod),
                DamageBase = Factor(row, "damage_base", 0.3f),
                DamageBaseApNum = Factor(row, "damage_base_ap_num", 0.05f),
                DamageBaseApDiff = Factor(row, "damage_base_ap_diff", 0.01f),
                DamageLeapApNum = Factor(row, "damage_leap_ap_num", 0.5f),
                DamageLeapApDiff = Factor(row, "damage_leap_ap_diff", 0.03f),
                DamageEachWave = row.ReadInt("damage_each_wave", 5, 0, MaxPeriod),
                RewardPalladium = row.ReadInt("reward_palladium", 1, 0, (int)MaxFactor),
                RewardPalladiumIncNum = row.ReadInt("reward_palladium_inc_num", 1, 0, (int)MaxFactor),
                RewardPalladiumIncPeriod = row.ReadInt("reward_palladium_inc_period", 5, 1, MaxPeriod),
                ColorSchemeJson = row.Has("color_scheme") ? ReadColorScheme(row) : null,
            });
        }

        return levels;
    }

    /// <summary>The bosses of a level; a row whose type is no boss is left out.</summary>
    public static List<BossLevel> ReadBossLevels(RowReader row)
    {
        var bosses = new List<BossLevel>();
        while (row.Read())
        {
            int type = row.ReadInt("Type", -1);
            // Decided before the other columns are read, so a skipped row does not also report
            // problems about values nobody will use.
            if (type is not ((int)EnemyType.PirateFleet or (int)EnemyType.SpaceHoplite))
            {
                row.Problems.Add($"boss_level: boss type {type.ToString(CultureInfo.InvariantCulture)} is no boss, the row is left out");
                continue;
            }

            bosses.Add(new BossLevel
            {
                LevelId = row.ReadInt("level_id", 0),
                BossId = row.ReadInt("boss_id", 0),
                HealthPercent = row.ReadInt("health_percent", 100, 1, (int)MaxFactor),
                DamagePercent = row.ReadInt("damage_percent", 100, 0, (int)MaxFactor),
                ReloadTime = row.ReadFloat("reload_time", 2f, 0.05f, 60f),
                Type = type,
            });
        }

        return bosses;
    }

    /// <summary>Every row keyed by its type; a later row of the same type replaces an earlier one.</summary>
    public static Dictionary<EnemyType, EnemyConfig> ReadEnemies(RowReader row)
    {
        var enemies = new Dictionary<EnemyType, EnemyConfig>();
        while (row.Read())
        {
            int type = row.ReadInt("type", -1);
            // Casting an int to an enum succeeds for undeclared numbers too, so this check is what
            // keeps them from becoming dictionary keys.
            if (!Enum.IsDefined((EnemyType)type))
            {
                row.Problems.Add($"enemies: type {type.ToString(CultureInfo.InvariantCulture)} is no enemy, the row is left out");
                continue;
            }

            // Health has to stay above zero, whereas damage may be 0. ReloadTime is optional: Has
            // is asked first, so IsNull is only called for a column that exists, and an absent or
            // null value takes the default without a range check.
            var config = new EnemyConfig
            {
                Id = row.ReadInt("id", 0),
                Type = (EnemyType)type,
                Health = row.ReadFloat("health", 1f, 0.001f, MaxFactor),
                Damage = row.ReadFloat("damage", 1f, 0f, MaxFactor),
                Credits = row.ReadLong("credits", 1, 0, (long)MaxFactor),
                Palladium = row.ReadLong("palladium", 0, 0, (long)MaxFactor),
                ReloadTime = row.Has("ReloadTime") && !row.IsNull("ReloadTime")
                    ? row.ReadFloat("ReloadTime", EnemyConfig.DefaultReloadTime, 0.05f, 60f)
                    : EnemyConfig.DefaultReloadTime,
            };
            // Assigned through the indexer because Add would throw on a second row of the same
            // type.
            enemies[config.Type] = config;
        }

        return enemies;
    }

    /// <summary>Every ability row keyed by name; a row of no known ability, or without usable level values, is left out.</summary>
    public static Dictionary<string, AbilityConfig> ReadAbilities(RowReader row)
    {
        // Keys compare by exact case, in step with the case-sensitive parse of the name below.
        var abilities = new Dictionary<string, AbilityConfig>(StringComparer.Ordinal);
        while (row.Read())
        {
            string name = row.ReadText("name", null) ?? string.Empty;
            // Enum.TryParse also accepts numbers written as text, such as "3", so names containing
            // digits are refused separately. An AbilityType member with a digit in its name would
            // be refused here as well.
            if (!Enum.TryParse(name, ignoreCase: false, out AbilityType _) || name.Any(char.IsDigit))
            {
                row.Problems.Add($"abilities: \"{name}\" is no ability, the row is left out");
                continue;
            }

            string? levelValues = ReadLevelValues(row, name);
            // ReadLevelValues has already reported the reason, so the row is skipped without a
            // second problem.
            if (levelValues is null)
            {
                continue;
            }

            // If a name occurs twice, the later usable row wins; a later row that was skipped
            // above leaves the earlier one in place.
            abilities[name] = new AbilityConfig
            {
                Id = row.ReadLong("id", 0),
                Name = name,
                LevelValues = levelValues,
                ReloadTime = row.ReadInt("reload_time", 60, 0, 3600),
                RatioPercent = row.ReadInt("ratio_percent", 0, 0, 10_000),
                TotalDuration = row.ReadFloat("total_duration", 0f, 0f, 600f),
                OneShotDuration = row.ReadFloat("one_shot_duration", 0f, 0f, 600f),
                ActionCount = row.ReadInt("action_count", 0, 0, 1000),
                RadiusPercent = row.ReadInt("radius_percent", 0, 0, 10_000),
                AvailableFrom = row.ReadInt("available_from", 1, 1),
            };
        }

        return abilities;
    }

    /// <summary>
    /// Reads the first row and ignores any further ones. Null means there was no row, which differs
    /// from a row whose values fell back to 1 and 5.
    /// </summary>
    public static OptionData? ReadOptions(RowReader row) =>
        row.Read()
            ? new OptionData
            {
                RewardCreditsIncNum = row.ReadInt("reward_credits_inc_num", 1, 0, (int)MaxFactor),
                RewardCreditsIncPeriod = row.ReadInt("reward_credits_inc_period", 5, 1, MaxPeriod),
            }
            : null;

    /// <summary>
    /// Takes whichever row comes first, so picking the level and language is up to the query. Null
    /// columns become empty strings; a null result means that no row was found.
    /// </summary>
    public static Name? ReadName(RowReader row) =>
        row.Read()
            ? new Name
            {
                LevelId = row.ReadInt("level_id", 0),
                Lang = row.ReadText("lang", null) ?? string.Empty,
                Text = row.ReadText("text", null) ?? string.Empty,
            }
            : null;

    /// <summary>
    /// Limits the size but not the sign: base and growth numbers may be negative, down to
    /// -1,000,000.
    /// </summary>
    private static float Factor(RowReader row, string column, float fallback) => row.ReadFloat(column, fallback, -MaxFactor, MaxFactor);

    /// <summary>The "id|percent|first wave" entries that can be played; the others are left out.</summary>
    private static string? ReadEnemyMix(RowReader row)
    {
        string? mix = row.ReadText("enemies", null);
        // A blank mix counts as no mix and adds no problem here.
        if (string.IsNullOrWhiteSpace(mix))
        {
            return null;
        }

        var kept = new List<string>();
        foreach (string item in mix.Split(','))
        {
            string[] parts = item.Split('|');
            // Each entry is judged alone, and the percentages need not add up to 100. "3|50|2"
            // passes, "3|120|2" fails on the percentage and "3|50" on the number of parts.
            if (parts.Length == 3
                && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && id >= 0
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int percent) && percent is >= 0 and <= 100
                && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int wave) && wave >= 0)
            {
                // Rebuilt from the parsed numbers, so the stored form is uniform: " 03|50|+2" is
                // kept as "3|50|2".
                kept.Add(string.Join('|', id.ToString(CultureInfo.InvariantCulture), percent.ToString(CultureInfo.InvariantCulture), wave.ToString(CultureInfo.InvariantCulture)));
            }
            else
            {
                row.Problems.Add($"levels.enemies entry \"{Shorten(item)}\" is no \"id|percent|wave\", it is left out");
            }
        }

        // When nothing survives the result is null, the same as for a blank column, so callers
        // have one case for "no mix".
        return kept.Count == 0 ? null : string.Join(',', kept);
    }

    /// <summary>A scheme whose JSON or colours do not read is dropped: the level shows the default backdrop.</summary>
    private static string? ReadColorScheme(RowReader row)
    {
        string? json = row.ReadText("color_scheme", null);
        // A null cell simply means the level has no scheme, so nothing is reported.
        if (json is null)
        {
            return null;
        }

        try
        {
            ColorSchemeConfig? scheme = JsonSerializer.Deserialize<ColorSchemeConfig>(json);
            // All seven colours must parse; a single unreadable one drops the whole scheme. The
            // JSON text "null" deserializes to null without throwing and ends at the last problem
            // line below.
            if (scheme is not null
                && new[] { scheme.Abyss, scheme.Nebula, scheme.DistantStars, scheme.StarsFirstStart, scheme.StarsFirstEnd, scheme.StarsSecondStart, scheme.StarsSecondEnd }
                    .All(colour => Color.TryParseHtmlString(colour, out _)))
            {
                // The parsed object serves only as a test; the column's own text is returned, so
                // its user has to deserialize it again.
                return json;
            }
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or NotSupportedException)
        {
            row.Problems.Add($"levels.color_scheme \"{Shorten(json)}\" is not a colour scheme ({exception.Message})");
            return null;
        }

        row.Problems.Add($"levels.color_scheme \"{Shorten(json)}\" lacks a readable colour");
        return null;
    }

    /// <summary>
    /// Returns the column's JSON text unchanged once it proves to be a usable number array. On null
    /// a problem has already been added, and ReadAbilities relies on that.
    /// </summary>
    private static string? ReadLevelValues(RowReader row, string ability)
    {
        string text = row.ReadText("level_values", null) ?? string.Empty;
        try
        {
            float[]? values = JsonSerializer.Deserialize<float[]>(text);
            // Wants 1 to 100 numbers, each from 0 to MaxFactor. "[10, 12.5]" passes, while "[]"
            // and "[5, -1]" parse as arrays but fail here and get the second message.
            if (values is { Length: > 0 and <= 100 } && values.All(v => float.IsFinite(v) && v >= 0f && v <= MaxFactor))
            {
                return text;
            }
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or NotSupportedException)
        {
            // Text that is not a JSON number array ends here, with the parser's own message; other
            // kinds of exception are not caught and reach the caller.
            row.Problems.Add($"abilities.level_values of {ability} \"{Shorten(text)}\" is no list of numbers ({exception.Message}), the row is left out");
            return null;
        }

        row.Problems.Add($"abilities.level_values of {ability} \"{Shorten(text)}\" holds no usable level values, the row is left out");
        return null;
    }

    /// <summary>
    /// Keeps quoted cell text in problem lines to 61 characters at most: the first 60 and an
    /// ellipsis.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "…";
}
