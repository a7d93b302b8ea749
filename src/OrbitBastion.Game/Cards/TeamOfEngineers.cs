/*
 * Provides the regeneration steps, name and symbol of one card as fixed overrides.
 */
namespace OrbitBastion.Game.Cards;

/// <summary>Raises health regeneration.</summary>
public sealed class TeamOfEngineers(IReadOnlyDictionary<string, int> cardsData) : Card(cardsData)
{
    private static readonly float[] Values = [0f, 10f, 25f, 50f];

    /// <summary>
    /// Follows the class name exactly, because MakeCardSlots compares it case-sensitively with
    /// saved entries.
    /// </summary>
    public override string Name => nameof(TeamOfEngineers);

    public override IReadOnlyList<float> ValueForLevels => Values;

    public override bool SetAnytime => true;

    public override CardSpecialSymbolType SpecialSymbolType => CardSpecialSymbolType.Percent;
}
