using System.Numerics;

namespace OrbitBastion.Game.Battle;

/// <summary>How one enemy type bursts when it dies.</summary>
public sealed record DeathEffectConfig(int MaxParticles, float PlaybackSpeed, Vector4 StartColor, float StartSize, float StartSpeed);
