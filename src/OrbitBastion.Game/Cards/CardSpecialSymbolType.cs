namespace OrbitBastion.Game.Cards;

/// <summary>How a card's values are printed.</summary>
public enum CardSpecialSymbolType
{
    Multiplier = 0,
    Percent = 1,
}
