using OrbitBastion.Game.Ads;
using OrbitBastion.Game.Economy;

namespace OrbitBastion.Game.UI.Ads;

/// <summary>
/// A reward button's hold on the reward handler while its screen is shown: the offer's changes, the
/// answers to its claim, and, when the screen goes with a claim still open, the hand-over of that claim
/// to a <see cref="LateClaim"/>, so that an approval still pays.
/// </summary>
/// <param name="rewardObtained">Runs for the rewards of <paramref name="placement"/> only.</param>
/// <param name="latePrice">What the button would have paid, for a claim approved after its screen went.</param>
public sealed class PlacementSubscription(Placement placement, Action availabilityChanged, Action<AdReward> rewardObtained, Action claimFailed, Func<AdReward, Price?> latePrice)
{
    /// <summary>The handler followed now; none while the screen is hidden or when the game has none.</summary>
    public RewardedAdHandler? Handler { get; private set; }

    /// <summary>A claim was sent and the server has not answered it yet.</summary>
    public bool ClaimPending { get; set; }

    /// <summary>Starts following the game's handler, if it has one.</summary>
    public void Attach()
    {
        Detach();
        Handler = AdManager.Handler;
        if (Handler is { } handler)
        {
            handler.AdAvailabilityChanged += availabilityChanged;
            handler.RewardObtain += OnRewardObtain;
            handler.RewardedVideoAdShowFailed += claimFailed;
        }
    }

    public void Detach()
    {
        if (Handler is { } handler)
        {
            handler.AdAvailabilityChanged -= availabilityChanged;
            handler.RewardObtain -= OnRewardObtain;
            handler.RewardedVideoAdShowFailed -= claimFailed;
            if (ClaimPending)
            {
                LateClaim.Follow(handler, placement, latePrice);
            }
        }

        ClaimPending = false;
        Handler = null;
    }

    private void OnRewardObtain(AdReward reward)
    {
        if (reward.Placement == placement)
        {
            rewardObtained(reward);
        }
    }
}
