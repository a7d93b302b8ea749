namespace OrbitBastion.Game.UI.Rating;

/// <summary>One player of the top list: the best wave or level, and the nickname, if any.</summary>
public sealed class RatingUserData
{
    public int Value { get; set; }

    public string? NickName { get; set; }
}
