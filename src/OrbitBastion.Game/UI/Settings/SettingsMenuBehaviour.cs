using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;

namespace OrbitBastion.Game.UI.Settings;

/// <summary>
/// The settings menu of the menu and the battle: music switch, the window's display mode, about dialog, exit to the menu and, in the
/// menu only, the account entry. While it is open the game stands still.
/// </summary>
public sealed class SettingsMenuBehaviour : UIBehaviour
{
    public const string MusicOnClass = "music-on";
    public const string MusicOffClass = "music-off";
    public const string CloseButtonClass = "menu__close-button";
    public const string AccountButtonName = "menu__account-switch";
    public const string ControlsButtonName = "menu__controls-button";
    public const string DisableClass = "disable";
    public const string CopySuccessKey = "about_modal_copy_to_clipboard_success";

    private VisualElement _settingsMenuModal = null!;
    private Button? _headerMenuButton;
    private Button _musicButton = null!;
    private BlankModal? _blankModal;
    private AccountButton? _accountButton;
    private AccessibilitySection? _accessibility;

    /// <summary>The battle whose speed returns when the menu closes; none in the menu.</summary>
    public GameEpisode? GameEpisode { get; set; }

    /// <summary>True while the settings modal is open.</summary>
    public bool Display { get; private set; }

    protected override void OnEnable()
    {
        _settingsMenuModal = SettingsMenuModal.GetModal();
        _settingsMenuModal.Q<Button>("menu__exit-button").Clicked += OnExit;
        _settingsMenuModal.Q<Button>("menu__about-game-button").Clicked += ShowAbout;
        // The settings stay open behind the controls and keep the game still meanwhile.
        _settingsMenuModal.Q<Button>(ControlsButtonName).Clicked += () => ControlsScreen.Open();
        _musicButton = _settingsMenuModal.Q<Button>("menu__music-switch");
        _musicButton.Clicked += ToggleMusic;
        foreach (Button close in _settingsMenuModal.Query<Button>(className: CloseButtonClass))
        {
            close.Clicked += ResumeGame;
        }

        SetUpAccountButton();
        _accessibility = new AccessibilitySection(_settingsMenuModal, App.State.Accessibility);
        _accessibility.Attach();
        _ = new DisplaySettingsSection(_settingsMenuModal, App.Engine.Platform.Display);
        _headerMenuButton = Root.TryQ<Button>("menu-button");
        if (_headerMenuButton is not null)
        {
            _headerMenuButton.Clicked += ShowMenu;
        }

        _musicButton.EnableInClassList(MusicOnClass, AudioService.VolumeState);
        _musicButton.EnableInClassList(MusicOffClass, !AudioService.VolumeState);
        BlankModal.ClosedOnBackgroundOrBackButton += OnModalClosedOutside;
    }

    protected override void OnDisable()
    {
        if (_headerMenuButton is not null)
        {
            _headerMenuButton.Clicked -= ShowMenu;
        }

        BlankModal.ClosedOnBackgroundOrBackButton -= OnModalClosedOutside;
        _accessibility?.Detach();
    }

    /// <summary>Opens the settings modal and stops the game.</summary>
    public void ShowMenu()
    {
        _blankModal = BlankModal.Make(null, false);
        _blankModal.AddContent(_settingsMenuModal);
        GameTimeScale.Pause();
        ButtonsBlocker.BlockInactiveButtonsInElement(_settingsMenuModal);
        _settingsMenuModal.Name = App.IsGameScene ? "game-scene" : "menu-scene";
        Display = true;
    }

    /// <summary>Closes the settings modal and lets the game run again.</summary>
    public void ResumeGame()
    {
        GameTimeScale.Restore(GameEpisode);
        _settingsMenuModal.RemoveFromHierarchy();
        _blankModal?.CloseModal();
        _blankModal = null;
        Display = false;
    }

    private void OnModalClosedOutside()
    {
        if (Display)
        {
            ResumeGame();
        }
    }

    private void ToggleMusic()
    {
        bool on = _musicButton.ClassListContains(MusicOnClass);
        _musicButton.EnableInClassList(MusicOnClass, !on);
        _musicButton.EnableInClassList(MusicOffClass, on);
        AudioService.VolumeState = !on;
    }

    private void OnExit()
    {
        _blankModal?.CloseModal();
        Display = false;
        GameTimeScale.ExitToMenu();
    }

    private void ShowAbout()
    {
        AppInfo info = App.AppInfo;
        string text = "userId: " + info.UserId + "\n\ndeviceUid: " + info.DeviceUid + "\n\nversion: " + info.Version + "\n\nconfig version: " + info.ConfigDBVersion;
        // The settings stay open behind the dialog and keep the game still; closing them restores the speed.
        ConfirmDialogModal.Builder()
            .TitleKey("about_modal_title")
            .DescriptionText(text)
            .AddButtonKey("about_modal_copy_to_clipboard", () => CopyToClipboard(text), "button-green")
            .AddButtonKey("about_modal_close", null, string.Empty)
            .Show();
    }

    private static void CopyToClipboard(string text)
    {
        App.Engine.Platform.ClipboardText = text;
        Toast.Show(Locale.__(CopySuccessKey));
    }

    private void SetUpAccountButton()
    {
        Button? account = _settingsMenuModal.TryQ<Button>(AccountButtonName);
        if (account is null)
        {
            return;
        }

        if (App.IsGameScene)
        {
            account.RemoveFromHierarchy();
            return;
        }

        _accountButton = new AccountButton(account);
    }
}
