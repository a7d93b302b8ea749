/*
 * Offers the player an ad on the result panel in return for a palladium bonus. Attach subscribes
 * to the current ad handler and Refresh decides whether the button is offered; a click pauses time
 * and shows the ad, after which either OnRewardObtain pays or OnClaimFailed restores the button.
 * _claimPending marks the span between click and outcome, and Detach uses it to pass on a claim
 * whose outcome is still open.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Ads;
using OrbitBastion.Game.AnalyticsEvents;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.UI.Ads;

namespace OrbitBastion.Game.UI.Battle;

/// <summary>
/// The result panel's offer of half the battle's palladium once more. It is worth something only
/// after a battle that earned more than one palladium, and it pays once.
/// </summary>
public sealed class MorePalladiumButton
{
    public const string ButtonName = "game-end-result__more-palladium-button";
    public const string PalladiumReceivedName = "game_end_result_palladium_received_value";

    private readonly Button _button;
    private readonly Label _palladiumReceived;
    private readonly GameEpisode _episode;
    /// <summary>
    /// The very handler subscribed to, kept so that Detach unsubscribes from the same object. Null
    /// outside Attach and Detach, which also makes clicks do nothing.
    /// </summary>
    private RewardedAdHandler? _handler;
    private bool _claimPending;

    public MorePalladiumButton(VisualElement root, GameEpisode episode)
    {
        _button = root.Q<Button>(ButtonName);
        _palladiumReceived = root.Q<Label>(PalladiumReceivedName);
        _episode = episode;
        // Stays connected for the life of this object; OnClicked itself checks whether an offer is
        // active.
        _button.Clicked += OnClicked;
    }

    /// <summary>Half of what the battle earned, to the nearest whole palladium (ties to even).</summary>
    public static long Bonus(long palladiumReceived) => (long)Math.Round(palladiumReceived / 2.0, MidpointRounding.ToEven);

    /// <summary>Starts offering the bonus; the result panel calls it when it is shown.</summary>
    public void Attach()
    {
        // Showing the panel a second time would otherwise subscribe the handlers twice.
        Detach();
        _handler = AdManager.Handler;
        if (_handler is { } handler)
        {
            handler.AdAvailabilityChanged += Refresh;
            handler.RewardObtain += OnRewardObtain;
            handler.RewardedVideoAdShowFailed += OnClaimFailed;
        }

        Refresh();
    }

    public void Detach()
    {
        if (_handler is { } handler)
        {
            handler.AdAvailabilityChanged -= Refresh;
            handler.RewardObtain -= OnRewardObtain;
            handler.RewardedVideoAdShowFailed -= OnClaimFailed;
            // The ad may still pay after the panel is gone. The bonus is worked out now and
            // captured as a number, so the late payment does not depend on the episode.
            if (_claimPending)
            {
                long bonus = Bonus(_episode.PalladiumReceived);
                LateClaim.Follow(handler, Placement.GameOver, _ => new Price(Currency.Palladium, bonus));
            }
        }

        _claimPending = false;
        _handler = null;
    }

    private void Refresh()
    {
        long received = _episode.PalladiumReceived;
        // One palladium would give a bonus of 0, as 0.5 rounds to even; two give 1 and three give
        // 2.
        bool offered = _handler is { } handler && received > 1 && handler.IsPlacementAvailable(Placement.GameOver);
        Utils.SetAdEnabled(_button, Placement.GameOver, offered);
        if (offered)
        {
            VisualElement icon = _button.Q(Utils.AdButtonIconName);
            icon.AddToClassList(Utils.CurrencyIconClasses[Currency.Palladium]);
            _button.Q<Label>(Utils.AdButtonTextName).Text = "+" + Utilities.ToDynamicNumberString(Bonus(received));
        }
    }

    private void OnClicked()
    {
        if (_handler is not { } handler || _claimPending)
        {
            return;
        }

        // Set before ShowAd, so that a failure reported during that call is already recognised as
        // this claim's.
        _claimPending = true;
        _button.SetEnabled(false);
        App.Engine.Time.TimeScale = GameEpisode.PauseGameSpeed;
        handler.ShowAd(Placement.GameOver);
    }

    private void OnClaimFailed()
    {
        // The failure event names no placement, so one that arrives with no claim pending here
        // belongs to another ad.
        if (!_claimPending)
        {
            return;
        }

        _claimPending = false;
        _button.SetEnabled(true);
        // The click changed only the time scale, so the episode still knows the speed to return
        // to.
        App.Engine.Time.TimeScale = _episode.GameSpeed;
        Utils.ShowClaimRefused();
        Refresh();
    }

    // What the server donates for game over only opens the offer: the bonus is always half the battle's palladium.
    private void OnRewardObtain(AdReward reward)
    {
        if (reward.Placement != Placement.GameOver)
        {
            return;
        }

        // Must be cleared before Detach, which would otherwise treat the claim as open and hand it
        // to LateClaim although it is paid below.
        _claimPending = false;
        Detach();
        long received = _episode.PalladiumReceived;
        long bonus = Bonus(received);
        var price = new Price(Currency.Palladium, bonus);
        App.Player.EarnPrice(price);
        // After a battle that earned 7, the bonus is 3.5 rounded to 4, and the label reads 7+4.
        _palladiumReceived.Text = Utilities.ToDynamicNumberString(received) + "+" + Utilities.ToDynamicNumberString(bonus);
        Utils.SetAdEnabled(_button, Placement.GameOver, false);
        Analytics.TrackAdRewardObtain(Placement.GameOver.ToString(), Currency.Palladium, bonus);
        App.Engine.Time.TimeScale = _episode.GameSpeed;
        Utils.ShowRewardDialog(ConfirmDialogModal.Builder(), price, null);
    }
}
