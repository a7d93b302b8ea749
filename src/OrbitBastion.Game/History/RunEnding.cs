namespace OrbitBastion.Game.History;

/// <summary>How a battle in the run history ended; stored by name.</summary>
public enum RunEnding
{
    Won,
    Lost,
    Left,
}
