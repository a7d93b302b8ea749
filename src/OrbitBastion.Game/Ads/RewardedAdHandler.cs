/*
 * Stands between the screens and the handler that talks to the server. Screens subscribe to the
 * events here and keep their subscriptions while Refresh swaps the handler underneath. Until
 * Refresh has made one, queries answer false or null and ShowAd does nothing.
 */
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy.RemoteConfiguration;

namespace OrbitBastion.Game.Ads;

/// <summary>The screens' view of the reward placements, over whichever handler is current.</summary>
public sealed class RewardedAdHandler : Component
{
    public const string ObtainLog = "RewardedAdHandler Obtain AdReward ";
    public const string NoAppKeyWarning = "No reward placements: the deployment settings give no ad_app_key";

    /// <summary>
    /// The server's position names for each placement. DonatedAdHandler accepts any name in an
    /// array but claims with the first, so no array may be empty.
    /// </summary>
    private readonly Dictionary<Placement, string[]> _placements = new()
    {
        [Placement.GameOver] = ["Game_Over"],
        [Placement.MainMenu] = ["Main_Menu"],
        [Placement.GameScreen] = ["Game_Screen"],
        [Placement.LevelStart] = ["Level_Start"],
    };

#pragma warning disable CA1859 // The screens speak to a source of placements, whichever one this build has.
    private IAdHandler? _delegate;
#pragma warning restore CA1859

    public event Action<AdReward>? RewardObtain;

    public event Action? AdAvailabilityChanged;

    public event Action? RewardedVideoAdShowFailed;

    public void Refresh()
    {
        // The old handler may still receive an answer; left attached, it would raise events here
        // beside the new one.
        if (_delegate is { } old)
        {
            old.RewardObtain -= OnRewardObtain;
            old.AdAvailabilityChanged -= OnAdAvailabilityChanged;
            old.RewardedVideoAdShowFailed -= OnRewardedVideoAdShowFailed;
        }

        // Cleared before the key is checked, so a refresh without a key leaves no handler behind.
        _delegate = null;
        string appKey = AdManager.AppKey;
        if (appKey.Length == 0)
        {
            // A build without a key has no placements the server could pay: every button stays hidden.
            Engine.Log.Warning(NoAppKeyWarning);
            return;
        }

        var handler = new DonatedAdHandler(appKey, App.CreateApiRepository(), _placements, Engine);
        _delegate = handler;
        // Subscribed before Init, which sends the first request, so no event from it is missed.
        handler.RewardObtain += OnRewardObtain;
        handler.AdAvailabilityChanged += OnAdAvailabilityChanged;
        handler.RewardedVideoAdShowFailed += OnRewardedVideoAdShowFailed;
        handler.Init();
    }

    public void ShowAd(Placement placement) => _delegate?.ShowAd(placement);

    /// <summary>
    /// The RemoteConfig switch is checked only here; ShowAd and GetAvailablePlacementInfo go to the
    /// handler without it.
    /// </summary>
    public bool IsPlacementAvailable(Placement placement) =>
        _delegate is { } handler && RemoteConfig.AdIsEnabled && handler.IsPlacementAvailable(placement);

    public AdReward? GetAvailablePlacementInfo(Placement placement) => _delegate?.GetAvailablePlacementInfo(placement);

    public IReadOnlyDictionary<Placement, string[]> GetPlacements() => _placements;

    private void OnRewardObtain(AdReward reward)
    {
        Engine.Log.Info(ObtainLog + reward.Placement);
        RewardObtain?.Invoke(reward);
    }

    private void OnAdAvailabilityChanged() => AdAvailabilityChanged?.Invoke();

    private void OnRewardedVideoAdShowFailed() => RewardedVideoAdShowFailed?.Invoke();
}
