namespace OrbitBastion.Game.Controls;

/// <summary>What a key does in a battle: the seven ability slots, the game speed, pause and back.</summary>
public enum BattleAction
{
    Ability1,
    Ability2,
    Ability3,
    Ability4,
    Ability5,
    Ability6,
    Ability7,
    SpeedUp,
    SpeedDown,
    Pause,
    Back,
}
