namespace OrbitBastion.Game.Levels;

/// <summary>The two game modes.</summary>
public enum GameMod
{
    Unlimited = 0,
    Levels = 1,
}
