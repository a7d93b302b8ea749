namespace OrbitBastion.Game.Cards;

/// <summary>Chance that a wave is skipped and its rewards paid at once.</summary>
public sealed class HyperJump(IReadOnlyDictionary<string, int> cardsData) : Card(cardsData)
{
    private static readonly float[] Values = [0f, 2f, 3f, 4f];

    public override string Name => nameof(HyperJump);

    public override IReadOnlyList<float> ValueForLevels => Values;

    public override bool SetAnytime => false;

    public override CardSpecialSymbolType SpecialSymbolType => CardSpecialSymbolType.Percent;
}
