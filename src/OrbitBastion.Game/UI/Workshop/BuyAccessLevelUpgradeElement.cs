/*
 * Builds the button that sells one access level and keeps it in step with its product. The
 * constructor fills the template and subscribes; ChangedCanBuy then switches the button on or off,
 * and a successful purchase removes the element, whose detach event ends the subscriptions.
 */
using System.Globalization;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy.Shop;

namespace OrbitBastion.Game.UI.Workshop;

/// <summary>The offer of a group's next access level; it leaves the tab once bought.</summary>
public sealed class BuyAccessLevelUpgradeElement
{
    public const string TemplatePath = "UI Toolkit/Templates/UnlockUpgradeButton/UnlockUpgradeButton";
    public const string UnlockButtonClass = "unlock-upgrade-button";

    private readonly AccessLevelProduct _product;
    private readonly Button _button;

    public BuyAccessLevelUpgradeElement(AccessLevelProduct product)
    {
        _product = product;
        ElementRoot = App.Engine.UI.Assets.LoadLayout(TemplatePath).Instantiate();
        ElementRoot.Q<Label>(className: "unlock-upgrade-button__value-text").Text = product.Price.Value.ToString(CultureInfo.InvariantCulture);
        _button = ElementRoot.Q<Button>(className: UnlockButtonClass);
        // The name carries the group in lower case: Attack gives "attack-unlock-upgrade-button".
        _button.Name = product.UpgradeGroup.ToString().ToLowerInvariant() + "-unlock-upgrade-button";
        _button.SetEnabled(product.CanBuy);
        _product.ChangedCanBuy += OnChangedCanBuy;
        _button.Clicked += OnClicked;
        ElementRoot.RegisterCallback<DetachFromPanelEvent>(OnDetach);
    }

    /// <summary>The element built.</summary>
    public VisualElement ElementRoot { get; }

    private void OnClicked()
    {
        // A failed purchase leaves the offer in place.
        if (_product.Buy())
        {
            ElementRoot.RemoveFromHierarchy();
        }
    }

    private void OnChangedCanBuy(bool canBuy) => _button.SetEnabled(canBuy);

    private void OnDetach(DetachFromPanelEvent evt)
    {
        // Without this the product's event would keep the removed element reachable. Nothing
        // subscribes again, so a detached element must not be put back.
        _product.ChangedCanBuy -= OnChangedCanBuy;
        _product.Unsubscribe();
    }
}
