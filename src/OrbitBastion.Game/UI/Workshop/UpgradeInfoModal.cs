/*
 * Shows upgrade dialogs, either one alone or a series that advances with the OK button. Show
 * builds a dialog and leaves the queue alone; ShowGroup fills the static queue and shows its head,
 * and OnOk steps through the rest. The queue outlives a dialog, so Reset has to empty it between
 * runs.
 */
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy.Upgrades;
using OrbitBastion.Game.Presentation;

namespace OrbitBastion.Game.UI.Workshop;

/// <summary>The upgrade information dialog; after an unlock it presents each new upgrade in turn.</summary>
public static class UpgradeInfoModal
{
    public const string DialogStyleSheetPath = "UI Toolkit/Styles/Modals/UpgradeInfoDialog";
    public const string UnlockedStyleSheetPath = "UI Toolkit/Styles/Modals/UpgradeInfoUnlockedDialog";
    public const string DefaultStyleSheetPath = "UI Toolkit/Styles/Modals/UpgradeInfoDefaultDialog";
    public const string TitleKeyPrefix = "upgrade_product_title_";
    public const string DescriptionKeyPrefix = "upgrade_product_description_";
    public const string OkButtonKey = "dialog_button_ok_title";

    /// <summary>
    /// The shown upgrade stays at index 0 until OK moves on; the last one remains until the next
    /// ShowGroup or Reset.
    /// </summary>
    private static List<Upgrade> _upgrades = [];

    /// <summary>The upgrades still to be presented, the shown one first.</summary>
    public static IReadOnlyList<Upgrade> Upgrades => _upgrades;

    /// <summary>Opens the dialog for one upgrade.</summary>
    public static BlankModal Show(Upgrade upgrade, bool isUnlocked)
    {
        // The particle background and the second style sheet both follow isUnlocked, so the two
        // looks must be changed together.
        RenderTextureController.LoadGenerator(App.Engine, isUnlocked
            ? RenderTextureGenerator.UpgradeImageBackgroundUnlockedParticles
            : RenderTextureGenerator.UpgradeImageBackgroundDefaultParticles);
        var assets = App.Engine.UI.Assets;
        string snake = Utilities.ToSnakeCase(upgrade.Name);
        return ConfirmDialogModal.Builder()
            .AddStyleSheets(assets.LoadStyleSheet(DialogStyleSheetPath))
            .AddStyleSheets(assets.LoadStyleSheet(isUnlocked ? UnlockedStyleSheetPath : DefaultStyleSheetPath))
            .CloseOnBackgroundClick(false)
            .Image(BuyUpgradeElement.IconPathPrefix + upgrade.Group + "/" + upgrade.Name)
            .TitleKey(TitleKeyPrefix + snake)
            .DescriptionKey(DescriptionKeyPrefix + snake)
            .AddButtonKey(OkButtonKey, OnOk, "button-green")
            .Show();
    }

    /// <summary>Remembers <paramref name="upgrades"/> and shows the first one.</summary>
    public static void ShowGroup(List<Upgrade> upgrades, bool isUnlocked)
    {
        // A copy, because OnOk removes entries and must not shorten the caller's list.
        _upgrades = [.. upgrades];
        if (_upgrades.Count > 0)
        {
            Show(_upgrades[0], isUnlocked);
        }
    }

    /// <summary>Forgets the queue; a new run of the game.</summary>
    internal static void Reset() => _upgrades = [];

    private static void OnOk()
    {
        // With A, B and C queued, the first OK removes A and shows B, the second shows C, and the
        // third finds one entry and opens nothing. A dialog opened by Show alone ends the same way
        // when the queue is empty.
        if (_upgrades.Count > 1)
        {
            _upgrades.RemoveAt(0);
            Show(_upgrades[0], true);
        }
    }
}
