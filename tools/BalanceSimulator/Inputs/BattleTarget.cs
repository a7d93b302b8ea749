namespace OrbitBastion.BalanceSimulator.Inputs;

/// <summary>One thing to play: a level of the campaign, or the endless mode (level 0).</summary>
public readonly record struct BattleTarget(int Level)
{
    public static BattleTarget Endless { get; } = new(0);

    public bool IsEndless => Level == 0;

    /// <summary>The name in reports: "endless" or the level number.</summary>
    public override string ToString() => IsEndless ? "endless" : Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
