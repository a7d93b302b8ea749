namespace OrbitBastion.Game.UI.Rating;

/// <summary>The server's leaderboard: the best players in rank order and the asking player's own place.</summary>
public sealed class RatingDataResponse
{
    public List<RatingUserData>? Top { get; set; }

    public RatingPlayerData? You { get; set; }
}
