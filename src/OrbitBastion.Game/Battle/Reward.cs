using System.Numerics;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Battle;

/// <summary>What an enemy pays when the player kills it, before the player's conversions.</summary>
public sealed class Reward
{
    public Reward(long credits, long palladium)
    {
        Credits = new Price(Currency.Credits, credits);
        Palladium = new Price(Currency.Palladium, palladium);
        All = [Credits, Palladium];
    }

    /// <summary>A reward of nothing.</summary>
    public static Reward None { get; } = new(0, 0);

    public Price Credits { get; }

    public Price Palladium { get; }

    /// <summary>Credits, then palladium.</summary>
    public Price[] All { get; }

    /// <summary>The level mode: credits grow every credit period, palladium from the level's own numbers.</summary>
    public static Reward MakeLevelReward(
        int wave,
        EnemyConfig enemyConfig,
        int rewardsCreditsIncPeriod,
        int rewardsCreditsIncNum,
        int rewardsPalladiumIncPeriod,
        int rewardPalladiumIncNum,
        int rewardPalladium)
    {
        long credits = enemyConfig.Credits * ((long)Divide(wave, rewardsCreditsIncPeriod) * rewardsCreditsIncNum + 1);
        long palladium = enemyConfig.Palladium * (rewardPalladium + (long)Divide(wave, rewardsPalladiumIncPeriod) * rewardPalladiumIncNum);
        return new Reward(credits, palladium);
    }

    /// <summary>The endless mode: every period of waves adds a share of the base reward.</summary>
    public static Reward MakeUnlimitedReward(int wave, EnemyConfig enemyConfig, int rewardsPeriod, float rewardsAdditionPercent)
    {
        float factor = Divide(wave, rewardsPeriod) * rewardsAdditionPercent / 100f + 1f;
        return new Reward((long)(enemyConfig.Credits * factor), (long)(enemyConfig.Palladium * factor));
    }

    /// <summary>Shows this reward as a floating text at <paramref name="position"/>.</summary>
    public void ShowRewardMessage(Vector2 position, SimpleObjectPool<RewardGraphicElement> objectPool)
    {
        RewardGraphicElement element = objectPool.Get();
        element.Init(position, this, objectPool);
    }

    // Battle numbers treat a period of 0 as "never grows".
    private static int Divide(int value, int divisor) => divisor == 0 ? 0 : value / divisor;
}
