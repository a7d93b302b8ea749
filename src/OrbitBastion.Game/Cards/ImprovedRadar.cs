/*
 * Supplies a card's scan-radius table, name and symbol through the base card type.
 */
namespace OrbitBastion.Game.Cards;

/// <summary>Scan radius as a percentage.</summary>
public sealed class ImprovedRadar(IReadOnlyDictionary<string, int> cardsData) : Card(cardsData)
{
    /// <summary>
    /// Each entry is the whole radius, so the neutral value is 100f, not 0f.
    /// </summary>
    private static readonly float[] Values = [100f, 110f, 125f, 140f];

    public override string Name => nameof(ImprovedRadar);

    public override IReadOnlyList<float> ValueForLevels => Values;

    public override bool SetAnytime => true;

    public override CardSpecialSymbolType SpecialSymbolType => CardSpecialSymbolType.Percent;
}
