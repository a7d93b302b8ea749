namespace OrbitBastion.Game.Levels;

/// <summary>The level mode's global options: the single row of "options".</summary>
public sealed class OptionData
{
    public int RewardCreditsIncNum { get; set; }

    public int RewardCreditsIncPeriod { get; set; }
}
