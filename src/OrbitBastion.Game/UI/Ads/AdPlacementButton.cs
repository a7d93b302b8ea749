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
    private readonly Action<AdReward>? _onObtained;
    private RewardedAdHandler? _handler;

    public AdPlacementButton(Button button, Placement placement, Action<AdReward>? onObtained = null)
    {
        _button = button;
        _placement = placement;
        _onObtained = onObtained;
        _button.Clicked += OnClicked;
    }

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
        Refresh();
    }

    /// <summary>Stops following it; a screen calls it when it is hidden.</summary>
    public void Detach()
    {
        if (_handler is { } handler)
        {
            handler.AdAvailabilityChanged -= Refresh;
            handler.RewardObtain -= OnRewardObtain;
        }

        _handler = null;
    }

    public void Refresh()
    {
        if (_handler is { } handler)
        {
            Utils.UpdateButtonState(handler, _button, _placement);
        }
    }

    private void OnClicked() => _handler?.ShowAd(_placement);

    private void OnRewardObtain(AdReward reward)
    {
        if (reward.Placement != _placement || reward.Value is not { } price)
        {
            return;
        }

        App.Player.EarnPrice(price);
        Analytics.TrackAdRewardObtain(_placement.ToString(), price.Currency, price.Value);
        Utils.ShowRewardDialog(ConfirmDialogModal.Builder(), price, null);
        _onObtained?.Invoke(reward);
    }
}
