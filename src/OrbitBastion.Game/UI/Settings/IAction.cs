namespace OrbitBastion.Game.UI.Settings;

/// <summary>What the account button does now; <c>onEndAction</c> runs once a sign-in attempt is over.</summary>
public interface IAction
{
    void Execute(Action onEndAction);
}
