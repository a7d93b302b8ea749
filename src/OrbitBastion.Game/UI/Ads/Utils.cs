/*
 * Draws a reward button from the handler's current offer and builds the dialog for a paid reward.
 * UpdateButtonState is the path a button takes on a refresh: it hides the button unless the
 * placement is available and has a price, and otherwise shows the currency icon and the amount.
 * The class keeps nothing between calls beyond the fixed icon table; callers pass in the handler,
 * button and placement.
 */
using System.Globalization;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Ads;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Presentation;

namespace OrbitBastion.Game.UI.Ads;

/// <summary>Keeps a screen's reward button in step with its placement, and shows what a claim paid.</summary>
public static class Utils
{
    public const string DisplayNoneClass = "d-none";
    public const string AdButtonIconName = "ad-button-icon";
    public const string AdButtonTextName = "ad-button-text";
    public const string RewardDialogStyleSheetPath = "UI Toolkit/Styles/Modals/RewardConfirmDialog";
    public const string CurrencyImagePathPrefix = "Images/UI/Currency/";
    public const string RewardDescriptionKey = "dialog_description_reward_received";
    public const string OkButtonKey = "dialog_button_ok_title";
    public const string RewardDialogOkButtonName = "reward-dialog-ok-button";
    public const string RewardNotAvailableKey = "ad_reward_not_available";

    /// <summary>
    /// Serves UpdateButtonState in two ways: its values list the classes to clear, and its keys
    /// pick the one to add. A currency offered as a reward needs an entry, or the lookup throws.
    /// </summary>
    public static IReadOnlyDictionary<Currency, string> CurrencyIconClasses { get; } = new Dictionary<Currency, string>
    {
        [Currency.Credits] = "credits-resource-icon",
        [Currency.Palladium] = "palladium-resource-icon",
        [Currency.StarOre] = "star-ore-resource-icon",
        [Currency.AIMemoryBlock] = "ai-memory-block-resource-icon",
    };

    public static void UpdateButtonState(RewardedAdHandler handler, Button button, Placement placement)
    {
        if (!handler.IsPlacementAvailable(placement))
        {
            App.Engine.Log.Warning(placement + " not available");
            SetAdEnabled(button, placement, false);
            return;
        }

        // An available placement may still have no info or no price; the pattern catches both, and
        // the button hides without a warning in the log.
        if (handler.GetAvailablePlacementInfo(placement) is not { Value: { } price })
        {
            SetAdEnabled(button, placement, false);
            return;
        }

        SetAdEnabled(button, placement, true);
        VisualElement icon = button.Q(AdButtonIconName);
        // The offer's currency can differ from the one drawn last time, so the known icon classes
        // go before the new one is added; otherwise two could remain.
        foreach (string iconClass in CurrencyIconClasses.Values)
        {
            icon.RemoveFromClassList(iconClass);
        }

        icon.AddToClassList(CurrencyIconClasses[price.Currency]);
        button.Q<Label>(AdButtonTextName).Text = GetRewardValue(price.Value, placement);
    }

    /// <summary>Tells the player why a press paid nothing: the server refused the claim or never answered.</summary>
    public static void ShowClaimRefused() => Toast.Show(Locale.__(RewardNotAvailableKey));

    public static void SetAdEnabled(Button button, Placement placement, bool isEnabled) =>
        button.EnableInClassList(DisplayNoneClass, !isEnabled);

    public static string GetRewardValue(long value, Placement placement) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The dialog over the reward particles: the currency, the amount, and one button.</summary>
    public static BlankModal ShowRewardDialog(ConfirmDialogModal builder, Price price, Action? okAction)
    {
        RenderTextureController.LoadGenerator(App.Engine, RenderTextureGenerator.RewardConfirmDialogParticles);
        // Background presses do not close the dialog, so the player leaves through the OK button,
        // which carries okAction. The image path ends in the currency's enum name, as in
        // Images/UI/Currency/Credits.
        return builder
            .ModalType(ModalTypes.Default)
            .AddStyleSheets(App.Engine.UI.Assets.LoadStyleSheet(RewardDialogStyleSheetPath))
            .Image(CurrencyImagePathPrefix + price.Currency)
            .CountText(price.Value.ToString(CultureInfo.InvariantCulture))
            .DescriptionKey(RewardDescriptionKey)
            .AddButtonKey(OkButtonKey, okAction, string.Empty, RewardDialogOkButtonName)
            .CloseOnBackgroundClick(false)
            .Show();
    }
}
