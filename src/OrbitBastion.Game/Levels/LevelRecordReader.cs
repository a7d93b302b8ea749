using Microsoft.Data.Sqlite;
using OrbitBastion.Game.Battle;

namespace OrbitBastion.Game.Levels;

/// <summary>
/// Turns rows of the level database into records. Columns are found by name once per statement, so
/// "SELECT *" keeps working when a newer file adds columns; a missing optional column keeps the default.
/// </summary>
internal static class LevelRecordReader
{
    public static List<LevelConfig> ReadLevels(SqliteDataReader reader)
    {
        var levels = new List<LevelConfig>();
        if (!reader.HasRows)
        {
            return levels;
        }

        int id = reader.GetOrdinal("id");
        int number = reader.GetOrdinal("number");
        int waves = reader.GetOrdinal("waves");
        int enemies = reader.GetOrdinal("enemies");
        int countMin = reader.GetOrdinal("enemies_count_min");
        int countMax = reader.GetOrdinal("enemies_count_max");
        int incNum = reader.GetOrdinal("enemies_inc_num");
        int incPeriod = reader.GetOrdinal("enemies_inc_period");
        int healthBase = reader.GetOrdinal("health_base");
        int healthBaseApNum = reader.GetOrdinal("health_base_ap_num");
        int healthBaseApDiff = reader.GetOrdinal("health_base_ap_diff");
        int healthLeapApNum = reader.GetOrdinal("health_leap_ap_num");
        int healthLeapApDiff = reader.GetOrdinal("health_leap_ap_diff");
        int healthEachWave = reader.GetOrdinal("health_each_wave");
        int damageBase = reader.GetOrdinal("damage_base");
        int damageBaseApNum = reader.GetOrdinal("damage_base_ap_num");
        int damageBaseApDiff = reader.GetOrdinal("damage_base_ap_diff");
        int damageLeapApNum = reader.GetOrdinal("damage_leap_ap_num");
        int damageLeapApDiff = reader.GetOrdinal("damage_leap_ap_diff");
        int damageEachWave = reader.GetOrdinal("damage_each_wave");
        int rewardPalladium = reader.GetOrdinal("reward_palladium");
        int rewardPalladiumIncNum = reader.GetOrdinal("reward_palladium_inc_num");
        int rewardPalladiumIncPeriod = reader.GetOrdinal("reward_palladium_inc_period");
        int colorScheme = OptionalOrdinal(reader, "color_scheme");

        while (reader.Read())
        {
            levels.Add(new LevelConfig
            {
                Id = reader.GetInt32(id),
                Number = reader.GetInt32(number),
                Waves = reader.GetInt32(waves),
                Enemies = TextOrNull(reader, enemies),
                EnemiesCountMin = reader.GetInt32(countMin),
                EnemiesCountMax = reader.GetInt32(countMax),
                EnemiesIncNum = reader.GetInt32(incNum),
                EnemiesIncPeriod = reader.GetInt32(incPeriod),
                HealthBase = reader.GetFloat(healthBase),
                HealthBaseApNum = reader.GetFloat(healthBaseApNum),
                HealthBaseApDiff = reader.GetFloat(healthBaseApDiff),
                HealthLeapApNum = reader.GetFloat(healthLeapApNum),
                HealthLeapApDiff = reader.GetFloat(healthLeapApDiff),
                HealthEachWave = reader.GetInt32(healthEachWave),
                DamageBase = reader.GetFloat(damageBase),
                DamageBaseApNum = reader.GetFloat(damageBaseApNum),
                DamageBaseApDiff = reader.GetFloat(damageBaseApDiff),
                DamageLeapApNum = reader.GetFloat(damageLeapApNum),
                DamageLeapApDiff = reader.GetFloat(damageLeapApDiff),
                DamageEachWave = reader.GetInt32(damageEachWave),
                RewardPalladium = reader.GetInt32(rewardPalladium),
                RewardPalladiumIncNum = reader.GetInt32(rewardPalladiumIncNum),
                RewardPalladiumIncPeriod = reader.GetInt32(rewardPalladiumIncPeriod),
                ColorSchemeJson = colorScheme < 0 ? null : TextOrNull(reader, colorScheme),
            });
        }

        return levels;
    }

    public static List<BossLevel> ReadBossLevels(SqliteDataReader reader)
    {
        var bosses = new List<BossLevel>();
        if (!reader.HasRows)
        {
            return bosses;
        }

        int levelId = reader.GetOrdinal("level_id");
        int bossId = reader.GetOrdinal("boss_id");
        int healthPercent = reader.GetOrdinal("health_percent");
        int damagePercent = reader.GetOrdinal("damage_percent");
        int reloadTime = reader.GetOrdinal("reload_time");
        int type = reader.GetOrdinal("Type");
        while (reader.Read())
        {
            bosses.Add(new BossLevel
            {
                LevelId = reader.GetInt32(levelId),
                BossId = reader.GetInt32(bossId),
                HealthPercent = reader.GetInt32(healthPercent),
                DamagePercent = reader.GetInt32(damagePercent),
                ReloadTime = reader.GetFloat(reloadTime),
                Type = reader.GetInt32(type),
            });
        }

        return bosses;
    }

    /// <summary>Every row keyed by its type; a later row of the same type replaces an earlier one.</summary>
    public static Dictionary<EnemyType, EnemyConfig> ReadEnemies(SqliteDataReader reader)
    {
        var enemies = new Dictionary<EnemyType, EnemyConfig>();
        if (!reader.HasRows)
        {
            return enemies;
        }

        int id = reader.GetOrdinal("id");
        int type = reader.GetOrdinal("type");
        int health = reader.GetOrdinal("health");
        int damage = reader.GetOrdinal("damage");
        int credits = reader.GetOrdinal("credits");
        int palladium = reader.GetOrdinal("palladium");
        int reloadTime = OptionalOrdinal(reader, "ReloadTime");
        while (reader.Read())
        {
            var config = new EnemyConfig
            {
                Id = reader.GetInt32(id),
                Type = (EnemyType)reader.GetInt32(type),
                Health = reader.GetFloat(health),
                Damage = reader.GetFloat(damage),
                Credits = reader.GetInt32(credits),
                Palladium = reader.GetInt32(palladium),
                ReloadTime = reloadTime < 0 || reader.IsDBNull(reloadTime) ? EnemyConfig.DefaultReloadTime : reader.GetFloat(reloadTime),
            };
            enemies[config.Type] = config;
        }

        return enemies;
    }

    public static Dictionary<string, AbilityConfig> ReadAbilities(SqliteDataReader reader)
    {
        var abilities = new Dictionary<string, AbilityConfig>(StringComparer.Ordinal);
        if (!reader.HasRows)
        {
            return abilities;
        }

        int id = reader.GetOrdinal("id");
        int name = reader.GetOrdinal("name");
        int levelValues = reader.GetOrdinal("level_values");
        int reloadTime = reader.GetOrdinal("reload_time");
        int ratioPercent = reader.GetOrdinal("ratio_percent");
        int totalDuration = reader.GetOrdinal("total_duration");
        int oneShotDuration = reader.GetOrdinal("one_shot_duration");
        int actionCount = reader.GetOrdinal("action_count");
        int radiusPercent = reader.GetOrdinal("radius_percent");
        int availableFrom = reader.GetOrdinal("available_from");
        while (reader.Read())
        {
            var config = new AbilityConfig
            {
                Id = reader.GetInt64(id),
                Name = reader.GetString(name),
                LevelValues = reader.GetString(levelValues),
                ReloadTime = reader.GetInt32(reloadTime),
                RatioPercent = reader.GetInt32(ratioPercent),
                TotalDuration = reader.GetFloat(totalDuration),
                OneShotDuration = reader.GetFloat(oneShotDuration),
                ActionCount = reader.GetInt32(actionCount),
                RadiusPercent = reader.GetInt32(radiusPercent),
                AvailableFrom = reader.GetInt32(availableFrom),
            };
            abilities[config.Name] = config;
        }

        return abilities;
    }

    public static OptionData? ReadOptions(SqliteDataReader reader) =>
        reader.Read()
            ? new OptionData
            {
                RewardCreditsIncNum = reader.GetInt32(reader.GetOrdinal("reward_credits_inc_num")),
                RewardCreditsIncPeriod = reader.GetInt32(reader.GetOrdinal("reward_credits_inc_period")),
            }
            : null;

    public static Name? ReadName(SqliteDataReader reader) =>
        reader.Read()
            ? new Name
            {
                LevelId = reader.GetInt32(reader.GetOrdinal("level_id")),
                Lang = reader.GetString(reader.GetOrdinal("lang")),
                Text = reader.GetString(reader.GetOrdinal("text")),
            }
            : null;

    private static string? TextOrNull(SqliteDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    private static int OptionalOrdinal(SqliteDataReader reader, string column)
    {
        for (int i = 0; i < reader.FieldCount; i++)
        {
            if (string.Equals(reader.GetName(i), column, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }
}
