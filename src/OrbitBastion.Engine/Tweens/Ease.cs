/*
 * Picks the curve by which Easing.Evaluate reshapes a loop's linear progress.
 */
namespace OrbitBastion.Engine.Tweens;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
}
