using System.Text.Json;
using OrbitBastion.Game.Presentation;

namespace OrbitBastion.Game.Levels;

/// <summary>
/// One level: a row of "levels" with its bosses. The unlimited mode builds one from the balance document
/// with no wave limit and no enemy mix.
/// </summary>
public sealed class LevelConfig
{
    private string? _colorSchemeJson;

    private ColorSchemeConfig? _colorSchemeConfig;

    public int Id { get; set; }

    public int Number { get; set; }

    /// <summary>Ordinary waves; each boss adds one more.</summary>
    public int Waves { get; set; }

    /// <summary>The enemy mix, "id|percent|wave" entries joined by commas; null for a random mix.</summary>
    public string? Enemies { get; set; }

    public int EnemiesCountMin { get; set; }

    public int EnemiesCountMax { get; set; }

    public int EnemiesIncNum { get; set; }

    public int EnemiesIncPeriod { get; set; }

    public float HealthBase { get; set; }

    public float HealthBaseApNum { get; set; }

    public float HealthBaseApDiff { get; set; }

    public float HealthLeapApNum { get; set; }

    public float HealthLeapApDiff { get; set; }

    public int HealthEachWave { get; set; }

    public float DamageBase { get; set; }

    public float DamageBaseApNum { get; set; }

    public float DamageBaseApDiff { get; set; }

    public float DamageLeapApNum { get; set; }

    public float DamageLeapApDiff { get; set; }

    public int DamageEachWave { get; set; }

    public int RewardPalladium { get; set; }

    public int RewardPalladiumIncNum { get; set; }

    public int RewardPalladiumIncPeriod { get; set; }

    /// <summary>The backdrop colours as JSON, or null for the default scheme.</summary>
    public string? ColorSchemeJson
    {
        get => _colorSchemeJson;
        set
        {
            _colorSchemeJson = value;
            _colorSchemeConfig = null;
        }
    }

    /// <summary><see cref="ColorSchemeJson"/> parsed; null when there is none or when it is no colour scheme.</summary>
    public ColorSchemeConfig? ColorSchemeConfig
    {
        get
        {
            if (_colorSchemeJson is null || _colorSchemeConfig is not null)
            {
                return _colorSchemeConfig;
            }

            try
            {
                _colorSchemeConfig = JsonSerializer.Deserialize<ColorSchemeConfig>(_colorSchemeJson);
            }
            catch (JsonException)
            {
                // The level reader has already reported it; the level shows the default backdrop.
                _colorSchemeJson = null;
            }

            return _colorSchemeConfig;
        }
    }

    public List<BossLevel>? BossLevels { get; set; }

    public int BossLevelsCount => BossLevels?.Count ?? 0;

    /// <summary>The last wave of the level: the ordinary waves and one per boss.</summary>
    public int TotalWaveCount => Waves + BossLevelsCount;
}
