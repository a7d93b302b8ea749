/*
 * Shows the ranking table for the chosen period and lets a player without a nickname set one.
 * OnEnable looks up the named elements, wires the buttons, subscribes to the events of
 * RatingScreenController and only then asks for data. Requests leave through the controller and
 * answers come back through its events: a complete reply fills the two cached data fields, and
 * RebuildTable draws the body and the footer from them. The nickname modal works on the same
 * cached player record, so an accepted name appears by redrawing, without a new rating request.
 * OnDisable drops the four subscriptions again.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.Net;

namespace OrbitBastion.Game.UI.Rating;

/// <summary>
/// The leaderboard screen: the period switch, the table with the medal rows and the player's own row,
/// the error state with its retry, and the nickname modal for a player the server knows by no name yet.
/// </summary>
public sealed partial class RatingScreenUIBehaviour : UIBehaviour
{
    /// <summary>
    /// The position of a player without a rank. Real ranks start at 1, so it matches no row of the
    /// top list and earns no medal; MakeRow prints it as NoRankString.
    /// </summary>
    public const int NoRankValue = -1;
    public const string NoRankString = "-";
    public const int MinNicknameLength = 2;
    public const int MaxNicknameLength = 27;
    public const string DefaultPlayerNickname = "Player";
    public const string NicknameTextFieldErrorClass = "nickname-text-field-error";
    public const string RatingTableContainErrorClass = "rating-table-contain-error";
    public const string TableRowClass = "table-row";
    public const string PlayerRowClass = "player-row";
    public const string RowClassPrefix = "row-";
    public const string RankColumnClass = "rank-column";
    public const string NameColumnClass = "name-column";
    public const string WaveColumnClass = "wave-column";
    public const string RankStarClass = "rank-star";
    public const string CloseButtonName = "rating-close-button";
    public const string TableBlockName = "rating-table-block";
    public const string TableBodyName = "rating-table-body";
    public const string TableFooterName = "rating-table-footer";
    public const string RetryButtonName = "rating-table-error-retry-button";
    public const string PeriodNameLabelName = "rating-period-name";
    public const string PeriodPreviousButtonName = "rating-period-previous";
    public const string PeriodNextButtonName = "rating-period-next";
    public const string ValueLabelName = "rating-value-label";
    public const string LevelBlockName = "level-block";
    public const string TypeSwitchContainerName = "rating-type-switch-container";
    public const string NicknameScreenName = "nickname-screen";
    public const string NicknameTextFieldName = "nickname-text-field";
    public const string NicknameClearInputName = "nickname-clear-input";
    public const string NicknameSetButtonName = "rating-nickname-set-button";
    public const string NicknameCloseButtonName = "rating-nickname-close-button";
    public const string NicknameErrorLabelName = "nickname-error";
    public const string LevelValueKey = "rating_table_level";
    public const string WaveValueKey = "rating_table_wave";
    public const string AlreadyInUseErrorKey = "rating_error_already_in_use";
    public const string DefaultErrorKey = "rating_error_default";
    /// <summary>
    /// The error code OnNicknameChangeError tells apart from the others; any other code, or none,
    /// gets the default message.
    /// </summary>
    public const int NicknameTakenCode = 1;

    /// <summary>
    /// Indexed by rank - 1 and appended to RowClassPrefix, so the order must stay first, second,
    /// third and the words must match the style classes. The length also decides how many ranks get
    /// a medal row.
    /// </summary>
    private static readonly string[] _placeNames = ["gold", "silver", "bronze"];

    /// <summary>
    /// Null until the first reply that carries both the player and the top list. RebuildTable draws
    /// no rows while either this or the list is missing.
    /// </summary>
    private RatingPlayerData? _ratingPlayerData;
    private List<RatingUserData>? _ratingTopData;
    /// <summary>
    /// This and the element fields below are filled by OnEnable, and the null! only quiets the
    /// compiler: reading them or the public properties over them earlier gives null.
    /// </summary>
    private VisualElement _tableBlock = null!;
    private ScrollView _tableBody = null!;
    private VisualElement _tableFooter = null!;
    private LocalizedLabel _periodName = null!;
    private VisualElement _nicknameScreen = null!;
    private TextField _nicknameField = null!;
    private VisualElement _nicknameClear = null!;
    private Button _nicknameSetButton = null!;
    private LocalizedLabel _nicknameError = null!;

    /// <summary>The rows of the table body, for whoever reads the board (tests, pictures).</summary>
    public ScrollView TableBody => _tableBody;

    public VisualElement TableFooter => _tableFooter;

    /// <summary>The player's record as the screen shows it (its nickname may be set here first).</summary>
    public RatingPlayerData? PlayerData => _ratingPlayerData;

    protected override void OnEnable()
    {
        VisualElement root = Root;
        _tableBlock = root.Q(TableBlockName);
        _tableBody = root.Q<ScrollView>(TableBodyName);
        _tableFooter = root.Q(TableFooterName);
        _periodName = root.Q<LocalizedLabel>(PeriodNameLabelName);
        _nicknameScreen = root.Q(NicknameScreenName);
        _nicknameField = root.Q<TextField>(NicknameTextFieldName);
        _nicknameClear = root.Q(NicknameClearInputName);
        _nicknameSetButton = root.Q<Button>(NicknameSetButtonName);
        _nicknameError = root.Q<LocalizedLabel>(NicknameErrorLabelName);

        root.Q<Button>(CloseButtonName).Clicked += RatingScreenController.Hide;
        // The returned string is only the label's translation key. The rows of the new period
        // arrive separately, through RatingDataResponseReceived.
        root.Q<Button>(PeriodPreviousButtonName).Clicked += () => _periodName.TranslationKey = RatingScreenController.GetPreviousPeriodRatingStats();
        root.Q<Button>(PeriodNextButtonName).Clicked += () => _periodName.TranslationKey = RatingScreenController.GetNextPeriodRatingStats();
        root.Q<Button>(RetryButtonName).Clicked += RequestRating;
        _nicknameSetButton.Clicked += SetNickname;
        // No ChangeEvent has come yet to judge the text, so the button starts disabled and
        // OnNicknameChanged enables it.
        _nicknameSetButton.SetEnabled(false);
        root.Q<Button>(NicknameCloseButtonName).Clicked += CloseNicknameModal;
        _nicknameField.RegisterCallback<ChangeEvent<string>>(OnNicknameChanged);
        _nicknameClear.RegisterCallback<PointerUpEvent>(_ => ClearNickname());

        // Levels mode hides both blocks and heads the value column with the level text; any other
        // mode shows both and heads it with the wave text.
        bool levels = App.GameMod == GameMod.Levels;
        VisualElement levelBlock = root.Q(LevelBlockName);
        VisualElement typeSwitch = root.Q(TypeSwitchContainerName);
        levelBlock.EnableInClassList(DisplayNoneClass, levels);
        typeSwitch.EnableInClassList(DisplayNoneClass, levels);
        root.Q<LocalizedLabel>(ValueLabelName).TranslationKey = levels ? LevelValueKey : WaveValueKey;

        // Subscribed before RequestRating below, so that even an immediate answer finds its
        // handler.
        RatingScreenController.RatingDataResponseReceived += OnRatingDataResponseReceived;
        RatingScreenController.RatingDataResponseError += OnRatingDataResponseError;
        RatingScreenController.NicknameChangeCompleted += OnNicknameChangeCompleted;
        RatingScreenController.NicknameChangeError += OnNicknameChangeError;

        App.IsLoading = true;
        RequestRating();
    }

    /// <summary>
    /// The events belong to the controller's type and not to this screen, so a handler left on them
    /// would keep the screen reachable and still be called after it closes. Each += of this group
    /// in OnEnable needs its -= here.
    /// </summary>
    protected override void OnDisable()
    {
        RatingScreenController.RatingDataResponseReceived -= OnRatingDataResponseReceived;
        RatingScreenController.RatingDataResponseError -= OnRatingDataResponseError;
        RatingScreenController.NicknameChangeCompleted -= OnNicknameChangeCompleted;
        RatingScreenController.NicknameChangeError -= OnNicknameChangeError;
    }

    /// <summary>Keeps only the characters a nickname may hold, at most <see cref="MaxNicknameLength"/> of them.</summary>
    public static string FilterNickname(string text)
    {
        // Unwanted characters go before the cut, so they don't use up the length limit: 27 letters
        // with an underscore among them keep all 27 letters. The length counts UTF-16 units.
        string kept = NotNicknameCharacter().Replace(text, string.Empty);
        return kept.Length > MaxNicknameLength ? kept[..MaxNicknameLength] : kept;
    }

    // The pending runs go first, so the board already ranks the battles just played.
    private void RequestRating() => App.TrySendEventPack(() =>
    {
        // The callback may run after the screen was destroyed, and then it must neither touch the
        // label nor ask for ratings.
        if (IsDestroyed)
        {
            return;
        }

        App.IsLoading = false;
        _periodName.TranslationKey = RatingScreenController.GetRatingStats();
    });

    /// <summary>
    /// Takes a reply in three steps: leave the error state, store the data, redraw. A reply without
    /// the player or without the top list stops after the first step, and the earlier rows and data
    /// stay.
    /// </summary>
    private void OnRatingDataResponseReceived(RatingDataResponse response)
    {
        _tableBlock.RemoveFromClassList(RatingTableContainErrorClass);
        Engine.Log.Info("Rating: " + JsonSerializer.Serialize(response));
        if (response.You is not { } you || response.Top is not { } top)
        {
            return;
        }

        _ratingPlayerData = you;
        // A null name means the player has none yet. The placeholder is written into the record
        // itself, so both the table and PlayerData show it while the modal is open.
        if (you.NickName is null)
        {
            you.NickName = DefaultPlayerNickname;
            _nicknameScreen.RemoveFromClassList(DisplayNoneClass);
        }

        _ratingTopData = top;
        RebuildTable();
    }

    /// <summary>
    /// Only the class changes; the cached data and the rows stay. The next reply received takes the
    /// class off again, for instance after the retry button.
    /// </summary>
    private void OnRatingDataResponseError(DefaultErrorResponse? error) => _tableBlock.AddToClassList(RatingTableContainErrorClass);

    private void RebuildTable()
    {
        _tableBody.Clear();
        // A newly drawn list starts at its top instead of keeping the scroll position of the last
        // one.
        _tableBody.ScrollOffset = System.Numerics.Vector2.Zero;
        _tableFooter.Clear();
        if (_ratingPlayerData is not { } player || _ratingTopData is not { } top)
        {
            return;
        }

        for (int i = 0; i < top.Count; i++)
        {
            int rank = i + 1;
            // The list entries carry no player id, so the own row is found by position: with
            // Position 3 it is the entry at index 2. Its name comes from the player record, which
            // may already hold a nickname newer than the one in the list.
            bool isPlayer = rank == player.Position;
            VisualElement row = MakeRow(rank, isPlayer ? player.NickName : top[i].NickName, top[i].Value);
            row.EnableInClassList(PlayerRowClass, isPlayer);
            _tableBody.Add(row);
        }

        // The footer repeats the player's row whether or not the top list contains it, so a player
        // far down or unranked still sees a result.
        _tableFooter.Add(MakeRow(player.Position, player.NickName, player.Value));
    }

    private static VisualElement MakeRow(int rank, string? nickname, int value)
    {
        var row = new VisualElement();
        row.AddToClassList(TableRowClass);
        VisualElement rankColumn = Column(RankColumnClass, rank == NoRankValue ? NoRankString : rank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        row.Add(rankColumn);
        row.Add(Column(NameColumnClass, nickname ?? string.Empty));
        row.Add(Column(WaveColumnClass, value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The range check keeps the array index valid: rank 2 takes index 1 and gets the class
        // row-silver, while -1 and ranks from 4 up get neither a medal class nor a star.
        if (rank >= 1 && rank <= _placeNames.Length)
        {
            row.AddToClassList(RowClassPrefix + _placeNames[rank - 1]);
            var star = new VisualElement();
            star.AddToClassList(RankStarClass);
            rankColumn.Add(star);
        }

        return row;
    }

    private static VisualElement Column(string className, string text)
    {
        var column = new VisualElement();
        column.AddToClassList(className);
        column.Add(new Label(text));
        return column;
    }

    /// <summary>
    /// Runs on each change of the field and judges the filtered text, not the typed one: the clear
    /// control hides when nothing is left, and the set button needs at least MinNicknameLength
    /// characters.
    /// </summary>
    private void OnNicknameChanged(ChangeEvent<string> change)
    {
        string kept = FilterNickname(change.NewValue ?? string.Empty);
        _nicknameClear.EnableInClassList(DisplayNoneClass, kept.Length == 0);
        _nicknameSetButton.SetEnabled(kept.Length >= MinNicknameLength);
        if (!string.Equals(kept, _nicknameField.Value, StringComparison.Ordinal))
        {
            // Written without notification, because the correction would otherwise raise another
            // ChangeEvent and enter this handler again.
            _nicknameField.SetValueWithoutNotify(kept);
        }
    }

    private void ClearNickname()
    {
        _nicknameField.Value = string.Empty;
        _nicknameField.Focus();
    }

    private void SetNickname()
    {
        // The trimmed name goes back into the field, so the field, the player record and the
        // request all hold the same text. The record gets it before the request, ready for the
        // redraw in OnNicknameChangeCompleted.
        string nickname = _nicknameField.Value.Trim();
        _nicknameField.Value = nickname;
        if (_ratingPlayerData is { } player)
        {
            player.NickName = nickname;
        }

        RatingScreenController.SetNickname(nickname);
    }

    private void OnNicknameChangeCompleted()
    {
        _nicknameField.RemoveFromClassList(NicknameTextFieldErrorClass);
        _nicknameError.TranslationKey = string.Empty;
        CloseNicknameModal();
        RebuildTable();
    }

    /// <summary>
    /// The modal stays open with the message, so the player can try another name. A null code
    /// compares unequal to NicknameTakenCode and falls to the default text.
    /// </summary>
    private void OnNicknameChangeError(int? code)
    {
        _nicknameField.AddToClassList(NicknameTextFieldErrorClass);
        _nicknameError.TranslationKey = code == NicknameTakenCode ? AlreadyInUseErrorKey : DefaultErrorKey;
    }

    private void CloseNicknameModal() => _nicknameScreen.AddToClassList(DisplayNoneClass);

    /// <summary>
    /// Matches one character that is not allowed. Allowed are the digits 0 to 9, letters of any
    /// script, the space and . - ` ' ( ). Letters outside the basic plane are dropped too, since
    /// .NET matches their surrogate halves one by one.
    /// </summary>
    [GeneratedRegex(@"[^0-9\p{L}\.\-`'() ]")]
    private static partial Regex NotNicknameCharacter();
}
