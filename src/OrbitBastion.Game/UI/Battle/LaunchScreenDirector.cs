using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.UI.Abilities;
using OrbitBastion.Game.UI.Settings;

using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.UI.Battle;

/// <summary>
/// Brings up one battle screen by itself when the command line asks for it (pictures of the game):
/// passes the ability screens (or stops at the choice of abilities), fires the first ability, and opens the wanted panel.
/// </summary>
public sealed class LaunchScreenDirector : Component
{
    public const string BattleScreen = LaunchScreenNames.Battle;
    public const string AbilitySelectScreen = LaunchScreenNames.AbilitySelect;
    public const string ResultWinScreen = LaunchScreenNames.ResultWin;
    public const string ResultLoseScreen = LaunchScreenNames.ResultLose;
    public const string CardShopScreen = LaunchScreenNames.CardShop;
    public const string SettingsScreen = LaunchScreenNames.Settings;

    // Long enough for a few shots and enemies on the field before a panel opens.
    private const float BattleRealSeconds = 6f;

    private bool _opened;
    private bool _fired;
    private double _battleStartedAt = double.NaN;

    /// <summary>The screen to bring up.</summary>
    public string Screen { get; set; } = BattleScreen;

    protected override void Update()
    {
        GameSceneUIBehaviour screen = SceneObject.GetRequiredComponent<GameSceneUIBehaviour>();
        if (screen.GameEpisode is not { } episode || screen.Abilities?.ScreensController is not { } screens)
        {
            return;
        }

        if (screens.ReceivedScreen is { IsDestroyed: false } received)
        {
            received.Close();
            return;
        }

        if (screens.SelectScreen is { IsDestroyed: false } select)
        {
            // The choice itself is the screen asked for: it stays open, the battle held behind it.
            if (Screen != AbilitySelectScreen)
            {
                select.Close();
            }

            return;
        }

        if (!screen.Abilities.ButtonsBuilt)
        {
            return;
        }

        if (double.IsNaN(_battleStartedAt))
        {
            _battleStartedAt = Engine.Time.Real.Time;
        }

        if (!_fired && episode.ActiveAbilities.Count > 0 && episode.ActiveAbilities[0] is not TargetedAbility)
        {
            _fired = true;
            episode.ActiveAbilities[0].SelectedToActivate();
        }

        if (_opened || Engine.Time.Real.Time - _battleStartedAt < BattleRealSeconds)
        {
            return;
        }

        _opened = true;
        switch (Screen)
        {
            case ResultWinScreen:
                // The panel exactly as a won level shows it, over the battle as it stands.
                screen.ShowGameEndResult(episode.Statistics, levelCompleted: true);
                break;
            case ResultLoseScreen:
                episode.Defender.TakeDamage(episode.Defender.Health + episode.Defender.MaxHealth, null, false);
                break;
            case CardShopScreen:
                screen.AdditionalScreens?.Open(AdditionalScreens.CardShopScreenName);
                break;
            case SettingsScreen:
                SceneObject.GetComponent<SettingsMenuBehaviour>()?.ShowMenu();
                break;
        }
    }
}
