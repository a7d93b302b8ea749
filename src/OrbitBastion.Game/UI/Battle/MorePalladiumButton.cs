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
    private readonly PlacementSubscription _subscription;

    public MorePalladiumButton(VisualElement root, GameEpisode episode)
    {
        _button = root.Q<Button>(ButtonName);
        _palladiumReceived = root.Q<Label>(PalladiumReceivedName);
        _episode = episode;
        _subscription = new PlacementSubscription(Placement.GameOver, Refresh, OnRewardObtain, OnClaimFailed, _ => BonusPrice());
        _button.Clicked += OnClicked;
    }

    /// <summary>Half of what the battle earned, to the nearest whole palladium (ties to even).</summary>
    public static long Bonus(long palladiumReceived) => (long)Math.Round(palladiumReceived / 2.0, MidpointRounding.ToEven);

    /// <summary>Starts offering the bonus; the result panel calls it when it is shown.</summary>
    public void Attach()
    {
        _subscription.Attach();
        Refresh();
    }

    public void Detach() => _subscription.Detach();

    private Price BonusPrice() => new(Currency.Palladium, Bonus(_episode.PalladiumReceived));

    private void Refresh()
    {
        long received = _episode.PalladiumReceived;
        bool offered = _subscription.Handler is { } handler && received > 1 && handler.IsPlacementAvailable(Placement.GameOver);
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
        if (_subscription.Handler is not { } handler || _subscription.ClaimPending)
        {
            return;
        }

        _subscription.ClaimPending = true;
        _button.SetEnabled(false);
        App.Engine.Time.TimeScale = GameEpisode.PauseGameSpeed;
        handler.ShowAd(Placement.GameOver);
    }

    private void OnClaimFailed()
    {
        if (!_subscription.ClaimPending)
        {
            return;
        }

        _subscription.ClaimPending = false;
        _button.SetEnabled(true);
        App.Engine.Time.TimeScale = _episode.GameSpeed;
        Utils.ShowClaimRefused();
        Refresh();
    }

    // What the server donates for game over only opens the offer: the bonus is always half the battle's palladium.
    private void OnRewardObtain(AdReward reward)
    {
        _subscription.ClaimPending = false;
        Detach();
        long received = _episode.PalladiumReceived;
        Price price = BonusPrice();
        long bonus = price.Value;
        App.Player.EarnPrice(price);
        _palladiumReceived.Text = Utilities.ToDynamicNumberString(received) + "+" + Utilities.ToDynamicNumberString(bonus);
        Utils.SetAdEnabled(_button, Placement.GameOver, false);
        Analytics.TrackAdRewardObtain(Placement.GameOver.ToString(), Currency.Palladium, bonus);
        App.Engine.Time.TimeScale = _episode.GameSpeed;
        Utils.ShowRewardDialog(ConfirmDialogModal.Builder(), price, null);
    }
}
