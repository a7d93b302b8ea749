/*
 * Defines a card purely through overrides and passes its saved data on to the base constructor.
 */
namespace OrbitBastion.Game.Cards;

/// <summary>Adds to the share of incoming damage absorbed.</summary>
public sealed class HeavyDutyHousing(IReadOnlyDictionary<string, int> cardsData) : Card(cardsData)
{
    /// <summary>
    /// Percent points, not fractions: 10f means 10 percent, and 0f adds nothing.
    /// </summary>
    private static readonly float[] Values = [0f, 2f, 5f, 10f];

    public override string Name => nameof(HeavyDutyHousing);

    public override IReadOnlyList<float> ValueForLevels => Values;

    public override bool SetAnytime => true;

    public override CardSpecialSymbolType SpecialSymbolType => CardSpecialSymbolType.Percent;
}
