namespace OrbitBastion.Game.Battle;

/// <summary>The spin of an asteroid, and of a ship that is confused or caught in a black hole.</summary>
public sealed class RandomRotation : SpinRotation
{
}
