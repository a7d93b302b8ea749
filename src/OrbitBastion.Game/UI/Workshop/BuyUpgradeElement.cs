/*
 * Builds one row of the shop from an UpgradeProduct and refreshes it when the product reports a
 * change. The constructor fills the template once and subscribes only while the upgrade can still
 * grow. After that the product's events drive the value, the cost and the button's state, until
 * the maximum is reached or the row leaves its panel; either way ends in Unsubscribe.
 */
using System.Globalization;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy.Shop;
using OrbitBastion.Game.Economy.Upgrades;
using OrbitBastion.Game.I18N;

namespace OrbitBastion.Game.UI.Workshop;

/// <summary>One upgrade on sale: icon, title, current value with its unit, and the buy button with the cost.</summary>
public sealed class BuyUpgradeElement
{
    public const string TemplatePath = "UI Toolkit/Templates/BuyUpgradeElement/BuyUpgradeElement";
    public const string IconPathPrefix = "Images/UI/Shop/Icons/";
    public const string TitleKeyPrefix = "upgrade_button_title_";
    public const string BuyButtonNamePrefix = "upgrade_button_";
    public const string BuyBlockClass = "upgrade__button-buy-block";
    public const string MaximumReachedClass = "upgrade__button-maximum-reached";
    public const string CreditImageClass = "upgrade__button-credit-image";
    public const string PalladiumImageClass = "upgrade__button-palladium-image";

    private readonly UpgradeProduct _product;
    private readonly string _localizeKey;
    private readonly VisualElement _button;
    private readonly Button _buyButton;
    private readonly Label _valueLabel;
    private readonly Label _costLabel;
    /// <summary>
    /// True only between the constructor's subscriptions and the first Unsubscribe; a row built at
    /// the maximum never sets it.
    /// </summary>
    private bool _subscribed;

    public BuyUpgradeElement(UpgradeProduct product)
    {
        _product = product;
        // Text keys use the product's title in snake case, while the icon and button name below
        // use the upgrade's name as it is.
        _localizeKey = Utilities.ToSnakeCase(product.Title);
        Upgrade upgrade = product.Upgrade;
        ElementRoot = App.Engine.UI.Assets.LoadLayout(TemplatePath).Instantiate();
        _button = ElementRoot.Q(className: "upgrade__button");
        ElementRoot.Q(className: "upgrade__button-title-block").Q<LocalizedLabel>().TranslationKey = TitleKeyPrefix + _localizeKey;
        Button iconButton = ElementRoot.Q<Button>("upgrade__button-main-icon-button");
        // The icon is found by folder and name, for example "Images/UI/Shop/Icons/Economy/"
        // followed by the upgrade's name.
        iconButton.Q<Image>().ImagePath = IconPathPrefix + upgrade.Group + "/" + upgrade.Name;
        // The event is read at click time, so a listener added after construction is still
        // reached; with no listener the click does nothing.
        iconButton.Clicked += () => ShowInfoRequested?.Invoke(upgrade);

        _buyButton = ElementRoot.Q<Button>(className: BuyBlockClass);
        _buyButton.Name = BuyButtonNamePrefix + upgrade.Name;
        _buyButton.Clicked += _product.Buy;
        _buyButton.SetEnabled(_product.CanBuy);
        _valueLabel = _buyButton.Q<Label>(className: "upgrade__button-current-value");
        _costLabel = _buyButton.Q<Label>(className: "upgrade__button-current-cost");
        _buyButton.Q<LocalizedLabel>(className: "upgrade__button-suffix-type").TranslationKey = SuffixKey(upgrade.SuffixType);
        // The product's type decides the currency icon: temporary products show credits, the
        // others palladium.
        _buyButton.Q(className: "upgrade__button-resource-image")
            .AddToClassList(product is TemporaryUpgradeProduct ? CreditImageClass : PalladiumImageClass);
        RefreshValue();

        // At the maximum there is no next cost to show and nothing left to follow, so the row
        // stays static: no product events and no detach callback.
        if (upgrade.IsMaximumReached)
        {
            _button.AddToClassList(MaximumReachedClass);
            _costLabel.Text = string.Empty;
            return;
        }

        _costLabel.Text = Utilities.ToDynamicNumberString(_product.GetCurrentCost());
        _product.ChangedValueAndCost += OnChangedValueAndCost;
        _product.ChangedCanBuy += OnChangedCanBuy;
        _subscribed = true;
        ElementRoot.RegisterCallback<DetachFromPanelEvent>(OnDetach);
    }

    /// <summary>Asks for the upgrade's information dialog.</summary>
    public event Action<Upgrade>? ShowInfoRequested;

    /// <summary>The element built.</summary>
    public VisualElement ElementRoot { get; }

    /// <summary>The key of the unit after an upgrade's value; none for plain numbers.</summary>
    public static string SuffixKey(UpgradeSuffixType suffixType) => suffixType switch
    {
        UpgradeSuffixType.None => string.Empty,
        UpgradeSuffixType.Percent => "upgrade_value_suffix_percentage",
        UpgradeSuffixType.Seconds => "upgrade_value_suffix_seconds",
        UpgradeSuffixType.PerSecond => "upgrade_value_suffix_per_second",
        _ => throw new ArgumentOutOfRangeException(nameof(suffixType), suffixType, "Missing upgrade suffix type"),
    };

    private void RefreshValue() => _valueLabel.Text = _product.CurrentValue.ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// Only the cost is taken from the event; the value is read again from the product, so the
    /// first display and later ones share one format.
    /// </summary>
    private void OnChangedValueAndCost(float value, long cost)
    {
        RefreshValue();
        _costLabel.Text = Utilities.ToDynamicNumberString(cost);
        if (_product.IsMaximumReached)
        {
            _button.AddToClassList(MaximumReachedClass);
            _costLabel.Text = string.Empty;
            // Unsubscribing comes before the button is disabled, so a later ChangedCanBuy cannot
            // enable it again.
            Unsubscribe();
            _buyButton.SetEnabled(false);
        }
    }

    private void OnChangedCanBuy(bool canBuy) => _buyButton.SetEnabled(canBuy);

    private void OnDetach(DetachFromPanelEvent evt) => Unsubscribe();

    /// <summary>
    /// Reached from the maximum or from detaching, whichever comes first; the flag turns a second
    /// call into a no-op. Dropping the detach callback as well means a row that hit its maximum no
    /// longer reacts to leaving the panel.
    /// </summary>
    private void Unsubscribe()
    {
        if (!_subscribed)
        {
            return;
        }

        _subscribed = false;
        _product.ChangedValueAndCost -= OnChangedValueAndCost;
        _product.ChangedCanBuy -= OnChangedCanBuy;
        ElementRoot.UnregisterCallback<DetachFromPanelEvent>(OnDetach);
    }
}
