using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.UI.Ads;
using OrbitBastion.Game.UI.Rating;
using OrbitBastion.Game.UI.RunHistory;

namespace OrbitBastion.Game.UI.Menu;

/// <summary>
/// Opens one menu screen by itself when the command line asks for it (pictures of the game): a tab or the
/// settings by the menu's own buttons; the leaderboard, once the player is signed in to the server; the
/// statistics and the reward dialog, at once.
/// </summary>
public sealed class LaunchMenuScreenDirector : Component
{
    private bool _opened;

    public string Screen { get; set; } = LaunchScreenNames.Rating;

    protected override void Update()
    {
        if (_opened)
        {
            return;
        }

        if (LaunchScreenNames.MenuTapsTo(Screen) is { Count: > 0 } taps)
        {
            // As a player reaches them: the menu's own buttons, once each is on screen.
            _opened = true;
            ScriptedTaps.Start(Engine, taps);
            return;
        }

        if (Screen == LaunchScreenNames.Menu)
        {
            _opened = true;
            return;
        }

        if (Screen == LaunchScreenNames.Statistics)
        {
            // The history is local: no sign-in to wait for.
            _opened = true;
            StatisticsScreen.Open();
            return;
        }

        if (Screen == LaunchScreenNames.RewardDialog)
        {
            // The dialog as the menu's placement shows it after an approved claim.
            _opened = true;
            Utils.ShowRewardDialog(ConfirmDialogModal.Builder(), new Price(Currency.Palladium, 50), null);
            return;
        }

        if (App.State.AuthService?.CurrentUser is null)
        {
            return;
        }

        _opened = true;
        if (Screen == LaunchScreenNames.Rating)
        {
            if (App.State.Options.Unlimited)
            {
                App.GameMod = GameMod.Unlimited;
            }

            RatingScreenController.Show();
        }
    }
}
