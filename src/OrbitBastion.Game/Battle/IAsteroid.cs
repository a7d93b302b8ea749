namespace OrbitBastion.Game.Battle;

/// <summary>Marks an enemy that rams the Defender instead of firing.</summary>
public interface IAsteroid
{
}
