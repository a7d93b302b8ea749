using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.UI.Menu;

/// <summary>
/// Tells the player, once per run, that part of the saved progress could not be read, what was kept, and
/// where the copy of the damaged save lies.
/// </summary>
public static class SaveDamageNotice
{
    public const string TitleKey = "save_damaged_title";
    public const string DescriptionKey = "save_damaged_description";
    public const string NoCopyDescriptionKey = "save_damaged_no_copy_description";

    /// <summary>Shows the notice when this run found damage and has not shown it yet; true when it did.</summary>
    public static bool ShowIfNeeded()
    {
        AppState state = App.State;
        if (state.SaveDamageNoticeShown || state.LocalStorage?.Damage is not SaveDamage damage)
        {
            return false;
        }

        state.SaveDamageNoticeShown = true;
        string description = damage.IsBackedUp && damage.BackupPath!.Length > 0
            ? Locale.__(DescriptionKey, damage.BackupPath)
            : Locale.__(NoCopyDescriptionKey);
        ConfirmDialogModal.Builder()
            .ModalType(ModalTypes.Error)
            .TitleKey(TitleKey)
            .DescriptionText(description)
            .AddButtonKey("dialog_button_ok_title", null, string.Empty)
            .Show();
        return true;
    }
}
