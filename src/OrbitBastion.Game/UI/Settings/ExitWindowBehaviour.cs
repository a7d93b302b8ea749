/*
 * Answers the back key with an exit dialog and holds the game clock while it is open. OnBackButton
 * decides whether to ask, and RestoreTimeScale undoes the pause, called by the cancel button or
 * when the modal is closed from outside. Display marks that this dialog is the open one.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.UI.Battle;

namespace OrbitBastion.Game.UI.Settings;

/// <summary>The confirmation on the back key: leave the battle for the menu, or quit from the menu.</summary>
public sealed class ExitWindowBehaviour : UIBehaviour
{
    private VisualElement? _additionalScreens;

    /// <summary>The battle being played; none in the menu.</summary>
    public GameEpisode? GameEpisode { get; set; }

    /// <summary>True while the exit dialog is open.</summary>
    public bool Display { get; private set; }

    protected override void OnEnable()
    {
        _additionalScreens = Root.TryQ(AdditionalScreens.ContainerName);
        InputChecker.BackButtonPressed += OnBackButton;
        BlankModal.ClosedOnBackgroundOrBackButton += OnModalClosedOutside;
    }

    protected override void OnDisable()
    {
        InputChecker.BackButtonPressed -= OnBackButton;
        BlankModal.ClosedOnBackgroundOrBackButton -= OnModalClosedOutside;
    }

    private void OnBackButton()
    {
        bool inBattle = App.IsGameScene;
        // Visible additional screens in a battle keep the exit dialog from opening.
        if (inBattle && _additionalScreens is not null && !_additionalScreens.ClassListContains(DisplayNoneClass))
        {
            return;
        }

        // With a modal already shown, the key restores the speed instead of stacking a second
        // dialog.
        if (BlankModal.DisplayedNow)
        {
            RestoreTimeScale();
            return;
        }

        if (inBattle && GameEpisode is { IsGameEpisodeEnd: true })
        {
            return;
        }

        if (inBattle)
        {
            ExitWindowModal.Show("exit_window_menu", "exit_window_menu_description", GameTimeScale.ExitToMenu, RestoreTimeScale);
        }
        else
        {
            ExitWindowModal.Show("exit_window_title", "exit_window_description", App.SaveAndQuit, RestoreTimeScale);
        }

        GameTimeScale.Pause();
        Display = true;
    }

    private void OnModalClosedOutside()
    {
        // The event is shared by all blank modals, so closing one that is not this dialog must not
        // touch the speed.
        if (Display)
        {
            RestoreTimeScale();
        }
    }

    private void RestoreTimeScale()
    {
        // Outside a battle null is passed even if GameEpisode is still set, which gives speed 1.
        GameTimeScale.Restore(App.IsGameScene ? GameEpisode : null);
        Display = false;
    }
}
