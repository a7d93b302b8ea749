/*
 * Assembles the card information dialog from templates and shows it inside a BlankModal. Show
 * opens the modal, fills the detached dialog tree with a live CardElement and one row per level,
 * adds the tree to the modal last and returns the open modal. The cleanup hangs on the dialog's
 * detach event and not on the close button, so a backdrop touch or the back key leads to it too.
 */
using System.Globalization;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;

namespace OrbitBastion.Game.UI.CardShop;

/// <summary>The card information dialog: headline, title, description, the card and its values per level.</summary>
public static class CardInfoModal
{
    public const string TemplatePath = "UI Toolkit/Templates/CardInfoModal";
    public const string LevelsTemplatePath = "UI Toolkit/Templates/Levels";
    public const string NewCardTitleKey = "card_information_modal_title_new_card";
    public const string UpgradeCardTitleKey = "card_information_modal_title_upgrade_card";
    public const string DescriptionKeyPrefix = "card_description_";
    public const string LightMediumClass = "light-medium";
    public const string MediumDarkBlueClass = "medium-dark-blue";

    /// <summary>
    /// Fixes the number format whatever the device's language: a value of 1.5 is written with a
    /// dot, not a comma.
    /// </summary>
    private static readonly CultureInfo ValueCulture = CultureInfo.GetCultureInfo("en-US");

    /// <summary>The card the open dialog shows, or null.</summary>
    public static Card? Card { get; private set; }

    /// <summary>Opens the dialog for <paramref name="card"/>.</summary>
    public static BlankModal Show(Card card, CardInfoLabelType cardInfoLabelType)
    {
        Card = card;
        VisualElement dialog = App.Engine.UI.Assets.LoadLayout(TemplatePath).Instantiate();
        BlankModal modal = BlankModal.Make(null, false);
        string snake = Utilities.ToSnakeCase(card.Name);

        LocalizedLabel headline = dialog.Q<LocalizedLabel>(className: "card-info-label");
        switch (cardInfoLabelType)
        {
            case CardInfoLabelType.None:
                headline.AddToClassList(UIBehaviour.DisplayNoneClass);
                break;
            case CardInfoLabelType.NewCard:
                headline.TranslationKey = NewCardTitleKey;
                break;
            case CardInfoLabelType.UpgradeCard:
                headline.TranslationKey = UpgradeCardTitleKey;
                break;
        }

        dialog.Q<LocalizedLabel>(className: "card-info-header").TranslationKey = CardElement.TitleKeyPrefix + snake;
        dialog.Q<LocalizedLabel>(className: "card-info-description").TranslationKey = DescriptionKeyPrefix + snake;
        var cardElement = new CardElement(card);
        dialog.Q(className: "card-info-card-slot").Add(cardElement.GetCard());

        VisualElement levels = dialog.Q(className: "card-info-levels");
        VisualTreeAsset rowTemplate = App.Engine.UI.Assets.LoadLayout(LevelsTemplatePath);
        int level = card.GetLevelCard();
        // Index 0 gets no row, so the row number equals the index: a list of 6 entries gives rows
        // 1 to 5. For a card at level 3, rows 1 to 3 get the highlight classes below, while 4 and
        // 5 keep the template's look.
        for (int i = 1; i < card.ValueForLevels.Count; i++)
        {
            TemplateContainer row = rowTemplate.Instantiate();
            row.Q<Label>("levels-number-value").Text = " " + i.ToString(CultureInfo.InvariantCulture);
            string symbolClass = card.SpecialSymbolType == CardSpecialSymbolType.Percent
                ? "levels-card-percentage-symbol"
                : "levels-card-multiplier-symbol";
            row.Q<LocalizedLabel>(className: symbolClass).RemoveFromClassList(UIBehaviour.DisplayNoneClass);
            row.Q<Label>("levels-card-value").Text = card.ValueForLevels[i].ToString(ValueCulture);
            if (i <= level)
            {
                row.Q(className: "levels-number").AddToClassList(LightMediumClass);
                row.Q(className: "levels-card").AddToClassList(MediumDarkBlueClass);
            }

            levels.Add(row);
        }

        // Despite its class name, this element stays visible for cards that can't be set at any
        // time and is hidden for those that can.
        if (card.SetAnytime)
        {
            dialog.Q(className: "card-info-set-anytime").AddToClassList(UIBehaviour.DisplayNoneClass);
        }

        dialog.Q<Button>(className: "card-info-close-button").Clicked += modal.CloseModal;
        // The card element follows the static slot event, which would keep it alive after the
        // dialog is gone. Card is cleared only while it still holds this dialog's card, so if a
        // dialog for another card has opened since, its value survives.
        dialog.RegisterCallback<DetachFromPanelEvent>(_ =>
        {
            cardElement.Unsubscribe();
            if (Card == card)
            {
                Card = null;
            }
        });
        modal.AddContent(dialog);
        return modal;
    }
}
