using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.Tweens;

namespace OrbitBastion.Game.Battle;

/// <summary>
/// Endless spinning while enabled: a random direction and a random period from 1 to 5 seconds, drawn
/// each time it is switched on.
/// </summary>
public abstract class SpinRotation : Component
{
    public const float MinRotationDuration = 1f;
    public const float MaxRotationDuration = 5f;
    public const float ClockwiseRotation = -360f;
    public const float CounterclockwiseRotation = 360f;

    private Tween? _rotation;

    /// <summary>True while the object spins.</summary>
    public bool IsSpinning => _rotation is not null;

    protected override void OnEnable()
    {
        float angle = Engine.Random.Range(0, 2) == 1 ? ClockwiseRotation : CounterclockwiseRotation;
        float duration = Engine.Random.Range(MinRotationDuration, MaxRotationDuration);
        _rotation = Engine.Tweens.RotateBy(Transform, angle, duration).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    protected override void OnDisable()
    {
        _rotation?.Kill();
        _rotation = null;
    }
}
