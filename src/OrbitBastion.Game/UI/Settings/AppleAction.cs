namespace OrbitBastion.Game.UI.Settings;

/// <summary>The Apple entry of the account button: the same interactive sign-in as the other provider.</summary>
public sealed class AppleAction : IAction
{
    public void Execute(Action onEndAction) => GoogleAction.SignIn(onEndAction);
}
