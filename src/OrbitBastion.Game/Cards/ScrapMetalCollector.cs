/*
 * Describes a chance card; its table holds the odds, not the size of the reward.
 */
namespace OrbitBastion.Game.Cards;

/// <summary>Chance that an enemy reward is multiplied by 1.75.</summary>
public sealed class ScrapMetalCollector(IReadOnlyDictionary<string, int> cardsData) : Card(cardsData)
{
    /// <summary>
    /// Chances in percent: 5f means one reward in twenty on average.
    /// </summary>
    private static readonly float[] Values = [0f, 2f, 3.5f, 5f];

    public override string Name => nameof(ScrapMetalCollector);

    public override IReadOnlyList<float> ValueForLevels => Values;

    public override bool SetAnytime => false;

    public override CardSpecialSymbolType SpecialSymbolType => CardSpecialSymbolType.Percent;
}
