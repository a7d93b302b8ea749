/*
 * Asks for confirmation before signing the player out, naming the account's address in the
 * dialog's text.
 */
using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;

namespace OrbitBastion.Game.UI.Settings;

/// <summary>The signed-in player's account entry: the e-mail address and the sign-out.</summary>
public sealed class AccountAction : IAction
{
    /// <summary>
    /// LogOut is passed as a method, not called, so it waits for the red button; the close button
    /// carries no action.
    /// </summary>
    public void Execute(Action onEndAction) =>
        ConfirmDialogModal.Builder()
            .TitleKey("account_exit")
            .DescriptionText(ProgressDataManager.GetMail() + " \n" + Locale.__("account_exit_description"))
            .AddButtonKey("account_exit_exit_button", ProgressDataManager.LogOut, "button-red")
            .AddButtonKey("account_exit_close_button", null, string.Empty)
            .Show();
}
