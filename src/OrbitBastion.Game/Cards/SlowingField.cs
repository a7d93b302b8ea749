/*
 * Provides the slowing steps, name and symbol of one card as fixed overrides.
 */
namespace OrbitBastion.Game.Cards;

/// <summary>Slows enemies by this percentage.</summary>
public sealed class SlowingField(IReadOnlyDictionary<string, int> cardsData) : Card(cardsData)
{
    /// <summary>
    /// A larger value slows more: 15f leaves an enemy 85 percent of its speed.
    /// </summary>
    private static readonly float[] Values = [0f, 5f, 10f, 15f];

    public override string Name => nameof(SlowingField);

    public override IReadOnlyList<float> ValueForLevels => Values;

    public override bool SetAnytime => false;

    public override CardSpecialSymbolType SpecialSymbolType => CardSpecialSymbolType.Percent;
}
