/*
 * Offers the reward placements that the game server lists and claims one when the player takes it.
 * Init asks for the list and starts Watchdog, which sends postponed or lost requests and raises
 * AdAvailabilityChanged when the network or the clock changes the offer. ShowAd posts a claim, and
 * its answer also brings the list used from then on. _updateWanted and _isUpdating carry the state
 * of the list request between these steps, while _availabilities is replaced as a whole under
 * Lock.
 */
using System.Collections;
using System.Globalization;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Platform;
using OrbitBastion.Engine.Routines;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Net;

namespace OrbitBastion.Game.Ads;

/// <summary>
/// Placements donated by the game server: the list it publishes, the claim it approves, and a watchdog
/// that follows the network and the placements' start times.
/// </summary>
public sealed class DonatedAdHandler : IAdHandler
{
    public const string PlacementsPath = "v1/placements";
    public const string RewardObtainPath = "v1/ad/reward/obtain";
    public const string AppParameter = "app";
    public const string ApprovedStatus = "approved";
    public const string ClaimRefusedWarning = "DonatedAdHandler claim not approved: ";
    public const string NoAnswerWarning = "DonatedAdHandler placements request got no answer; asking again";

    /// <summary>How often the placements are checked against the clock for ones whose time has come.</summary>
    public static readonly TimeSpan ReevaluationInterval = TimeSpan.FromMinutes(1);

    /// <summary>How long a placements request may stay unanswered before the watchdog asks again.</summary>
    public static readonly TimeSpan UnansweredRequestRetry = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Guards the _availabilities reference. Events are raised outside it, so handlers may query
    /// the placements freely.
    /// </summary>
    public static readonly object Lock = new();

    /// <summary>
    /// These count as available whenever there is a network, even with no entry from the server;
    /// GetAvailablePlacementInfo still gives null for them in that case.
    /// </summary>
    private static readonly Placement[] _alwaysAvailablePlacements = [Placement.GameOver, Placement.LevelStart];

    private readonly string _appKey;
    private readonly ApiRepository _repository;
    private readonly IReadOnlyDictionary<Placement, string[]> _placements;
    private readonly GameEngine _engine;
    private readonly Func<DateTimeOffset> _now;
    private List<DonatedPlacement> _availabilities = [];
    /// <summary>
    /// True from the sending of a list request until its answer, its error or the moment the
    /// watchdog gives it up.
    /// </summary>
    private bool _isUpdating;
    /// <summary>
    /// A list request is due but not sent; the watchdog sends it once there is a network and a
    /// signed-in player.
    /// </summary>
    private bool _updateWanted;
    private double _updateStartedAt;
    /// <summary>
    /// Starts as not reachable, so the first watchdog pass with a network counts as a change.
    /// </summary>
    private NetworkReachability _lastNetworkReachability = NetworkReachability.NotReachable;
    private List<DonatedPlacement> _lastAvailablePlacements = [];
    private double _lastAvailabilityCheck;

    public DonatedAdHandler(string appKey, ApiRepository repository, IReadOnlyDictionary<Placement, string[]> placements, GameEngine engine, Func<DateTimeOffset>? now = null)
    {
        _appKey = appKey;
        _repository = repository;
        _placements = placements;
        _engine = engine;
        _now = now ?? (() => engine.Platform.Now);
        _lastAvailabilityCheck = engine.Time.Real.Time;
    }

    public event Action<AdReward>? RewardObtain;

    /// <summary>A claim the server refused or never answered: the screen that waits for it goes on.</summary>
    public event Action? RewardedVideoAdShowFailed;

    public event Action? AdAvailabilityChanged;

    public void Init()
    {
        RequestAvailabilities();
        App.RoutineManager.StartRoutineForPlainObject(Watchdog());
    }

    public bool IsPlacementAvailable(Placement placement) =>
        IsNetworkAvailable() && (_alwaysAvailablePlacements.Contains(placement) || FindAvailableNowPlacement(placement) is not null);

    public AdReward? GetAvailablePlacementInfo(Placement placement) =>
        IsNetworkAvailable() && FindAvailableNowPlacement(placement) is { } entry
            ? new AdReward(placement, new Price(entry.Currency, entry.Value))
            : null;

    /// <summary>
    /// Ends in RewardObtain when the claim is approved and in RewardedVideoAdShowFailed when it is
    /// refused or fails. With no current offer, only GameOver raises an event.
    /// </summary>
    public void ShowAd(Placement placement)
    {
        if (GetAvailablePlacementInfo(placement) is { Value: { } price } reward)
        {
            // The claim names the first position of the placement and repeats the offered value
            // and currency. The time is the handler's clock with its offset, such as
            // 14:03:07.250+02:00 in its time part, and each call makes a new event id.
            var claim = new RewardObtainRequest(
                _appKey,
                _placements[placement][0],
                price.Value,
                price.Currency.ToString(),
                _now().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture),
                Guid.NewGuid().ToString("D"));
            _repository.Execute(new ApiPostRequest<DonatedPlacementsResponse, DefaultErrorResponse>(RewardObtainPath, claim, null, answer =>
            {
                // The list is replaced before the reward is announced, so a handler of
                // RewardObtain already sees what is on offer after the claim. The reward paid out
                // is the one read before the claim was sent.
                ReplaceAvailabilities(answer);
                AdAvailabilityChanged?.Invoke();
                if (answer.Status == ApprovedStatus)
                {
                    RewardObtain?.Invoke(reward);
                }
                else
                {
                    _engine.Log.Warning(ClaimRefusedWarning + answer.Status);
                    RewardedVideoAdShowFailed?.Invoke();
                }
            }, _ => RewardedVideoAdShowFailed?.Invoke()));
            // Keeps a claimed GameOver placement from also paying the zero bonus below.
            return;
        }

        // Also reached without a network, because GetAvailablePlacementInfo gives null then.
        if (placement == Placement.GameOver)
        {
            // Game over always pays its bonus: nothing donated means a bonus of nothing, at once.
            RewardObtain?.Invoke(new AdReward(Placement.GameOver, new Price(Currency.Palladium, 0)));
        }
    }

    /// <summary>The entries whose time has come, in the server's order.</summary>
    public List<DonatedPlacement> GetAvailablePlacements()
    {
        DateTimeOffset now = _now();
        lock (Lock)
        {
            // Copied while the lock is held, so the caller owns the result. An entry whose start
            // time equals the current time is included.
            return [.. _availabilities.Where(entry => entry.AvailableFrom <= now)];
        }
    }

    // The server answers only a signed-in player: until there is one, the request waits for the watchdog.
    private void RequestAvailabilities()
    {
        if (IsSignedIn())
        {
            UpdateAvailabilities();
        }
        else
        {
            _updateWanted = true;
        }
    }

    private static bool IsSignedIn() => App.State.AuthService?.CurrentUser is not null;

    private void UpdateAvailabilities()
    {
        _updateWanted = false;
        // Set before Execute, so an answer that arrives during the call still leaves the flag
        // cleared.
        _isUpdating = true;
        _updateStartedAt = _engine.Time.Real.Time;
        // An error only clears the flag. The watchdog does not repeat such a request by itself; it
        // asks again when reachability changes while the list is empty.
        _repository.Execute(new ApiGetRequest<DonatedPlacementsResponse, DefaultErrorResponse>(
            PlacementsPath,
            new Dictionary<string, string> { [AppParameter] = _appKey },
            answer =>
            {
                ReplaceAvailabilities(answer);
                AdAvailabilityChanged?.Invoke();
                _isUpdating = false;
            },
            _ => _isUpdating = false));
    }

    private void ReplaceAvailabilities(DonatedPlacementsResponse answer)
    {
        lock (Lock)
        {
            // An answer without placements becomes an empty list, so readers need no null check.
            _availabilities = answer.Placements ?? [];
        }
    }

    /// <summary>
    /// The first entry in the server's order whose position belongs to the placement, whether or
    /// not its time has come. The placement must be a key of _placements, or the lookup throws.
    /// </summary>
    private DonatedPlacement? GetAvailableDonatedPlacement(Placement placement)
    {
        string[] positions = _placements[placement];
        lock (Lock)
        {
            return _availabilities.FirstOrDefault(entry => entry.Position is { } position && positions.Contains(position));
        }
    }

    private DonatedPlacement? FindAvailableNowPlacement(Placement placement) =>
        GetAvailableDonatedPlacement(placement) is { } entry && entry.AvailableFrom <= _now() ? entry : null;

    private bool IsNetworkAvailable() => _engine.Platform.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Runs without end, one pass per step of the routine. Requests are handled before the yield,
    /// the comparison with the clock after it.
    /// </summary>
    private IEnumerator Watchdog()
    {
        while (true)
        {
            NetworkReachability reachability = _engine.Platform.InternetReachability;
            if (reachability != _lastNetworkReachability)
            {
                _lastNetworkReachability = reachability;
                bool empty;
                lock (Lock)
                {
                    empty = _availabilities.Count == 0;
                }

                // With an empty list and no request under way the list is asked for, and its
                // answer raises the event. Otherwise the event is raised at once, because
                // availability depends on the network.
                if (IsNetworkAvailable() && empty && !_isUpdating)
                {
                    RequestAvailabilities();
                }
                else
                {
                    AdAvailabilityChanged?.Invoke();
                }
            }

            // A request the client ended without any answer (no sign-in yet, no token) would hold the
            // buttons back for good: after a while it counts as lost and the list is asked for again.
            if (_isUpdating && _engine.Time.Real.Time - _updateStartedAt > UnansweredRequestRetry.TotalSeconds)
            {
                _engine.Log.Warning(NoAnswerWarning);
                _isUpdating = false;
                _updateWanted = true;
            }

            // Also sends the request that Init postponed because nobody was signed in.
            if (_updateWanted && !_isUpdating && IsNetworkAvailable() && IsSignedIn())
            {
                UpdateAvailabilities();
            }

            yield return null;

            if (_engine.Time.Real.Time - _lastAvailabilityCheck > ReevaluationInterval.TotalSeconds)
            {
                List<DonatedPlacement> now = GetAvailablePlacements();
                _lastAvailabilityCheck = _engine.Time.Real.Time;
                // DonatedPlacement has no equality of its own, so Contains compares references: a
                // newly received list counts as a change even with the same values. For an
                // unchanged list, this finds entries whose start time has passed since the last
                // check.
                if (now.Count != _lastAvailablePlacements.Count || now.Any(entry => !_lastAvailablePlacements.Contains(entry)))
                {
                    AdAvailabilityChanged?.Invoke();
                }

                _lastAvailablePlacements = now;
            }
        }
    }
}
