using System.Numerics;
using OrbitBastion.BalanceSimulator.Inputs;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Shop;

namespace OrbitBastion.BalanceSimulator.Battles;

/// <summary>
/// The simulated player's hands during a battle: it buys and fires through the same products and
/// abilities the battle screen's buttons use, once a frame.
/// </summary>
public sealed class PolicyDriver(PlayerPolicy policy, GameEngine engine, ShopStorage shop)
{
    private static readonly UpgradeGroup[] Groups = [UpgradeGroup.Attack, UpgradeGroup.Protection, UpgradeGroup.Economy];

    public void Act(GameEpisode episode)
    {
        if (episode.IsGameEpisodeEnd)
        {
            return;
        }

        if (policy.HasFlag(PlayerPolicy.Upgrades))
        {
            BuyCheapestUpgrade();
        }

        if (policy.HasFlag(PlayerPolicy.Abilities))
        {
            FireReadyAbilities(episode);
        }
    }

    /// <summary>One purchase a frame at most: the cheapest battle upgrade that can still rise and is affordable.</summary>
    private void BuyCheapestUpgrade()
    {
        UpgradeProduct? cheapest = null;
        long cheapestCost = long.MaxValue;
        long credits = App.Player.GetCurrencyCount(Currency.Credits);
        foreach (UpgradeGroup group in Groups)
        {
            foreach (UpgradeProduct product in shop.GetTemporaryUpgradeProductsOfGroup(group))
            {
                if (product.IsMaximumReached)
                {
                    continue;
                }

                long cost = product.GetCurrentCost();
                if (cost <= credits && cost < cheapestCost)
                {
                    cheapest = product;
                    cheapestCost = cost;
                }
            }
        }

        cheapest?.Buy();
    }

    /// <summary>Every reloaded ability goes off while enemies are there; an aimed one at the enemy nearest the Defender.</summary>
    private void FireReadyAbilities(GameEpisode episode)
    {
        if (NearestEnemy(episode) is not { } target || Camera.FindMain(engine) is not { } camera)
        {
            return;
        }

        foreach (Ability ability in episode.ActiveAbilities)
        {
            if (!ability.IsReady() || ability is TargetedAbility { IsWaitingForTarget: true })
            {
                continue;
            }

            ability.SelectedToActivate();
            if (ability is TargetedAbility { IsWaitingForTarget: true })
            {
                AbilityTargetInput.Click(camera.WorldToScreen(target.GetPosition(), engine.Platform.ScreenSize));
            }
        }
    }

    private static Enemy? NearestEnemy(GameEpisode episode)
    {
        Vector2 centre = episode.Defender.GetPosition();
        Enemy? nearest = null;
        float best = float.PositiveInfinity;
        foreach (Enemy enemy in episode.EnemyController.Enemies)
        {
            float distance = enemy.IsAlive ? Vector2.DistanceSquared(enemy.GetPosition(), centre) : float.PositiveInfinity;
            if (distance < best)
            {
                best = distance;
                nearest = enemy;
            }
        }

        return nearest;
    }
}
