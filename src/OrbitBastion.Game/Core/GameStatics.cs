using OrbitBastion.Engine.Core;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Ads;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Abilities;
using OrbitBastion.Game.UI.Loading;
using OrbitBastion.Game.UI.Rating;
using OrbitBastion.Game.UI.Tutorial;
using OrbitBastion.Game.UI.Workshop;

namespace OrbitBastion.Game.Core;

/// <summary>
/// The one reset of everything a run of the game leaves in static events and facades. Each launch starts
/// with it, so a run never hears the listeners or sees the screens of the run before it; a static that
/// joins the game joins this list.
/// </summary>
public static class GameStatics
{
    /// <summary>Forgets the earlier run; with an engine, the facades that need one start afresh over it.</summary>
    public static void Reset(GameEngine? engine = null)
    {
        // Events of the battle and the economy: a new run has no listeners yet.
        Bank.ClearSubscribers();
        GameEpisode.ClearSubscribers();
        GameController.ClearSubscribers();
        Enemy.ResetStaticEvents();
        EnemySpawner.ResetStaticState();
        Defender.ResetStaticState();
        AbilityTargetInput.ClearSubscribers();
        Card.ClearSubscribers();
        CardSlot.ClearSubscribers();
        CardsController.ClearSubscribers();
        CardsSlotController.ClearSubscribers();
        InputChecker.ClearSubscribers();
        NetworkChecker.Reset();
        RemoteConfig.Reset();

        // Screens: nothing open, nothing watched, no template of an earlier asset root.
        BlankModal.Reset();
        UpgradeInfoModal.Reset();
        Common.Reset();
        UIClickController.Reset();
        AbilityUpgradeBuyElement.ResetTemplate();
        TutorialController.Reset();
        LoadingScreenController.Reset();
        StartLoadingScreenController.Reset();
        RatingScreenController.Reset();
        AdManager.Reset();

        if (engine is not null)
        {
            Locale.Reset(engine);
            Toast.Reset(engine);
        }
    }
}
