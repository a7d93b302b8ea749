/*
 * Exposes a card's discount steps, name and symbol through the base card type.
 */
namespace OrbitBastion.Game.Cards;

/// <summary>Adds to the shop discount of every upgrade group.</summary>
public sealed class SalesRepresentative(IReadOnlyDictionary<string, int> cardsData) : Card(cardsData)
{
    private static readonly float[] Values = [0f, 2f, 3.5f, 5f];

    public override string Name => nameof(SalesRepresentative);

    /// <summary>
    /// Every instance returns the same static array, so changing an element would change it for
    /// all.
    /// </summary>
    public override IReadOnlyList<float> ValueForLevels => Values;

    public override bool SetAnytime => false;

    public override CardSpecialSymbolType SpecialSymbolType => CardSpecialSymbolType.Percent;
}
