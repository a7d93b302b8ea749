using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Accessibility;

namespace OrbitBastion.Game.Core;

/// <summary>Turns its object endlessly about its z axis, one full turn every <see cref="OneRotationPeriod"/> seconds.</summary>
public sealed class InfinityRotator : Component
{
    /// <summary>Seconds per full turn.</summary>
    public float OneRotationPeriod { get; set; } = 1f;

    /// <summary>Which clock turns it: real time keeps a picture moving while the battle is paused.</summary>
    public TimeMode TimeMode { get; set; } = TimeMode.Game;

    protected override void Update()
    {
        // The turning rays behind a picture are decoration: with reduced motion they stand still.
        if (OneRotationPeriod <= 0f || Motion.IsReduced)
        {
            return;
        }

        // Clockwise, at constant speed; the angle is kept within one turn so precision never drifts.
        float angle = (Transform.LocalRotation - 360f * Seconds / OneRotationPeriod) % 360f;
        Transform.LocalRotation = angle;
    }

    private float Seconds => TimeMode == TimeMode.Real ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
}
