using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Accessibility;

/// <summary>Whether the player asked for reduced motion: no shaking, no pulsing, no nodding pointers.</summary>
public static class Motion
{
    public static bool IsReduced => App.HasState && App.State.Accessibility.ReducedMotion;
}
