/*
 * Fills the shop screen with product rows and switches its tabs, in two forms chosen by whether a
 * battle scene is running. OnEnable looks up the layout's elements, sets the form, builds the
 * ability rows and the three upgrade groups, and then listens to the shop. From there
 * AccessLevelChanged adds rows to a group and NewUpgradesUnlocked opens the information dialogs.
 * OnDisable undoes the shop and tab subscriptions, so each enabling starts with fresh ones.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Shop;
using OrbitBastion.Game.Economy.Upgrades;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.UI.Abilities;

namespace OrbitBastion.Game.UI.Workshop;

/// <summary>
/// The workshop: permanent products in tabs with unlock buttons in the menu, the compact panel of
/// temporary (credit) products in a battle.
/// </summary>
public sealed class UpgradeButtonsBehaviour : UIBehaviour
{
    public const string UpgradeButtonsContainerClass = "upgrade-buttons-container";
    public const string TabsHeaderClass = "upgrade-buttons-tabs__header";
    public const string UnlockUpgradeButtonClass = "unlock-upgrade-button";
    public const string TabButtonClass = "menu__bar-upgrade-tab";
    public const string TabButtonMiniClass = "menu__bar-upgrade-tab-mini";
    public const string AbilityUpgradeButtonName = "ability-upgrade-button";
    public const string AbilityUpgradeButtonsContainerName = "ability-upgrade-buttons-container";
    public const string NotificationTemplatePath = "UI Toolkit/Templates/UnlockUpgradesInWorkshopNotification/UnlockUpgradesInWorkshopNotification";

    /// <summary>
    /// Each group's lower-case name is also part of its container's name and of its translation
    /// key, so the layout and the texts must follow these enum names.
    /// </summary>
    private static readonly UpgradeGroup[] Groups = [UpgradeGroup.Attack, UpgradeGroup.Protection, UpgradeGroup.Economy];

    /// <summary>
    /// Keeps the very delegate added to each tab, because a new lambda with the same body would not
    /// match when OnDisable removes it.
    /// </summary>
    private readonly Dictionary<Button, Action> _tabHandlers = [];
    private List<VisualElement> _tabBodies = [];
    private List<VisualElement> _tabHeaders = [];
    private List<Button> _unlockButtons = [];
    private List<Button> _tabButtons = [];
    /// <summary>
    /// The shop subscribed to, remembered so that OnDisable leaves the same instance even if
    /// App.ShopStorage has changed since.
    /// </summary>
    private ShopStorage? _shop;
    /// <summary>
    /// Read by BuildGroupButtons, so it has to be set before the groups are built.
    /// </summary>
    private bool _inGameScene;

    protected override void OnEnable()
    {
        VisualElement root = Root;
        _tabBodies = root.Query(className: UpgradeButtonsContainerClass);
        _tabHeaders = root.Query(className: TabsHeaderClass);
        _unlockButtons = root.Query<Button>(className: UnlockUpgradeButtonClass);
        _tabButtons = root.Query<Button>(className: TabButtonClass);
        foreach (Button tab in _tabButtons)
        {
            // The loop variable is new in each pass, so every handler holds its own tab.
            Action handler = () => OnTabClicked(tab);
            _tabHandlers[tab] = handler;
            tab.Clicked += handler;
        }

        _inGameScene = App.IsGameScene;
        if (_inGameScene)
        {
            // A battle shows the compact form: no tab headers, unlock buttons or ability button,
            // and small tabs.
            AddDisplayNoneClass(_tabHeaders);
            AddDisplayNoneClass(_unlockButtons);
            foreach (Button tab in _tabButtons)
            {
                tab.AddToClassList(TabButtonMiniClass);
            }

            root.TryQ(AbilityUpgradeButtonName)?.AddToClassList(DisplayNoneClass);
        }
        else if (root.TryQ<Button>(AbilityUpgradeButtonName) is { } abilityButton && App.Player.AvailableForSelectAbilityTypes.Count == 0)
        {
            // Without any received ability there is nothing to upgrade, so the button is locked
            // and no rows are built.
            Common.LockButton(abilityButton);
        }
        else
        {
            // Also reached when the layout has no ability button; BuildAbilityButtons then decides
            // by its container alone.
            BuildAbilityButtons();
        }

        foreach (UpgradeGroup group in Groups)
        {
            BuildGroupButtons(group, null);
        }

        // Subscribing comes after the first build, so the handlers only deal with later changes.
        _shop = App.ShopStorage;
        _shop.AccessLevelChanged += OnAccessLevelChanged;
        _shop.NewUpgradesUnlocked += OnNewUpgradesUnlocked;
    }

    protected override void OnDisable()
    {
        // Null when OnEnable has not reached its subscriptions or they are already undone.
        if (_shop is not null)
        {
            _shop.AccessLevelChanged -= OnAccessLevelChanged;
            _shop.NewUpgradesUnlocked -= OnNewUpgradesUnlocked;
            _shop = null;
        }

        foreach ((Button tab, Action handler) in _tabHandlers)
        {
            tab.Clicked -= handler;
        }

        _tabHandlers.Clear();
    }

    private void OnAccessLevelChanged(UpgradeGroup group, int? accessLevel) => BuildGroupButtons(group, accessLevel);

    /// <summary>
    /// The true flag picks the dialog's unlocked look.
    /// </summary>
    private static void OnNewUpgradesUnlocked(List<Upgrade> upgrades) => UpgradeInfoModal.ShowGroup(upgrades, true);

    /// <summary>
    /// Appends the group's products behind whatever the container already holds; rows from earlier
    /// calls stay. OnEnable passes a null level, and a level change passes on the level from the
    /// event. In the menu the offer of the next level follows the products, while in a battle an
    /// empty group gets a notice instead.
    /// </summary>
    private void BuildGroupButtons(UpgradeGroup group, int? accessLevel)
    {
        ShopStorage shop = App.ShopStorage;
        List<UpgradeProduct> products = _inGameScene
            ? shop.GetTemporaryUpgradeProductsOfGroup(group, accessLevel)
            : shop.GetConstantProductsOfGroup(group, accessLevel);
        string lowerGroup = group.ToString().ToLowerInvariant();
        // Attack looks for "attack-upgrade-buttons-container"; a layout without it just skips the
        // group.
        VisualElement? target = Root.TryQ(lowerGroup + "-upgrade-buttons-container");
        if (target is null)
        {
            return;
        }

        foreach (UpgradeProduct product in products)
        {
            var element = new BuyUpgradeElement(product);
            // Opened from a row, the dialog uses its default look.
            element.ShowInfoRequested += upgrade => UpgradeInfoModal.Show(upgrade, false);
            target.Add(element.ElementRoot);
        }

        if (!_inGameScene)
        {
            // Null means there is no further level to offer, so the group ends with its products.
            if (shop.GetNextAccessLevelProduct(group) is { } next)
            {
                target.Add(new BuyAccessLevelUpgradeElement(next).ElementRoot);
            }
        }
        else if (products.Count == 0)
        {
            // No temporary products means nothing to buy here, so the notice shows a text such as
            // "unlock_attack_upgrades_in_workshop".
            TemplateContainer notice = App.Engine.UI.Assets.LoadLayout(NotificationTemplatePath).Instantiate();
            notice.Q<LocalizedLabel>().TranslationKey = "unlock_" + lowerGroup + "_upgrades_in_workshop";
            target.Add(notice);
        }
    }

    // One row per received ability; its next level is bought with AI memory blocks.
    private void BuildAbilityButtons()
    {
        if (Root.TryQ(AbilityUpgradeButtonsContainerName) is not { } target)
        {
            return;
        }

        // Rows from an earlier enabling are dropped first, otherwise every ability would appear
        // twice.
        target.Clear();
        // In the order the campaign hands them out, whatever the level database numbers them.
        IEnumerable<AbilityLevelProduct> products = App.Player.AvailableForSelectAbilityTypes
            .Select(type => new AbilityLevelProduct(App.Player.AbilitySetups[type], AbilityLevelProductController.GetAbilityLevelProductPrices()))
            .OrderBy(product => product.AbilitySetup.AvailableFrom);
        foreach (AbilityLevelProduct product in products)
        {
            target.Add(new AbilityUpgradeBuyElement(product).ElementRoot);
        }
    }

    private void OnTabClicked(Button tab)
    {
        // Everything is hidden and marked inactive first, then the clicked tab is restored, so the
        // previously open one needs no tracking. The body is found by name: a tab called "attack"
        // would open "attacks-tab".
        AddDisplayNoneClass(_tabBodies);
        AddNotActiveClass(_tabButtons);
        Root.TryQ(tab.Name + "s-tab")?.RemoveFromClassList(DisplayNoneClass);
        tab.RemoveFromClassList(NotActiveClass);
    }
}
