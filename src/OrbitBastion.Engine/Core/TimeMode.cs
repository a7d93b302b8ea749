namespace OrbitBastion.Engine.Core;

/// <summary>Which clock a routine, timer or tween follows.</summary>
public enum TimeMode
{
    /// <summary>Scaled game time: stops when the game speed is 0.</summary>
    Game,

    /// <summary>Unscaled real time.</summary>
    Real,
}
