namespace OrbitBastion.Game.Battle;

/// <summary>The same spin, placed by the asteroid art on its model so the rock tumbles on its own.</summary>
public sealed class AsteroidRotation : SpinRotation
{
}
