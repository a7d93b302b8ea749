/*
 * Builds the exit question from the caller's translation keys and actions, so leaving a battle and
 * quitting the game share one dialog with the same two button labels.
 */
namespace OrbitBastion.Game.UI.Settings;

/// <summary>The exit confirmation dialog.</summary>
public static class ExitWindowModal
{
    public static BlankModal Show(string titleKey, string descriptionKey, Action exitButtonAction, Action cancelButtonAction) =>
        ConfirmDialogModal.Builder()
            .TitleKey(titleKey)
            .DescriptionKey(descriptionKey)
            .AddButtonKey("exit_window_exit_button", exitButtonAction, string.Empty)
            .AddButtonKey("exit_window_cancel_button", cancelButtonAction, string.Empty)
            .Show();
}
