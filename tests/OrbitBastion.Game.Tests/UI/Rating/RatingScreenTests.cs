/*
 * Plays the leaderboard and its nickname dialog through the menu's own controls against a
 * GameServer started for each test. Join puts rivals on the server directly; Launch starts a game,
 * picks the mode and waits for the sign-in; OpenBoard then opens the board and waits for its data.
 * Rows and FooterRows read the displayed table into records that tests compare as a whole. Games
 * launched within one test share a temporary folder, which carries stored preferences from one to
 * the next. App and RatingScreenController hold static state, so one game is disposed before
 * another is launched.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.Net;
using OrbitBastion.Game.Tests.Online;
using OrbitBastion.Game.UI.Rating;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.UI.Rating;

/// <summary>The leaderboard and the nickname, played from the menu against the real server on loopback.</summary>
public sealed class RatingScreenTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orbit-rating-").FullName;
    private GameServer _server = null!;

    public async Task InitializeAsync() => _server = await GameServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        // Tests dispose their games themselves, so no game is using the folder any more when it is
        // deleted.
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// As a record it compares by value, so one Assert.Equal covers the whole table including
    /// order. Medal is null for a row without a gold, silver or bronze class.
    /// </summary>
    private sealed record Row(string Rank, string Name, string Value, bool IsPlayer, string? Medal);

    /// <summary>
    /// Characters outside the permitted set are dropped, not replaced, so "a_b/c\d&lt;e&gt;" closes
    /// up to "abcde". The last case types 40 digits and keeps the first 27.
    /// </summary>
    [Theory]
    [InlineData("Ab#c!d", "Abcd")]
    [InlineData("Zoë 李-(x)'`.", "Zoë 李-(x)'`.")]
    [InlineData("a_b/c\\d<e>", "abcde")]
    [InlineData("1234567890123456789012345678901234567890", "123456789012345678901234567")]
    public void A_nickname_keeps_digits_letters_of_any_script_and_a_few_marks_up_to_27(string typed, string kept) =>
        Assert.Equal(kept, RatingScreenUIBehaviour.FilterNickname(typed));

    [Fact]
    public void The_endless_board_sends_the_pending_run_first_ranks_the_player_second_and_names_the_player_through_the_modal()
    {
        // The rivals hold waves 50, 20 and 5, so the player's pending run of 30 must land in
        // second place. Had it not been sent before the board was read, the player would have no
        // rank.
        Join("Ace", wave: 50);
        Join("Bee", wave: 20);
        Join(null, wave: 5);
        using var game = Launch(unlimited: true);
        // The run of a battle just played, still waiting in the local database.
        GameRunEvent.Track(new Statistics { MaxWave = 30, EnemiesDestroyed = 40 });

        OpenBoard(game);

        List<Row> rows = Rows(game);
        Assert.Equal(
            [new Row("1", "Ace", "50", false, "gold"), new Row("2", "Player", "30", true, "silver"), new Row("3", "Bee", "20", false, "bronze"), new Row("4", "", "5", false, null)],
            rows);
        // The footer repeats the player's own place with the same rank and medal, but its row
        // lacks the player class, hence false here and true in the table. A nameless player sees
        // "Player" for themselves, while a nameless rival has an empty name.
        Assert.Equal([new Row("2", "Player", "30", false, "silver")], FooterRows(game));
        Assert.Equal("Wave", Find<Label>(game, RatingScreenUIBehaviour.ValueLabelName).Text);
        Assert.True(game.Host.IsShown(RatingScreenUIBehaviour.TypeSwitchContainerName));

        // A player the server knows by no name is asked for one.
        Assert.True(Displayed(game, RatingScreenUIBehaviour.NicknameScreenName));
        Button set = Find<Button>(game, RatingScreenUIBehaviour.NicknameSetButtonName);
        // The set button depends on the length typed so far: nothing and one letter leave it
        // disabled, "ace" enables it. The clear button follows a simpler rule and shows as soon as
        // the field holds any text.
        Assert.False(set.EnabledSelf);
        Assert.False(Displayed(game, RatingScreenUIBehaviour.NicknameClearInputName));

        Type(game, "a");
        Assert.False(set.EnabledSelf);
        Assert.True(Displayed(game, RatingScreenUIBehaviour.NicknameClearInputName));

        // Another player holds it (case and all): the modal stays with the error.
        ClearField(game);
        Assert.False(Displayed(game, RatingScreenUIBehaviour.NicknameClearInputName));
        Type(game, "ace");
        Assert.True(set.EnabledSelf);
        PressAndWait(game, RatingScreenUIBehaviour.NicknameSetButtonName);
        Assert.Equal(Locale.__(RatingScreenUIBehaviour.AlreadyInUseErrorKey), NicknameError(game));
        Assert.Contains(RatingScreenUIBehaviour.NicknameTextFieldErrorClass, Field(game).GetClasses());
        Assert.True(Displayed(game, RatingScreenUIBehaviour.NicknameScreenName));

        // A space and one letter passes the button, but the trimmed single letter is refused by the server.
        ClearField(game);
        Type(game, " z");
        Assert.True(set.EnabledSelf);
        PressAndWait(game, RatingScreenUIBehaviour.NicknameSetButtonName);
        // The field now shows the trimmed name. The button had counted the space, which is why two
        // typed characters could be sent although one remains.
        Assert.Equal("z", Field(game).Value);
        Assert.Equal(Locale.__(RatingScreenUIBehaviour.DefaultErrorKey), NicknameError(game));

        ClearField(game);
        Type(game, "Nova#Pilot!");
        // '#' and '!' are filtered out of the field itself, so the player sees the name that will
        // be sent.
        Assert.Equal("NovaPilot", Field(game).Value);
        PressAndWait(game, RatingScreenUIBehaviour.NicknameSetButtonName);

        Assert.False(Displayed(game, RatingScreenUIBehaviour.NicknameScreenName));
        Assert.DoesNotContain(RatingScreenUIBehaviour.NicknameTextFieldErrorClass, Field(game).GetClasses());
        // Index 1 is the player's second place. The new name reaches both table and footer without
        // reopening the board.
        Assert.Equal("NovaPilot", Rows(game)[1].Name);
        Assert.Equal("NovaPilot", FooterRows(game)[0].Name);

        // The server keeps it: the next opening asks for no name.
        game.Host.PressButton(RatingScreenUIBehaviour.CloseButtonName);
        // Closing clears the static Screen, so the wait in OpenBoard cannot be satisfied by the
        // old board.
        Assert.Null(RatingScreenController.Screen);
        OpenBoard(game);
        Assert.False(Displayed(game, RatingScreenUIBehaviour.NicknameScreenName));
        Assert.Equal("NovaPilot", Rows(game)[1].Name);
        game.Host.PressButton(RatingScreenUIBehaviour.CloseButtonName);
    }

    [Fact]
    public void The_endless_board_steps_round_the_four_periods_and_keeps_the_choice_for_the_next_start()
    {
        // A run 400 days old counts for all time but for none of the shorter periods, while Fresh
        // played minutes ago. The presence of Old Timer therefore tells whether a period filter is
        // at work.
        Join("Old Timer", wave: 90, playedAt: DateTimeOffset.UtcNow.AddDays(-400));
        Join("Fresh", wave: 10);
        using (var game = Launch(unlimited: true))
        {
            OpenBoard(game);
            Assert.Equal("All time", PeriodName(game));
            Assert.Equal(["Old Timer", "Fresh"], Rows(game).Select(r => r.Name));
            CloseNicknameModal(game);

            // A player still without a name is asked again with every answer; this one keeps saying later.
            // Back from all time is the month; the month ranks only this month's runs.
            StepPeriod(game, RatingScreenUIBehaviour.PeriodPreviousButtonName);
            Assert.Equal("This month", PeriodName(game));
            Assert.Equal(["Fresh"], Rows(game).Select(r => r.Name));
            // The chosen period is written to the preferences as a number, 3 for the month. The
            // circle runs all time, today, this week, this month, and wraps in both directions.
            Assert.Equal(3, game.Host.Engine.Preferences.GetInt(RatingScreenController.PeriodPrefsKey));

            StepPeriod(game, RatingScreenUIBehaviour.PeriodNextButtonName);
            Assert.Equal("All time", PeriodName(game));
            StepPeriod(game, RatingScreenUIBehaviour.PeriodNextButtonName);
            Assert.Equal("Today", PeriodName(game));
            StepPeriod(game, RatingScreenUIBehaviour.PeriodNextButtonName);
            Assert.Equal("This week", PeriodName(game));
            Assert.Equal(["Fresh"], Rows(game).Select(r => r.Name));

            // A player without a run of the period has no place.
            Assert.Equal([new Row("-", "Player", "0", false, null)], FooterRows(game));
            // The player's zero row belongs to the footer alone; the table lists those who have a
            // run in the period.
            Assert.DoesNotContain(Rows(game), r => r.IsPlayer);
        }

        // The first game is disposed by now, and this one starts on the same folder, so the week
        // it shows can only come from the stored preference.
        using (var again = Launch(unlimited: true))
        {
            OpenBoard(again);
            Assert.Equal("This week", PeriodName(again));
        }
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-2)]
    public void A_stored_period_out_of_range_restores_as_all_time(int stored)
    {
        using (var first = Launch(unlimited: true))
        {
            // The first game serves just to plant the value, saved explicitly so that the next
            // launch reads it. The month is stored as 3, so 7 lies beyond the periods and -2 below
            // them.
            first.Host.Engine.Preferences.SetInt(RatingScreenController.PeriodPrefsKey, stored);
            first.Host.Engine.Preferences.Save();
        }

        using var game = Launch(unlimited: true);
        OpenBoard(game);
        Assert.Equal("All time", PeriodName(game));
    }

    [Fact]
    public void The_level_board_ranks_by_level_over_all_time_whatever_the_period()
    {
        Join("Veteran", level: 12, playedAt: DateTimeOffset.UtcNow.AddDays(-400));
        Join("Rookie", level: 3);
        using var game = Launch(unlimited: false);
        // A period is stored before the board opens, yet the veteran's 400-day-old run still ranks
        // first, so the level board does not filter by it.
        game.Host.Engine.Preferences.SetInt(RatingScreenController.PeriodPrefsKey, 1);

        OpenBoard(game);

        Assert.Equal(["Veteran", "Rookie"], Rows(game).Select(r => r.Name));
        Assert.Equal("Level", Find<Label>(game, RatingScreenUIBehaviour.ValueLabelName).Text);
        // The switch container is shown on the endless board and must be hidden here.
        Assert.False(game.Host.IsShown(RatingScreenUIBehaviour.TypeSwitchContainerName));
        Assert.False(game.Host.IsShown(RatingScreenUIBehaviour.LevelBlockName));
    }

    [Fact]
    public void A_board_the_server_cannot_give_shows_the_error_and_retries_once_it_answers()
    {
        Join("Ace", wave: 50);
        using var game = Launch(unlimited: true);
        OpenBoard(game);
        CloseNicknameModal(game);
        // The board first loads properly, with Ace alone because the player has no run. The
        // failure below thus hits an open, filled board and not its first opening.
        Assert.Single(Rows(game));

        // The stop has to be complete before the next press, or the server might still answer that
        // request.
        game.Wait(async () =>
        {
            await _server.StopAsync();
            return true;
        }, "the server to stop");
        // Changing the period asks the server for a new table, which makes it a simple way to
        // trigger the failing request.
        PressAndWait(game, RatingScreenUIBehaviour.PeriodNextButtonName);

        VisualElement block = game.Host.Find(RatingScreenUIBehaviour.TableBlockName);
        Assert.Contains(RatingScreenUIBehaviour.RatingTableContainErrorClass, block.GetClasses());
        Assert.True(game.Logged(RatingScreenController.RatingErrorLog));
        Assert.True(Displayed(game, RatingScreenUIBehaviour.RetryButtonName));
        // Loading must end after a failure too: the loading screen takes the taps while it is up,
        // and Retry could not be pressed.
        Assert.False(App.IsLoading);

        game.Wait(async () =>
        {
            await _server.StartAgainAsync();
            return true;
        }, "the server to start again");
        // Retry repeats the request on the same open screen. The block found earlier is the
        // element checked again, so the error class must have been removed from it.
        PressAndWait(game, RatingScreenUIBehaviour.RetryButtonName);

        Assert.DoesNotContain(RatingScreenUIBehaviour.RatingTableContainErrorClass, block.GetClasses());
        Assert.Equal("Ace", Rows(game)[0].Name);
    }

    [Fact]
    public void Without_a_connection_the_rating_button_only_tells_why()
    {
        // The game is built directly because Launch waits for a sign-in, which an offline game
        // would not reach.
        using var game = new OnlineGame(_server.Url, _folder, online: false);
        game.UntilMenuShown();
        game.Host.PressButton("rating-button");
        Assert.Null(RatingScreenController.Screen);
        Assert.False(App.IsLoading);
    }

    /// <summary>
    /// Blocks until the server has accepted everything, so that a synchronous test can rely on the
    /// rival being there before it goes on.
    /// </summary>
    private void Join(string? nickname, int? wave = null, int? level = null, DateTimeOffset? playedAt = null) =>
        Pilots.JoinAsync(_server, nickname, wave, level, playedAt).GetAwaiter().GetResult();

    /// <summary>
    /// The mode is chosen before the board is opened, since it decides between the endless and the
    /// level board. Returning only after the sign-in matters because the board needs a known
    /// player. The caller owns the game and disposes it.
    /// </summary>
    private OnlineGame Launch(bool unlimited)
    {
        var game = new OnlineGame(_server.Url, _folder);
        game.UntilMenuShown();
        game.Host.Tap(game.Host.Find(unlimited ? "game-mod-unlimited-row" : "game-mod-levels-row"));
        Assert.Equal(unlimited ? GameMod.Unlimited : GameMod.Levels, App.GameMod);
        game.Until(() => game.State.AuthService?.CurrentUser is not null, "the sign-in");
        return game;
    }

    private static void OpenBoard(OnlineGame game)
    {
        game.Host.PressButton("rating-button");
        // Both conditions are needed: the screen can exist before its player data has arrived, and
        // the loading screen would still catch the next tap.
        game.Until(() => RatingScreenController.Screen is { PlayerData: not null } && !App.IsLoading, "the leaderboard");
        game.Host.Frames(2);
    }

    /// <summary>
    /// Suits buttons whose press has set App.IsLoading by the time PressButton returns; for any
    /// other the wait is met at once and proves nothing.
    /// </summary>
    private static void PressAndWait(OnlineGame game, string button)
    {
        game.Host.PressButton(button);
        game.Until(() => !App.IsLoading, "the answer to " + button);
        // The loading screen goes at the end of the frame; until then it takes the taps.
        game.Host.Frames(2);
    }

    /// <summary>
    /// For players without a nickname: the modal comes back with each answer and is closed here
    /// before the test touches the board again.
    /// </summary>
    private static void StepPeriod(OnlineGame game, string button)
    {
        PressAndWait(game, button);
        CloseNicknameModal(game);
    }

    private static void CloseNicknameModal(OnlineGame game)
    {
        // The check makes the call harmless when no modal is up, as for a player who already has a
        // name.
        if (Displayed(game, RatingScreenUIBehaviour.NicknameScreenName))
        {
            game.Host.PressButton(RatingScreenUIBehaviour.NicknameCloseButtonName);
        }
    }

    private static TextField Field(OnlineGame game) => Find<TextField>(game, RatingScreenUIBehaviour.NicknameTextFieldName);

    /// <summary>Taps the field and types through the engine's input, a character a frame.</summary>
    private static void Type(OnlineGame game, string text)
    {
        // The tap gives the field the focus, which it needs to receive the typed characters.
        game.Host.Tap(Field(game));
        foreach (char c in text)
        {
            game.Host.Engine.Input.TypeCharacter(c);
            game.Host.Frames(1);
        }
    }

    /// <summary>
    /// The field must hold text beforehand, since the clear button is displayed only then. The
    /// focus stays in the field afterwards, so typing can go on.
    /// </summary>
    private static void ClearField(OnlineGame game)
    {
        game.Host.Tap(game.Host.Find(RatingScreenUIBehaviour.NicknameClearInputName));
        Assert.Equal(string.Empty, Field(game).Value);
        Assert.True(Field(game).IsFocused);
    }

    private static string NicknameError(OnlineGame game) => Find<Label>(game, RatingScreenUIBehaviour.NicknameErrorLabelName).Text;

    private static string PeriodName(OnlineGame game) => Find<Label>(game, RatingScreenUIBehaviour.PeriodNameLabelName).Text;

    /// <summary>
    /// The cast makes a test fail at once if the name belongs to another kind of element.
    /// </summary>
    private static T Find<T>(OnlineGame game, string name)
        where T : VisualElement => (T)game.Host.Find(name);

    private static bool Displayed(OnlineGame game, string name) => game.Host.TryFindDisplayed<VisualElement>(name) is not null;

    /// <summary>
    /// The board must be open: Screen is null before opening and after closing.
    /// </summary>
    private static List<Row> Rows(OnlineGame game) => ReadRows(RatingScreenController.Screen!.TableBody);

    private static List<Row> FooterRows(OnlineGame game) => ReadRows(RatingScreenController.Screen!.TableFooter);

    private static List<Row> ReadRows(VisualElement container) =>
        [.. container.Children.Select(row =>
        {
            // A cell is found by its column class and its text taken from the label inside, so the
            // order of the columns does not matter.
            string Text(string column) => row.Q(className: column).Q<Label>().Text;
            // The medal is derived from the row's class, so "row-gold" gives "gold"; a row with
            // none of the three gives null.
            string? medal = new[] { "gold", "silver", "bronze" }.FirstOrDefault(m => row.ClassListContains("row-" + m));
            // Checked for each row read, in every test that reads one: a star appears exactly
            // where there is a medal.
            Assert.Equal(medal is not null, row.TryQ(className: RatingScreenUIBehaviour.RankStarClass) is not null);
            return new Row(
                Text(RatingScreenUIBehaviour.RankColumnClass),
                Text(RatingScreenUIBehaviour.NameColumnClass),
                Text(RatingScreenUIBehaviour.WaveColumnClass),
                row.ClassListContains(RatingScreenUIBehaviour.PlayerRowClass),
                medal);
        })];
}
