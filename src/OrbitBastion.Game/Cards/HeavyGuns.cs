/*
 * Describes a damage card whose values are whole percentages, not bonuses to add.
 */
namespace OrbitBastion.Game.Cards;

/// <summary>Shot damage as a percentage.</summary>
public sealed class HeavyGuns(IReadOnlyDictionary<string, int> cardsData) : Card(cardsData)
{
    /// <summary>
    /// 100f is the neutral entry, so 175f stands for 1.75 times the damage.
    /// </summary>
    private static readonly float[] Values = [100f, 120f, 140f, 175f];

    public override string Name => nameof(HeavyGuns);

    public override IReadOnlyList<float> ValueForLevels => Values;

    public override bool SetAnytime => true;

    public override CardSpecialSymbolType SpecialSymbolType => CardSpecialSymbolType.Percent;
}
