namespace OrbitBastion.Game.Core;

/// <summary>The scenes' build indices.</summary>
public enum SceneCodes
{
    Boot = 0,
    Menu = 1,
    Game = 2,
}
