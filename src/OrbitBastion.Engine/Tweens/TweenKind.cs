/*
 * Selects what Tween.Apply writes each step; only Value runs without a target transform.
 */
namespace OrbitBastion.Engine.Tweens;

internal enum TweenKind
{
    Move,
    Rotate,
    Scale,
    Value,
    Path,
}
