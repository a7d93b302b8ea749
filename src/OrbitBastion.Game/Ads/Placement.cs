namespace OrbitBastion.Game.Ads;

/// <summary>The places that offer a reward behind a button; the names are also analytics values.</summary>
public enum Placement
{
    GameOver,
    MainMenu,
    GameScreen,
    LevelStart,
}
