namespace OrbitBastion.Game.Ads;

/// <summary>A source of reward placements: what is offered where, and the claim of one.</summary>
public interface IAdHandler
{
    event Action<AdReward>? RewardObtain;

    event Action? RewardedVideoAdShowFailed;

    event Action? AdAvailabilityChanged;

    void Init();

    void ShowAd(Placement placement);

    bool IsPlacementAvailable(Placement placement);

    AdReward? GetAvailablePlacementInfo(Placement placement);
}
