/*
 * Drops static subscribers and state that would otherwise carry over from one test's game into the
 * next, then points RemoteConfig at a new local service filled with defaults. MenuGame.Dispose
 * calls it last, once the services and the host are disposed.
 */
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.RemoteConfiguration;

namespace OrbitBastion.TestKit;

/// <summary>The game's process-wide events and facades, put back to a fresh run's state between tests.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        Bank.ClearSubscribers();
        GameEpisode.ClearSubscribers();
        Enemy.ResetStaticEvents();
        OrbitBastion.Game.Abilities.AbilityTargetInput.ClearSubscribers();
        EnemySpawner.ResetStaticState();
        Card.ClearSubscribers();
        CardSlot.ClearSubscribers();
        CardsController.ClearSubscribers();
        CardsSlotController.ClearSubscribers();
        OrbitBastion.Game.Core.InputChecker.ClearSubscribers();
        OrbitBastion.Game.Core.NetworkChecker.ClearSubscribers();
        OrbitBastion.Game.UI.BlankModal.ClearSubscribers();
        var service = new LocalRemoteConfigService();
        // Blocks until the defaults are in, so RemoteConfig is not switched to a service without
        // them.
        service.SetDefaultsAsync(RemoteConfigDefaults.Create(new DeploymentSettings())).GetAwaiter().GetResult();
        RemoteConfig.Use(service);
    }
}
