/*
 * Gives the base card type its percent table, lookup name and display symbol.
 */
namespace OrbitBastion.Game.Cards;

/// <summary>Adds to the critical-shot chance.</summary>
public sealed class ExperiencedGuidance(IReadOnlyDictionary<string, int> cardsData) : Card(cardsData)
{
    private static readonly float[] Values = [0f, 2f, 3.5f, 5f];

    /// <summary>
    /// MakeCardSlots finds saved cards by this text, so renaming the class makes it throw on
    /// existing saves.
    /// </summary>
    public override string Name => nameof(ExperiencedGuidance);

    public override IReadOnlyList<float> ValueForLevels => Values;

    public override bool SetAnytime => true;

    public override CardSpecialSymbolType SpecialSymbolType => CardSpecialSymbolType.Percent;
}
