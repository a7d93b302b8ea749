/*
 * Builds the visual tree of one card from a template and keeps it in step with the card through
 * events. GetCard creates the tree, subscribes, then writes the present state, partly by calling
 * the same handlers the events use. Those handlers need the fields GetCard sets, so they are
 * attached after the lookups. One of the events is static on CardSlot, so an element stays
 * referenced and keeps reacting until Unsubscribe is called.
 */
using System.Globalization;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;

namespace OrbitBastion.Game.UI.CardShop;

/// <summary>One card as the card shop draws it: icon, title, level, parts and whether a slot holds it.</summary>
public sealed class CardElement
{
    public const string TemplatePath = "UI Toolkit/Templates/Card/Card";
    public const string IconPathPrefix = "Images/MenuScene/Card/Icons/";
    public const string TitleKeyPrefix = "card_tittle_";
    public const string CardButtonClass = "card";
    public const string MaximumReachedKey = "maximum_reached";
    public const string LockCardClass = "lock-card";
    public const string CardActiveClass = "card-active";
    public const string ForbiddenSetAnytimeClass = "card-forbidden-set-anytime";

    private readonly Card _card;
    private VisualElement? _root;
    private Label? _level;
    private LocalizedLabel? _parts;
    private Button? _button;
    private Button? _info;

    public CardElement(Card card)
    {
        _card = card;
    }

    /// <summary>The built element, or null before <see cref="GetCard"/>.</summary>
    public VisualElement? Root => _root;

    /// <summary>Builds the card's element and starts following the card.</summary>
    public VisualElement GetCard()
    {
        // Meant to run once per instance: a second call would replace the fields and attach the
        // card handlers again, while Unsubscribe removes a single set.
        _root = App.Engine.UI.Assets.LoadLayout(TemplatePath).Instantiate();
        _level = _root.Q<Label>("card-level");
        _parts = _root.Q<LocalizedLabel>("card-parts");
        _button = _root.Q<Button>(className: CardButtonClass);
        _info = _root.Q<Button>("card-info");
        if (!_card.SetAnytime)
        {
            _root.AddToClassList(ForbiddenSetAnytimeClass);
        }

        _card.CardUnlock += OnUnlock;
        _card.LevelChanged += OnLevelChanged;
        _card.CurrentPartsChanged += OnPartsChanged;
        _card.MaxLevelReached += OnMaxLevelReached;
        _button.Clicked += OnCardClicked;
        _info.Clicked += OnInfoClicked;
        CardSlot.CardSlotStateChanged += RefreshActivity;

        // The events report later changes alone, so the level, icon, title, lock and parts are
        // written here by hand.
        _level.Text = _card.GetLevelCard().ToString(CultureInfo.InvariantCulture);
        _root.Q<Image>("card-main-icon").ImagePath = IconPathPrefix + _card.Name;
        _root.Q<LocalizedLabel>("card-tittle").TranslationKey = TitleKeyPrefix + Utilities.ToSnakeCase(_card.Name);
        if (_card.IsLockCard)
        {
            _root.AddToClassList(LockCardClass);
        }

        if (_card.IsMaxPartsReached)
        {
            OnMaxLevelReached();
        }
        else
        {
            OnPartsChanged(_card.CurrentCountForLevel, _card.LimitCardForLevel);
        }

        RefreshActivity();
        return _root;
    }

    /// <summary>Stops following the card; the element is being replaced.</summary>
    public void Unsubscribe()
    {
        _card.CardUnlock -= OnUnlock;
        _card.LevelChanged -= OnLevelChanged;
        _card.CurrentPartsChanged -= OnPartsChanged;
        _card.MaxLevelReached -= OnMaxLevelReached;
        CardSlot.CardSlotStateChanged -= RefreshActivity;
        // The buttons are null when GetCard never ran; removing a handler that was not attached
        // does nothing, so calling this early does no harm.
        if (_button is not null)
        {
            _button.Clicked -= OnCardClicked;
        }

        if (_info is not null)
        {
            _info.Clicked -= OnInfoClicked;
        }
    }

    private void OnUnlock() => _root!.RemoveFromClassList(LockCardClass);

    private void OnLevelChanged(int level) => _level!.Text = level.ToString(CultureInfo.InvariantCulture);

    private void OnPartsChanged(int current, int needed)
    {
        // The key is cleared before the text is set, so the label no longer carries the
        // translation key it gets at maximum level. With 3 parts of 10 the label then reads
        // "3/10".
        _parts!.TranslationKey = string.Empty;
        _parts.Text = current + "/" + needed;
    }

    private void OnMaxLevelReached() => _parts!.TranslationKey = MaximumReachedKey;

    /// <summary>
    /// A slot change does not say here which card it concerns, so the element searches the player's
    /// slots for its own card and sets or removes the class to match.
    /// </summary>
    private void RefreshActivity() =>
        _button!.EnableInClassList(CardActiveClass, App.Player.CardSlots.Any(slot => slot.CurrentCard == _card));

    private void OnCardClicked()
    {
        // Cards that change the Defender's build only between battles stay put during one.
        if (_card.SetAnytime || !App.IsGameScene)
        {
            CardsSlotController.AddOrRemoveCardFromSlot(_card);
        }
        else
        {
            AnimationEffects.Shake(_root!);
        }
    }

    private void OnInfoClicked() => CardInfoModal.Show(_card, CardInfoLabelType.None);
}
