/*
 * Builds and updates one workshop row for an ability's level product. The constructor instantiates
 * the shared layout, sets the texts and icon that stay the same, keeps the elements that change
 * and calls Refresh to fill them. A press buys through the product and refreshes the row, while
 * the product's ChangedCanBuy event touches only the button. The row stores no level or price
 * itself; it reads them from the product at each refresh.
 */
using System.Globalization;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;

namespace OrbitBastion.Game.UI.Abilities;

/// <summary>One row of the workshop's ability tab: what the ability does now, what its next level adds, and its price.</summary>
public sealed class AbilityUpgradeBuyElement
{
    public const string AbilityUpgradeTemplatePath = "UIToolkit/Templates/AbilityUpgrade";
    public const string MaxLevelClass = "ability-max-level";
    public const string MaxLevelPriceText = "—";

    /// <summary>
    /// Shared by the rows and filled on first use. After ResetTemplate the next row loads it again,
    /// while existing rows keep the elements they have.
    /// </summary>
    private static VisualTreeAsset? _abilityUpgradeTemplate;

    private readonly AbilityLevelProduct _abilityLevelProduct;
    private readonly Label _reloadValue;
    private readonly Button _buyButton;
    private readonly Label _currentValue;
    private readonly LocalizedLabel _currentValueSuffix;
    private readonly Label _nextValueDifference;
    private readonly LocalizedLabel _nextValueDifferenceSuffix;
    private readonly Label _price;

    public AbilityUpgradeBuyElement(AbilityLevelProduct abilityLevelProduct)
    {
        _abilityLevelProduct = abilityLevelProduct;
        abilityLevelProduct.ChangedCanBuy += OnChangedCanBuy;
        ElementRoot = AbilityUpgradeTemplate.Instantiate();

        AbilitySetup setup = abilityLevelProduct.AbilitySetup;
        AbilityType type = setup.Type;
        ElementRoot.Q(className: "ability-upgrade-image").Style.BackgroundImage = AbilitiesBehaviour.IconPathPrefix + setup.Name;
        ElementRoot.Q<LocalizedLabel>(className: "ability-upgrade-title").TranslationKey = AbilityTranslationKeys.Title(type);
        ElementRoot.Q<LocalizedLabel>(className: "ability-upgrade-description").TranslationKey = AbilityTranslationKeys.Description(type);
        _reloadValue = ElementRoot.Q<Label>(className: "ability-reload-value");
        _buyButton = ElementRoot.Q<Button>(className: "ability-upgrade-button");
        _buyButton.Clicked += OnBuy;
        // This and the parts below are looked up inside the button, so the layout has to keep them
        // nested there.
        _buyButton.Q<LocalizedLabel>(className: "ability-upgrade-value-name").TranslationKey = AbilityTranslationKeys.ValueName(type);
        _currentValue = _buyButton.Q<Label>(className: "ability-upgrade-level-current-value");
        _currentValueSuffix = _buyButton.Q<LocalizedLabel>(className: "ability-upgrade-level-current-value-suffix");
        _nextValueDifference = _buyButton.Q<Label>(className: "ability-upgrade-level-next-value-difference");
        _nextValueDifferenceSuffix = _buyButton.Q<LocalizedLabel>(className: "ability-upgrade-level-next-value-difference-suffix");
        _price = _buyButton.Q<Label>(className: "ability-upgrade-level-price");
        // Comes last, since it writes to the elements found above.
        Refresh();
    }

    /// <summary>The layout of a row, loaded once.</summary>
    public static VisualTreeAsset AbilityUpgradeTemplate => _abilityUpgradeTemplate ??= App.Engine.UI.Assets.LoadLayout(AbilityUpgradeTemplatePath);

    /// <summary>The row, for the workshop to place.</summary>
    public VisualElement ElementRoot { get; }

    /// <summary>Forgets the loaded row layout; a new run may load other assets.</summary>
    public static void ResetTemplate() => _abilityUpgradeTemplate = null;

    private void OnBuy()
    {
        _abilityLevelProduct.Buy();
        Refresh();
    }

    private void Refresh()
    {
        // Fetched anew on each call, so the row shows the setup the product holds after a
        // purchase.
        AbilitySetup setup = _abilityLevelProduct.AbilitySetup;
        _reloadValue.Text = setup.ReloadTime.ToString(CultureInfo.InvariantCulture);
        _currentValue.Text = setup.LevelMutableValue.ToString(CultureInfo.InvariantCulture);
        float? difference = _abilityLevelProduct.LevelNextValueDifference;
        // Only a gain needs a sign added: 1.5 becomes +1.5, while -0.5 brings its own minus and 0
        // stays 0. Null, with no difference to show, leaves the label empty.
        _nextValueDifference.Text = difference switch
        {
            null => string.Empty,
            > 0f => "+" + difference.Value.ToString(CultureInfo.InvariantCulture),
            _ => difference.Value.ToString(CultureInfo.InvariantCulture),
        };
        string suffixKey = AbilityTranslationKeys.ToTranslationKey(setup.SuffixType);
        _currentValueSuffix.TranslationKey = suffixKey;
        _nextValueDifferenceSuffix.TranslationKey = suffixKey;
        bool atMaximum = _abilityLevelProduct.IsMaximumReached;
        // CurrentPrice is not read at the maximum level; the dash takes its place.
        _price.Text = atMaximum ? MaxLevelPriceText : _abilityLevelProduct.CurrentPrice.ToString(CultureInfo.InvariantCulture);
        ElementRoot.EnableInClassList(MaxLevelClass, atMaximum);
        _buyButton.SetEnabled(_abilityLevelProduct.CanBuy);
    }

    /// <summary>
    /// Covers changes the product reports between refreshes; level, values and price are left as
    /// they are.
    /// </summary>
    private void OnChangedCanBuy(bool canBuy) => _buyButton.SetEnabled(canBuy);
}
