using System.Numerics;
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Controls;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.UI.Abilities;

/// <summary>
/// The ability bar of the battle screen: runs the pre-battle ability screens, then shows one button per
/// slotted ability with its reload pie, and asks for a target point for the aimed ones: a touch, or with
/// a game pad a sight that the left stick moves, A fires at and B takes away.
/// </summary>
public sealed class AbilitiesBehaviour : UIBehaviour
{
    public const string AbilitySelectPositionClickZoneName = "ability-select-position-click-zone";
    public const string RootAbilityWaitingToClickClass = "ability-waiting-to-click";
    public const string AbilitiesBlockName = "abilities-block";
    public const string AbilitySelectPositionOverlayName = "ability-select-position-overlay";
    public const string AbilityButtonClass = "ability";
    public const string HeaderClass = "header";
    public const string OverlayTopClass = "ability-select-position-overlay-top";
    public const string IconPathPrefix = "Images/Icons/";
    public const string PadSightName = "ability-pad-sight";
    public const string PadSightClass = "ability-pad-sight";

    /// <summary>Logged when the screens before the battle are done and the battle is on.</summary>
    public const string BattleBegunLog = "Battle begun";

    /// <summary>Panel units the pad's sight moves per second with the stick pushed all the way.</summary>
    public const float PadSightSpeed = 900f;

    private const float PadSightSize = 96f;

    private readonly Dictionary<AbilityType, (Button Button, RadialProgress Progress)> _abilitiesElements = [];
    private readonly List<(Ability Ability, Button Button, RadialProgress Progress)> _bar = [];
    private VisualElement _abilitiesBlock = null!;
    private VisualElement _abilitySelectPositionOverlay = null!;
    private AbilitiesScreensController? _abilitiesScreensController;
    private EventCallback<PointerDownEvent>? _overlayPointerDown;
    private VisualElement? _padSight;
    private Vector2 _padSightAt;
    private bool _padSightPlaced;
    private bool _defenderDead;

    /// <summary>The battle whose abilities the bar fires; set before the bar is enabled.</summary>
    public GameEpisode? GameEpisode { get; set; }

    /// <summary>The pre-battle screens of this battle.</summary>
    public AbilitiesScreensController? ScreensController => _abilitiesScreensController;

    /// <summary>True once the battle's ability buttons exist.</summary>
    public bool ButtonsBuilt { get; private set; }

    /// <summary>True while a screen before the battle is open (the battle is held meanwhile).</summary>
    public bool IsPreparingForBattle => _abilitiesScreensController is { } screens
        && (screens.ReceivedScreen is { IsDestroyed: false } || screens.SelectScreen is { IsDestroyed: false });

    /// <summary>True while the bar waits for the player to touch a target point.</summary>
    public bool IsWaitingForTarget => _abilitySelectPositionOverlay is not null && !_abilitySelectPositionOverlay.ClassListContains(DisplayNoneClass);

    /// <summary>The pad's sight while an aimed ability waits with a pad connected, in the click zone's own units.</summary>
    public Vector2? PadSight => _padSight is { } sight && sight.ResolvedStyle.Display == DisplayStyle.Flex && IsWaitingForTarget ? _padSightAt : null;

    protected override void OnEnable()
    {
        if (GameEpisode is not { } episode)
        {
            return;
        }

        _abilitiesBlock = Root.Q(AbilitiesBlockName);
        _abilitySelectPositionOverlay = Root.Q(AbilitySelectPositionOverlayName);
        _abilitiesScreensController = new AbilitiesScreensController();
        _abilitiesScreensController.PrepareForBattleCompleted += OnPrepareForBattleCompleted;
        episode.Defender.Died += OnDefenderDied;
        // B on a pad takes the sight away rather than asking to leave the battle.
        InputChecker.PadBackTaken = () => IsWaitingForTarget && Engine.Input.Pad.IsConnected;
        _abilitiesScreensController.CheckShowAbilitiesScreen(episode);
    }

    protected override void OnDisable()
    {
        InputChecker.PadBackTaken = static () => false;
        if (_abilitiesScreensController is not null)
        {
            _abilitiesScreensController.PrepareForBattleCompleted -= OnPrepareForBattleCompleted;
        }

        if (GameEpisode is { } episode)
        {
            episode.Defender.Died -= OnDefenderDied;
            foreach (Ability ability in episode.ActiveAbilities)
            {
                if (ability is TargetedAbility targeted)
                {
                    targeted.WaitingToClick -= ShowTargetOverlay;
                }
            }
        }
    }

    protected override void Update()
    {
        foreach ((Ability ability, Button button, RadialProgress progress) in _bar)
        {
            bool ready = ability.IsReady();
            if (button.EnabledSelf != ready)
            {
                button.SetEnabled(ready);
            }

            float remaining = ability.GetRemainingReloadPercentage();
            if (progress.progress != remaining)
            {
                progress.progress = remaining;
            }
        }

        if (IsWaitingForTarget)
        {
            AimWithPad(Engine.Input);
        }
    }

    /// <summary>The button of <paramref name="type"/> and its reload pie, once built.</summary>
    public (Button Button, RadialProgress Progress)? ElementsOf(AbilityType type) =>
        _abilitiesElements.TryGetValue(type, out var elements) ? elements : null;

    /// <summary>Fires the ability in slot <paramref name="slot"/> as its button would, when that button can be pressed.</summary>
    public void FireBySlot(int slot)
    {
        if (_defenderDead || slot >= _bar.Count || IsWaitingForTarget)
        {
            return;
        }

        (Ability ability, Button button, _) = _bar[slot];
        if (button.EnabledInHierarchy && ability.IsReady())
        {
            ability.SelectedToActivate();
        }
    }

    private void OnPrepareForBattleCompleted()
    {
        GameEpisode!.InitActiveAbilities();
        InitAbilitiesBlock();
        Engine.Log.Info($"{BattleBegunLog} with {GameEpisode.ActiveAbilities.Count} abilities");
    }

    private void InitAbilitiesBlock()
    {
        foreach (Ability ability in GameEpisode!.ActiveAbilities)
        {
            var button = new Button(ability.SelectedToActivate) { Name = ability.Type.ToString() };
            button.AddToClassList(AbilityButtonClass);
            button.Style.BackgroundImage = IconPathPrefix + ability.Type;
            var progress = new RadialProgress { PickingMode = PickingMode.Ignore };
            button.Add(progress);
            _abilitiesElements[ability.Type] = (button, progress);
            _bar.Add((ability, button, progress));
            _abilitiesBlock.Add(button);
            if (ability.Type is AbilityType.BlackHoleGenerator or AbilityType.StarDestroyer && ability is TargetedAbility targeted)
            {
                targeted.WaitingToClick += ShowTargetOverlay;
            }
        }

        ButtonsBuilt = true;
        if (_defenderDead)
        {
            OnDefenderDied();
        }
    }

    // A dead Defender fires nothing: the buttons stop reacting to touches.
    private void OnDefenderDied()
    {
        _defenderDead = true;
        foreach ((_, Button button, _) in _bar)
        {
            button.Clickable.Activators.Clear();
        }
    }

    private void ShowTargetOverlay()
    {
        if (IsWaitingForTarget)
        {
            return;
        }

        _abilitySelectPositionOverlay.RemoveFromClassList(DisplayNoneClass);
        // The sight starts in the middle of the zone once the zone is laid out.
        _padSightPlaced = false;
        _overlayPointerDown ??= OnOverlayPointerDown;
        _abilitySelectPositionOverlay.RegisterCallback(_overlayPointerDown);
        SizeTargetOverlay();
        Root.AddToClassList(RootAbilityWaitingToClickClass);
    }

    // The click zone reaches from the top of the header to the bottom of the ability buttons.
    private void SizeTargetOverlay()
    {
        float top = Root.Q(className: HeaderClass).WorldBound.Y;
        VisualElement overlayTop = _abilitySelectPositionOverlay.Q(className: OverlayTopClass);
        overlayTop.Style.Height = Length.Px(top);
        overlayTop.Style.MinHeight = Length.Px(top);
        _abilitySelectPositionOverlay.Q(AbilitySelectPositionClickZoneName).Style.Height = Length.Px(_abilitiesBlock.WorldBound.YMax - top);
    }

    private void OnOverlayPointerDown(PointerDownEvent evt)
    {
        HideTargetOverlay();
        if (evt.Target.Name == AbilitySelectPositionClickZoneName)
        {
            // Where this press was, not where the pointer ended the frame.
            AbilityTargetInput.Click(evt.Target.Panel is { } panel ? panel.PanelToScreen(evt.Position) : Engine.Input.PointerPosition);
        }
        else
        {
            AbilityTargetInput.Cancel();
        }
    }

    private void AimWithPad(InputState input)
    {
        VisualElement zone = _abilitySelectPositionOverlay.Q(AbilitySelectPositionClickZoneName);
        if (!input.Pad.IsConnected)
        {
            _padSight?.AddToClassList(DisplayNoneClass);
            return;
        }

        if (_padSight is null)
        {
            _padSight = new VisualElement { Name = PadSightName, PickingMode = PickingMode.Ignore };
            _padSight.AddToClassList(PadSightClass);
            _padSight.Style.Position = Position.Absolute;
            _padSight.Style.Width = PadSightSize;
            _padSight.Style.Height = PadSightSize;
            zone.Add(_padSight);
        }

        Vector2 size = ZoneSize();
        if (size.X <= 0f)
        {
            return;
        }

        if (!_padSightPlaced)
        {
            _padSightPlaced = true;
            _padSightAt = size * 0.5f;
        }

        if (_padSight.ClassListContains(DisplayNoneClass))
        {
            _padSight.RemoveFromClassList(DisplayNoneClass);
        }

        Vector2 stick = input.Pad.LeftStick;
        if (stick.LengthSquared() > 0.04f)
        {
            _padSightAt = Vector2.Clamp(_padSightAt + (new Vector2(stick.X, -stick.Y) * PadSightSpeed * Engine.Time.UnscaledDeltaTime), Vector2.Zero, size);
        }

        _padSight.Style.Left = _padSightAt.X - (PadSightSize * 0.5f);
        _padSight.Style.Top = _padSightAt.Y - (PadSightSize * 0.5f);

        if (input.WasPadPressed(PadButtons.A) && !input.IsPadHeld(PadMapping.ChordModifiers))
        {
            // The press is the aim's: the focus does not press a button with it too.
            input.ConsumePadPress(PadButtons.A);
            Vector2 screen = zone.Panel is { } panel ? panel.PanelToScreen(new Vector2(zone.WorldBound.X, zone.WorldBound.Y) + _padSightAt) : Engine.Input.PointerPosition;
            HideTargetOverlay();
            AbilityTargetInput.Click(screen);
        }
        else if (PadMapping.BackPressed(input))
        {
            input.ConsumePadPress(PadMapping.Back);
            HideTargetOverlay();
            AbilityTargetInput.Cancel();
        }
    }

    private Vector2 ZoneSize()
    {
        Rect zone = _abilitySelectPositionOverlay.Q(AbilitySelectPositionClickZoneName).Layout;
        return new Vector2(zone.Width, zone.Height);
    }

    private void HideTargetOverlay()
    {
        _abilitySelectPositionOverlay.AddToClassList(DisplayNoneClass);
        if (_overlayPointerDown is not null)
        {
            _abilitySelectPositionOverlay.UnregisterCallback(_overlayPointerDown);
        }

        Root.RemoveFromClassList(RootAbilityWaitingToClickClass);
    }
}
