using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.UI.Abilities;

/// <summary>
/// The screens before a battle, one at a time and with the battle held: the notice of a newly received
/// ability (level mode), then the choice of the abilities in the slots.
/// </summary>
public sealed class AbilitiesScreensController
{
    public const string AbilityReceivedScreenLayout = "UIToolkit/AbilityReceivedScreen";
    public const string AbilitiesSelectScreenLayout = "UIToolkit/AbilitiesSelectScreen";

    // Above the battle screen, below modals.
    private const float ScreensSortOrder = 10f;

    private AbilitiesSelectScreenUIBehaviour? _selectAbilitiesScreenObject;
    private AbilityReceivedScreenUIBehaviour? _abilityReceivedScreenObject;
    private GameEpisode? _gameEpisode;

    /// <summary>The selection screen was closed; the battle can get its ability buttons.</summary>
    public event Action? PrepareForBattleCompleted;

    /// <summary>The open selection screen, if any.</summary>
    public AbilitiesSelectScreenUIBehaviour? SelectScreen => _selectAbilitiesScreenObject;

    /// <summary>The open received-ability screen, if any.</summary>
    public AbilityReceivedScreenUIBehaviour? ReceivedScreen => _abilityReceivedScreenObject;

    /// <summary>Opens the first pre-battle screen for <paramref name="gameEpisode"/>.</summary>
    public void CheckShowAbilitiesScreen(GameEpisode gameEpisode)
    {
        _gameEpisode = gameEpisode;
        if (gameEpisode.GameMod == GameMod.Levels && AbilityController.GetAbilityToReceive() is { } setup)
        {
            AbilityReceivedScreenShow(setup);
        }
        else
        {
            SelectScreenShow();
        }
    }

    private void AbilityReceivedScreenShow(AbilitySetup setup)
    {
        _abilityReceivedScreenObject = Common.CreateScreen<AbilityReceivedScreenUIBehaviour>(AbilityReceivedScreenLayout, ScreensSortOrder);
        _abilityReceivedScreenObject.Init(setup);
        _abilityReceivedScreenObject.Closed += () => AbilityReceivedScreenHide(setup);
        _gameEpisode!.Pause();
    }

    private void AbilityReceivedScreenHide(AbilitySetup setup)
    {
        setup.TryReceive();
        _gameEpisode!.Resume();
        _abilityReceivedScreenObject?.DestroyObject();
        _abilityReceivedScreenObject = null;
        SelectScreenShow();
    }

    private void SelectScreenShow()
    {
        _selectAbilitiesScreenObject = Common.CreateScreen<AbilitiesSelectScreenUIBehaviour>(
            AbilitiesSelectScreenLayout, ScreensSortOrder, screen => screen.GameEpisode = _gameEpisode);
        _selectAbilitiesScreenObject.Closed += SelectScreenHide;
        _gameEpisode!.Pause();
    }

    private void SelectScreenHide()
    {
        _gameEpisode!.Resume();
        if (_selectAbilitiesScreenObject is { IsDestroyed: false } screen)
        {
            screen.Closed -= SelectScreenHide;
            screen.DestroyObject();
            _selectAbilitiesScreenObject = null;
            PrepareForBattleCompleted?.Invoke();
        }
    }
}
