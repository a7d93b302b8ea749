namespace OrbitBastion.Game.Economy;

/// <summary>The counts of one battle or, as the profile's global statistics, the unlimited-mode totals.</summary>
public sealed class Statistics
{
    public int MaxWave { get; set; }

    public int EnemiesDestroyed { get; set; }

    public long PalladiumReceived { get; set; }

    /// <summary>The saved form, in the order the stores keep it.</summary>
    public Dictionary<string, object> ToDictionary() => new()
    {
        [nameof(MaxWave)] = MaxWave,
        [nameof(EnemiesDestroyed)] = EnemiesDestroyed,
        [nameof(PalladiumReceived)] = PalladiumReceived,
    };
}
