using OrbitBastion.BalanceSimulator.Inputs;

namespace OrbitBastion.BalanceSimulator.Battles;

/// <summary>How one seeded battle went.</summary>
public sealed record BattleResult
{
    public required BattleTarget Target { get; init; }

    public required int Seed { get; init; }

    /// <summary>The level was completed (never in the endless mode).</summary>
    public required bool Won { get; init; }

    /// <summary>The battle was still running when the game-time limit stopped it.</summary>
    public required bool TimedOut { get; init; }

    /// <summary>The highest wave the battle reached.</summary>
    public required int WaveReached { get; init; }

    /// <summary>Waves the Defender came through: all that were reached after a win, one fewer after a loss.</summary>
    public int WavesSurvived => Won || TimedOut ? WaveReached : Math.Max(0, WaveReached - 1);

    public required int Kills { get; init; }

    /// <summary>Credits paid during the battle, beyond the starting credits.</summary>
    public required long CreditsEarned { get; init; }

    public required long PalladiumEarned { get; init; }

    public required double GameSeconds { get; init; }
}
