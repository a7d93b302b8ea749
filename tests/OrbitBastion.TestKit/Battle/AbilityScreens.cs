namespace OrbitBastion.TestKit.Battle;

/// <summary>The screens before a battle, passed as a player passes them.</summary>
public static class AbilityScreens
{
    public const string AbilityReceivedCloseButton = OrbitBastion.Game.UI.Abilities.AbilityReceivedScreenUIBehaviour.CloseButtonName;
    public const string AbilitiesSelectCloseButton = OrbitBastion.Game.UI.Abilities.AbilitiesSelectScreenUIBehaviour.CloseButtonName;

    /// <summary>Closes the received-ability notice, if shown, then the ability selection, by their buttons.</summary>
    public static void PassAbilityScreens(this HeadlessHost host)
    {
        if (host.IsShown(AbilityReceivedCloseButton))
        {
            host.Tap(AbilityReceivedCloseButton);
            host.Frames(2);
        }

        host.Tap(AbilitiesSelectCloseButton);
        host.Frames(1);
    }
}
