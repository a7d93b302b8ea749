using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.History;

/// <summary>One battle as the run history keeps it.</summary>
public sealed record RunRecord
{
    public long Id { get; init; }

    /// <summary>When the battle ended, in UTC.</summary>
    public DateTime EndedAt { get; init; }

    public GameMod Mode { get; init; }

    /// <summary>The level played; 0 in the endless mode.</summary>
    public int Level { get; init; }

    /// <summary>The highest wave the battle reached.</summary>
    public int Waves { get; init; }

    public int Kills { get; init; }

    public long Credits { get; init; }

    public long Palladium { get; init; }

    /// <summary>Seconds on the battle clock (faster at a higher game speed, still while paused).</summary>
    public double GameSeconds { get; init; }

    /// <summary>Seconds the player spent in the battle.</summary>
    public double RealSeconds { get; init; }

    /// <summary>Each ability fired, with how many times.</summary>
    public IReadOnlyDictionary<string, int> Abilities { get; init; } = new Dictionary<string, int>();

    /// <summary>Each battle upgrade bought, with how many levels.</summary>
    public IReadOnlyDictionary<string, int> Upgrades { get; init; } = new Dictionary<string, int>();

    public RunEnding Ending { get; init; }

    /// <summary>Palladium per minute of the player's time; 0 for a battle shorter than a second.</summary>
    public double PalladiumPerMinute => RealSeconds >= 1.0 ? Palladium * 60.0 / RealSeconds : 0.0;
}
