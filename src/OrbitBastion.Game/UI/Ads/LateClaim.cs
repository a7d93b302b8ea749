using OrbitBastion.Game.Ads;
using OrbitBastion.Game.AnalyticsEvents;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;

namespace OrbitBastion.Game.UI.Ads;

/// <summary>
/// A claim whose screen went away while the server decided (the player closed it or left the battle):
/// an approval still pays into the bank and is reported, with no screen left to show it on.
/// </summary>
public sealed class LateClaim
{
    private readonly RewardedAdHandler _handler;
    private readonly Placement _placement;
    private readonly Func<AdReward, Price?> _priceOf;

    private LateClaim(RewardedAdHandler handler, Placement placement, Func<AdReward, Price?> priceOf)
    {
        _handler = handler;
        _placement = placement;
        _priceOf = priceOf;
    }

    /// <param name="priceOf">What the screen would have paid for the reward.</param>
    public static void Follow(RewardedAdHandler handler, Placement placement, Func<AdReward, Price?> priceOf)
    {
        var claim = new LateClaim(handler, placement, priceOf);
        handler.RewardObtain += claim.OnRewardObtain;
        handler.RewardedVideoAdShowFailed += claim.Stop;
    }

    private void OnRewardObtain(AdReward reward)
    {
        if (reward.Placement != _placement)
        {
            return;
        }

        Stop();
        if (_priceOf(reward) is { } price)
        {
            App.Player.EarnPrice(price);
            Analytics.TrackAdRewardObtain(_placement.ToString(), price.Currency, price.Value);
        }
    }

    private void Stop()
    {
        _handler.RewardObtain -= OnRewardObtain;
        _handler.RewardedVideoAdShowFailed -= Stop;
    }
}
