using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Ads;
using OrbitBastion.Game.AnalyticsEvents;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.UI.Ads;

/// <summary>
/// One screen's reward button: shown with its value while the placement pays something, a claim on a
/// press, and on the server's approval the reward in the bank, the reward dialog and the analytics event.
/// </summary>
public sealed class AdPlacementButton
{
    private readonly Button _button;
    private readonly Placement _placement;
    private RewardedAdHandler? _handler;
    private bool _claimPending;
    private bool _obtained;

    public AdPlacementButton(Button button, Placement placement)
    {
        _button = button;
        _placement = placement;
        _button.Clicked += OnClicked;
    }

    /// <summary>Runs as a claim is sent (the battle holds still while the server decides).</summary>
    public Action? ClaimStarted { get; init; }

    /// <summary>Runs when the server refused the claim or never answered it.</summary>
    public Action? ClaimFailed { get; init; }

    /// <summary>Runs when the player confirms the reward dialog.</summary>
    public Action? RewardConfirmed { get; init; }

    /// <summary>The offer is good once per screen: after a paid claim the button stays hidden.</summary>
    public bool HideWhenObtained { get; init; }

    /// <summary>Starts following the placement; a screen calls it when it is shown.</summary>
    public void Attach()
    {
        Detach();
        _handler = AdManager.Handler;
        if (_handler is null)
        {
            Utils.SetAdEnabled(_button, _placement, false);
            return;
        }

        _handler.AdAvailabilityChanged += Refresh;
        _handler.RewardObtain += OnRewardObtain;
        _handler.RewardedVideoAdShowFailed += OnClaimFailed;
        Refresh();
    }

    /// <summary>Stops following it; a screen calls it when it is hidden.</summary>
    public void Detach()
    {
        if (_handler is { } handler)
        {
            handler.AdAvailabilityChanged -= Refresh;
            handler.RewardObtain -= OnRewardObtain;
            handler.RewardedVideoAdShowFailed -= OnClaimFailed;
            if (_claimPending)
            {
                LateClaim.Follow(handler, _placement, reward => reward.Value);
            }
        }

        _claimPending = false;
        _button.SetEnabled(true);
        _handler = null;
    }

    public void Refresh()
    {
        if (_handler is not { } handler)
        {
            return;
        }

        if (_obtained && HideWhenObtained)
        {
            Utils.SetAdEnabled(_button, _placement, false);
            return;
        }

        Utils.UpdateButtonState(handler, _button, _placement);
    }

    private void OnClicked()
    {
        // A press that lands in the frame the reward dialog opens or the button hides reaches the old
        // layout: it must not claim a second time.
        if (_handler is not { } handler || _claimPending || BlankModal.DisplayedNow || _button.ClassListContains(Utils.DisplayNoneClass))
        {
            return;
        }

        // The offer may have gone since the button was drawn (network lost): a claim of nothing would never end.
        if (!handler.IsPlacementAvailable(_placement) || handler.GetAvailablePlacementInfo(_placement) is not { Value: not null })
        {
            Refresh();
            return;
        }

        // One claim at a time: a second press while the server decides would only be refused.
        _claimPending = true;
        _button.SetEnabled(false);
        ClaimStarted?.Invoke();
        handler.ShowAd(_placement);
    }

    private void OnClaimFailed()
    {
        if (!_claimPending)
        {
            return;
        }

        _claimPending = false;
        _button.SetEnabled(true);
        ClaimFailed?.Invoke();
        Utils.ShowClaimRefused();
        Refresh();
    }

    private void OnRewardObtain(AdReward reward)
    {
        if (reward.Placement != _placement)
        {
            return;
        }

        _claimPending = false;
        _obtained = true;
        _button.SetEnabled(true);
        Refresh();
        if (reward.Value is not { } price)
        {
            RewardConfirmed?.Invoke();
            return;
        }

        App.Player.EarnPrice(price);
        Analytics.TrackAdRewardObtain(_placement.ToString(), price.Currency, price.Value);
        Utils.ShowRewardDialog(ConfirmDialogModal.Builder(), price, RewardConfirmed);
    }
}
