namespace OrbitBastion.Game.Battle;

/// <summary>An enemy that flies in, brakes and fires from a distance.</summary>
public interface IShip
{
    /// <summary>Distance beyond the Defender's body border at which the ship stops and fires.</summary>
    float StopRadius { get; }
}
