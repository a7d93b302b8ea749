using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.History;

/// <summary>What the charts read of one run: a small row, so that a long history opens at once.</summary>
public readonly record struct RunPoint(DateTime EndedAt, GameMod Mode, int Waves, long Palladium, double RealSeconds)
{
    public double PalladiumPerMinute => RealSeconds >= 1.0 ? Palladium * 60.0 / RealSeconds : 0.0;
}
