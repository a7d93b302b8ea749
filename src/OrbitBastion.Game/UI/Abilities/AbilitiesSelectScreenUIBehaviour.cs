/*
 * Drives the screen before a battle where the player picks an ability for each open slot and may
 * buy a further slot. Enabling it looks up the layout's elements, subscribes to the buttons and
 * builds one slider per entry in the player's slot list. Arrow presses and purchases go through
 * the AbilityController, which decides what is allowed, and the screen redraws from its answers.
 * OnDisable undoes the subscriptions, so the two must alternate. Closing only raises Closed;
 * whoever listens acts on it.
 */
using System.Globalization;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Ads;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Controls;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.UI.Ads;

namespace OrbitBastion.Game.UI.Abilities;

/// <summary>
/// The choice before a battle of which received abilities sit in the player's slots, and the purchase
/// of another slot.
/// </summary>
public sealed class AbilitiesSelectScreenUIBehaviour : UIBehaviour
{
    public const string KeysHintName = "abilities-select-keys-hint";
    public const string KeysHintKey = "abilities_select_keys_hint";
    public const string AbilitiesSelectSliderTemplatePath = "UIToolkit/Templates/AbilitiesSelectSlider";
    public const string DescriptionName = "abilities-select-description";
    public const string CloseButtonName = "abilities-select-close-button";
    public const string AdButtonName = "abilities-select-ad-button";
    public const string DescriptionKey = "abilities_select_description";
    public const string DescriptionNoneKey = "abilities_select_description_none";
    public const string DescriptionFixedKey = "abilities_select_description_fixed";

    /// <summary>
    /// Sliders hands out this same list, and a refresh empties it and refills it with new configs.
    /// A caller must read it again after a slot purchase instead of keeping a config from before.
    /// </summary>
    private readonly List<AbilitySliderConfig> _abilitySliderConfigs = [];
    private VisualTreeAsset _abilitiesSelectSliderTemplate = null!;
    private VisualElement _abilitiesSelectSlidersBlock = null!;
    private Button _abilitiesSelectOpenSlotButton = null!;
    private Label _abilitiesSelectOpenSlotCostLabel = null!;
    private Button _closeButton = null!;
    private AdPlacementButton? _adButton;
    private AbilityController _abilityController = null!;

    /// <summary>The player closed the screen; the battle may start.</summary>
    public event Action? Closed;

    /// <summary>The battle about to start.</summary>
    public GameEpisode? GameEpisode { get; set; }

    /// <summary>The slot selectors in on-screen order.</summary>
    public IReadOnlyList<AbilitySliderConfig> Sliders => _abilitySliderConfigs;

    protected override void OnEnable()
    {
        VisualElement root = Root;
        _abilityController = App.AbilityController;
        _abilitiesSelectSliderTemplate = Engine.UI.Assets.LoadLayout(AbilitiesSelectSliderTemplatePath);
        _closeButton = root.Q<Button>(CloseButtonName);
        _closeButton.Clicked += Close;

        // Kept across enablings, because the wrapper's constructor subscribes to Clicked and
        // Detach leaves that in place: a second wrapper on the same button would handle each press
        // too. The kept wrapper also remembers a paid claim, so the button stays hidden at the
        // next showing.
        if (_adButton is null && root.TryQ<Button>(AdButtonName) is { } adButton)
        {
            _adButton = new AdPlacementButton(adButton, Placement.LevelStart) { HideWhenObtained = true };
        }

        _adButton?.Attach();

        _abilitiesSelectSlidersBlock = root.Q("abilities-select-sliders-block");
        _abilitiesSelectOpenSlotButton = root.Q<Button>("abilities-select-open-slot-button");
        _abilitiesSelectOpenSlotCostLabel = root.Q<Label>("abilities-select-open-slot-cost-label");
        _abilitiesSelectOpenSlotButton.Clicked += OnOpenSlot;
        // The hint names the player's own keys, rebound or not.
        if (root.TryQ<Label>(KeysHintName) is { } keysHint)
        {
            // The text is set only here, so a key rebound while the screen is up appears at the
            // next enabling.
            KeyBindings keys = App.State.KeyBindings;
            keysHint.Text = Locale.__(KeysHintKey, KeyNames.OfAbilities(keys), KeyNames.Of(keys.KeyOf(BattleAction.SpeedUp)), KeyNames.Of(keys.KeyOf(BattleAction.SpeedDown)), KeyNames.Of(keys.KeyOf(BattleAction.Pause)));
        }

        RefreshAbilitiesSliders();
        RefreshOpenSlotButton();
    }

    protected override void OnDisable()
    {
        _closeButton.Clicked -= Close;
        _abilitiesSelectOpenSlotButton.Clicked -= OnOpenSlot;
        _adButton?.Detach();
    }

    /// <summary>Closes the screen as its close button does.</summary>
    public void Close() => Closed?.Invoke();

    private void OnOpenSlot()
    {
        // Everything is read again afterwards: a new slot adds a slider and can change the next
        // price and whether switching is possible.
        _abilityController.OpenNewAbilitySelectSlot();
        RefreshAbilitiesSliders();
        RefreshOpenSlotButton();
    }

    private void RefreshOpenSlotButton()
    {
        // Two separate conditions: with no further slot to open the button disappears, while a
        // slot that may be opened but not bought keeps its button and price visible, only
        // disabled.
        if (!_abilityController.CanOpenNewSelectSlot)
        {
            _abilitiesSelectOpenSlotButton.AddToClassList(DisplayNoneClass);
            return;
        }

        _abilitiesSelectOpenSlotButton.RemoveFromClassList(DisplayNoneClass);
        _abilitiesSelectOpenSlotButton.SetEnabled(_abilityController.CanBuyNewSelectSlot);
        _abilitiesSelectOpenSlotCostLabel.Text = _abilityController.NewSelectSlotPrice.ToString(CultureInfo.InvariantCulture);
    }

    // Sliders keep their places after a switch although the slot list moves the new ability to its end.
    private void RefreshAbilitiesSliders()
    {
        _abilitiesSelectSlidersBlock.Clear();
        _abilitySliderConfigs.Clear();
        bool canSwitch = _abilityController.IsSelectAbilityPossible;
        foreach (AbilityType type in App.Player.AbilitySlots.ToArray())
        {
            VisualElement slider = _abilitiesSelectSliderTemplate.Instantiate();
            var config = new AbilitySliderConfig
            {
                CurrentType = type,
                PrevAbilityButton = slider.Q<Button>(className: "prev-ability-button"),
                NextAbilityButton = slider.Q<Button>(className: "next-ability-button"),
                AbilityInfoImage = slider.Q(className: "ability-info-image"),
                AbilityInfoLabel = slider.Q<LocalizedLabel>(className: "ability-info-label"),
            };
            if (canSwitch)
            {
                // The handler reads config.CurrentType at the press, not the loop's type: after a
                // switch from A to B the next press has to start from B.
                config.PrevAbilityButton.Clicked += () => Switch(config, _abilityController.SwitchToPrevFromCurrentAbility(config.CurrentType));
                config.NextAbilityButton.Clicked += () => Switch(config, _abilityController.SwitchToNextFromCurrentAbility(config.CurrentType));
            }
            else
            {
                config.PrevAbilityButton.SetEnabled(false);
                config.NextAbilityButton.SetEnabled(false);
            }

            config.Refresh();
            _abilitySliderConfigs.Add(config);
            _abilitiesSelectSlidersBlock.Add(slider);
        }

        // Asking for a choice where there is none to make would only puzzle the player.
        if (Root.TryQ<LocalizedLabel>(DescriptionName) is { } description)
        {
            // The count is valid only after the loop. Having no sliders wins over everything else;
            // then canSwitch picks between the invitation to choose and the notice that the choice
            // is fixed.
            description.TranslationKey = _abilitySliderConfigs.Count == 0 ? DescriptionNoneKey : canSwitch ? DescriptionKey : DescriptionFixedKey;
        }
    }

    /// <summary>
    /// The controller has already answered when this runs, as its result is the argument; only the
    /// slider is left to update. On null the slider keeps its ability.
    /// </summary>
    private static void Switch(AbilitySliderConfig config, AbilityType? switched)
    {
        if (switched is { } type)
        {
            config.CurrentType = type;
            config.Refresh();
        }
    }
}
