/*
 * Supplies a card whose table holds plain factors instead of percentages.
 */
namespace OrbitBastion.Game.Cards;

/// <summary>Multiplies the Defender's rate of fire.</summary>
public sealed class ImprovedReloadSystem(IReadOnlyDictionary<string, int> cardsData) : Card(cardsData)
{
    private static readonly float[] Values = [1f, 1.1f, 1.2f, 1.35f];

    public override string Name => nameof(ImprovedReloadSystem);

    public override IReadOnlyList<float> ValueForLevels => Values;

    public override bool SetAnytime => true;

    /// <summary>
    /// Has to agree with Values: read as Percent, 1.35f would mean 1.35 percent, not 35 percent
    /// faster.
    /// </summary>
    public override CardSpecialSymbolType SpecialSymbolType => CardSpecialSymbolType.Multiplier;
}
