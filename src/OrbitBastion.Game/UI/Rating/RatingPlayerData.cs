namespace OrbitBastion.Game.UI.Rating;

/// <summary>The asking player's place (1-based; -1 without one), value and nickname (null until set).</summary>
public sealed class RatingPlayerData
{
    public int Position { get; set; }

    public int Value { get; set; }

    public string? NickName { get; set; }
}
