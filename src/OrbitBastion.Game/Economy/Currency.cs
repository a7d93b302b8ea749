namespace OrbitBastion.Game.Economy;

/// <summary>The four currencies; saved and sent by name.</summary>
public enum Currency
{
    Credits = 0,
    Palladium = 1,
    StarOre = 2,
    AIMemoryBlock = 3,
}
