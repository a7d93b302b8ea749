namespace OrbitBastion.BalanceSimulator.Inputs;

/// <summary>Everything one simulation run was asked for, checked and complete.</summary>
public sealed record SimulationOptions
{
    /// <summary>The level database to play; null means the one the game ships.</summary>
    public string? LevelDatabase { get; init; }

    /// <summary>The balance document to play with; null means the game's built-in one.</summary>
    public string? BalanceDocument { get; init; }

    /// <summary>A data folder, a JSON profile file, or a preset name ("new", "after-level-N").</summary>
    public string Profile { get; init; } = ProfilePresets.NewPlayer;

    public IReadOnlyList<BattleTarget> Targets { get; init; } = [new BattleTarget(1)];

    /// <summary>Seeds per target: seeds 1 to this number.</summary>
    public int Seeds { get; init; } = 20;

    public PlayerPolicy Policy { get; init; } = PlayerPolicy.None;

    /// <summary>Worker processes; each plays its battles one after another on engines of its own.</summary>
    public int Workers { get; init; } = Environment.ProcessorCount;

    /// <summary>Where the CSV, JSON and PNG files go.</summary>
    public string OutputFolder { get; init; } = "balance-report";

    /// <summary>Game seconds after which an endless battle that still runs is stopped and counted as it stands.</summary>
    public float MaxGameSeconds { get; init; } = 3600f;
}
