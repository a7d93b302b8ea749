using System.Numerics;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Battle;

/// <summary>
/// The settings of one particle burst (an explosion, its sparks, a shot's flash), read by the renderer.
/// It plays from the moment it is shown and counts as stopped once its particles have faded.
/// </summary>
public sealed class ParticleBurst : Component
{
    /// <summary>Seconds a particle lives at playback speed 1.</summary>
    public float Lifetime { get; set; } = 0.8f;

    public int MaxParticles { get; set; } = 30;

    public float PlaybackSpeed { get; set; } = 1f;

    public float StartSize { get; set; } = 0.05f;

    public float StartSpeed { get; set; } = 0.3f;

    public Vector4 StartColor { get; set; } = Vector4.One;

    /// <summary>Game seconds since the burst began.</summary>
    public float Age { get; private set; }

    public bool IsStopped => Age * PlaybackSpeed >= Lifetime;

    /// <summary>Starts the burst again from its first frame.</summary>
    public void Restart() => Age = 0f;

    protected override void OnEnable() => Age = 0f;

    protected override void Update() => Age += Engine.Time.Game.DeltaTime;
}
