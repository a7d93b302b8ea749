namespace OrbitBastion.Game.Cards;

/// <summary>The headline of the card information dialog.</summary>
public enum CardInfoLabelType
{
    None = 0,
    NewCard = 1,
    UpgradeCard = 2,
}
