namespace OrbitBastion.Game.Battle;

/// <summary>The phases of the Defender's rapid fire.</summary>
public enum RapidFireStatus
{
    Active = 0,
    Pause = 1,
    Inactive = 2,
}
