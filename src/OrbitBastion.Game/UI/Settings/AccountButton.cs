using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Accounts;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Persistence;
using OrbitBastion.Game.UI.Saves;

namespace OrbitBastion.Game.UI.Settings;

/// <summary>
/// The account entry of the settings menu: signs in with the platform's provider, or shows the signed-in
/// account with its sign-out. After a sign-in the player keeps the local progress or chooses.
/// </summary>
public sealed class AccountButton
{
    public const string AuthNetworkNotAvailableLocalizedKey = "auth_internet_not_available_error";
    public const string DisableClassName = "disable";
    public const string CloudNotReadLog = "Signed out again: the cloud progress of the account could not be read";

    private readonly Button _authorizedButton;
    private readonly Dictionary<string, VisualElement?> _labels;
    private IAction _action = new GoogleAction();

    public AccountButton(Button authorizedButton)
    {
        _authorizedButton = authorizedButton;
        _labels = new Dictionary<string, VisualElement?>
        {
            [nameof(AccountAction)] = authorizedButton.TryQ(className: "account"),
            [nameof(GoogleAction)] = authorizedButton.TryQ(className: "google"),
            [nameof(AppleAction)] = authorizedButton.TryQ(className: "apple"),
        };
        _authorizedButton.Clicked += OnClick;
        UpdateState();
    }

    /// <summary>What a click does now.</summary>
    public IAction Action => _action;

    private void UpdateState()
    {
        // The desktop signs in with the provider entry, as a phone without Apple sign-in does.
        _action = BaseAuth.UserWasAuthorized ? new AccountAction() : new GoogleAction();
        foreach ((string actionName, VisualElement? label) in _labels)
        {
            label?.EnableInClassList(DisableClassName, actionName != _action.GetType().Name);
        }
    }

    private void OnClick()
    {
        if (!NetworkChecker.NetworkIsReachable)
        {
            Toast.Show(Locale.__(AuthNetworkNotAvailableLocalizedKey));
            return;
        }

        IAction action = _action;
        action.Execute(() =>
        {
            ShowAccountFlow(action);
            UpdateState();
        });
    }

    private static void ShowAccountFlow(IAction executed)
    {
        if (!BaseAuth.UserWasAuthorized || executed is AccountAction)
        {
            return;
        }

        if (ProgressDataManager.CurrentDataSnapshot is null)
        {
            // Without the cloud's answer a blank-looking cloud could be real progress: nothing is decided.
            App.Engine.Log.Warning(CloudNotReadLog);
            ProgressDataManager.LogOut();
            Toast.Show(Locale.__(AuthNetworkNotAvailableLocalizedKey));
            return;
        }

        (SaveData local, SaveData remote) = App.GetSaves();
        if (remote.IsBlankSave)
        {
            SaveSystem.OnSaveChosen(true);
        }
        else
        {
            SaveSystem.StartWaitSaveChooseAction();
            ChooseSaveModal.ShowDefaultScreen(local, remote);
        }
    }
}
