using System.Text.Json.Nodes;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.Storage;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.Net;

namespace OrbitBastion.Game.UI.Rating;

/// <summary>
/// Opens and closes the leaderboard and speaks to the server for it: the rating of the selected period and
/// the nickname. The screen hears the answers through the events.
/// </summary>
public static class RatingScreenController
{
    public const string LayoutPath = "UIToolkit/RatingScreen";
    public const string ScreenObjectName = "RatingScreenUIBehaviour";
    public const string PeriodPrefsKey = "CurrentRatingPeriod";
    public const string PeriodOfAllTime = "";
    // Only the end of a period's key ("rating_period_" + this), not a key of its own.
    public static readonly string PeriodOfAllTimeTranslateKey = "all";
    public const string PeriodTranslateKetPrefix = "rating_period_";
    public const int DefaultPeriodIndex = 0;
    public const string RatingPath = "v2/top";
    public const string NicknamePath = "v1/nick-name";
    public const string ModeParameter = "mode";
    public const string PurchaserParameter = "purchaser";
    public const string PeriodParameter = "period";
    public const string NickParameter = "nick";
    public const string RatingErrorLog = "GetRatingStats Error";
    public const string NicknameErrorLog = "SetNickname Error";

    // Above the menu, below the loading screen that covers the requests.
    private const float SortOrder = 50f;

    private static RatingScreenUIBehaviour? _ratingScreenObject;
    private static int? _currentPeriodIndex;

    public static event Action<RatingDataResponse>? RatingDataResponseReceived;

    public static event Action<DefaultErrorResponse?>? RatingDataResponseError;

    public static event Action? NicknameChangeCompleted;

    public static event Action<int?>? NicknameChangeError;

    /// <summary>Index → the period the server ranks by: all time, day, week, month.</summary>
    public static IReadOnlyList<string> Periods { get; } = [PeriodOfAllTime, "day", "week", "month"];

    /// <summary>The open leaderboard, or null.</summary>
    public static RatingScreenUIBehaviour? Screen => _ratingScreenObject is { IsDestroyed: false } screen ? screen : null;

    public static int CurrentPeriodIndex => _currentPeriodIndex ??= RestoredOrDefaultPeriodIndex();

    private static PreferenceStore Preferences => App.Engine.Preferences;

    public static void Show()
    {
        if (Screen is not null)
        {
            return;
        }

        _ratingScreenObject = Common.CreateScreen<RatingScreenUIBehaviour>(LayoutPath, SortOrder, screen => screen.SceneObject.Name = ScreenObjectName);
    }

    public static void Hide()
    {
        if (Screen is { } screen)
        {
            screen.SceneObject.Destroy();
        }

        _ratingScreenObject = null;
    }

    public static string GetRatingStats() => GetRatingStats(CurrentPeriodIndex);

    /// <summary>Asks the server for the rating of <paramref name="periodIndex"/>; returns the period's translation key at once.</summary>
    public static string GetRatingStats(int periodIndex)
    {
        App.IsLoading = true;
        string period = Periods[periodIndex];
        var parameters = new Dictionary<string, string>
        {
            [ModeParameter] = App.GameMod.ToString().ToLowerInvariant(),
            [PurchaserParameter] = "true",
        };

        // Only the endless mode ranks by period; levels are ranked over all time.
        if (App.GameMod == GameMod.Unlimited)
        {
            parameters[PeriodParameter] = period;
        }

        App.CreateApiRepository().Execute(new ApiGetRequest<RatingDataResponse, DefaultErrorResponse>(
            RatingPath,
            parameters,
            response =>
            {
                RatingDataResponseReceived?.Invoke(response);
                App.IsLoading = false;
            },
            error =>
            {
                RatingDataResponseError?.Invoke(error);
                App.Engine.Log.Warning(RatingErrorLog);
                App.IsLoading = false;
            }));

        return PeriodTranslateKey(period);
    }

    public static string GetNextPeriodRatingStats()
    {
        ChangePeriod(true);
        return GetRatingStats();
    }

    public static string GetPreviousPeriodRatingStats()
    {
        ChangePeriod(false);
        return GetRatingStats();
    }

    /// <summary>Steps the period round the four, and keeps the choice for the next start.</summary>
    public static void ChangePeriod(bool increment)
    {
        int last = Periods.Count - 1;
        int index = CurrentPeriodIndex;
        index = increment
            ? (index >= last ? 0 : index + 1)
            : (index <= 0 ? last : index - 1);
        _currentPeriodIndex = index;
        Preferences.SetInt(PeriodPrefsKey, index);
        Preferences.Save();
    }

    public static int RestoredOrDefaultPeriodIndex()
    {
        if (!Preferences.HasKey(PeriodPrefsKey))
        {
            return DefaultPeriodIndex;
        }

        int stored = Preferences.GetInt(PeriodPrefsKey, DefaultPeriodIndex);
        return stored >= 0 && stored < Periods.Count ? stored : DefaultPeriodIndex;
    }

    public static void SetNickname(string nickname)
    {
        App.IsLoading = true;
        App.CreateApiRepository().Execute(new ApiPostRequest<JsonNode, DefaultErrorResponse>(
            NicknamePath,
            null,
            new Dictionary<string, string> { [NickParameter] = nickname },
            _ =>
            {
                NicknameChangeCompleted?.Invoke();
                App.IsLoading = false;
            },
            error =>
            {
                NicknameChangeError?.Invoke(error?.Code);
                App.Engine.Log.Warning(NicknameErrorLog);
                App.IsLoading = false;
            }));
    }

    public static string PeriodTranslateKey(string period) =>
        PeriodTranslateKetPrefix + (string.IsNullOrEmpty(period) ? PeriodOfAllTimeTranslateKey : period);

    /// <summary>Forgets the screen, the listeners and the period of an earlier run.</summary>
    internal static void Reset()
    {
        _ratingScreenObject = null;
        _currentPeriodIndex = null;
        RatingDataResponseReceived = null;
        RatingDataResponseError = null;
        NicknameChangeCompleted = null;
        NicknameChangeError = null;
    }
}
