namespace OrbitBastion.Engine.Tweens;

public enum RotateMode
{
    /// <summary>Turn the shortest way to the target angle.</summary>
    Shortest,

    /// <summary>Turn through the exact difference, even beyond a full turn.</summary>
    Beyond360,
}
