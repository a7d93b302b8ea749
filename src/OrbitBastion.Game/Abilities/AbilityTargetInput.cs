using System.Numerics;

namespace OrbitBastion.Game.Abilities;

/// <summary>
/// The battle screen's side of an aimed ability: the point the player touched, or the cancel of the aim.
/// The ability bar raises these; waiting abilities listen.
/// </summary>
public static class AbilityTargetInput
{
    /// <summary>The player touched the battlefield at a screen point (pixels, origin top left).</summary>
    public static event Action<Vector2>? MouseClicked;

    /// <summary>The player gave up aiming.</summary>
    public static event Action? WaitingToClickCanceled;

    public static void Click(Vector2 screenPoint) => MouseClicked?.Invoke(screenPoint);

    public static void Cancel() => WaitingToClickCanceled?.Invoke();

    internal static void ClearSubscribers()
    {
        MouseClicked = null;
        WaitingToClickCanceled = null;
    }
}
