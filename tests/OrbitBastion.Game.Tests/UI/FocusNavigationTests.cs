/*
 * Checks that menu and battle can be played by pad and keyboard alone, with one further test for
 * the mouse wheel. The helpers feed a pad state or a key to the engine's input and run frames,
 * because input takes effect only as frames pass; the navigator's focused element then tells where
 * the player stands. Tab order is compared with a list of buttons gathered from the top document
 * without the navigator. The battle tests choose two abilities through saved JSON and fire them
 * with shoulder chords, aiming by stick where a target is needed.
 */
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.History;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.UI;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.UI;

/// <summary>The game played without a mouse: the pad and the navigation keys through the engine's input.</summary>
public sealed class FocusNavigationTests
{
    /// <summary>
    /// The pad state stays in force until the next SetPad, so the buttons remain down after the
    /// given frames have run.
    /// </summary>
    private static void Pad(HeadlessHost host, PadButtons buttons, int frames = 1)
    {
        host.Engine.Input.SetPad(new PadState(true, buttons));
        host.Frames(frames);
    }

    /// <summary>
    /// Runs one frame with the button down and one without it, so that two taps in a row count as
    /// two presses. The held buttons are still down on return: after a tap with LeftShoulder held,
    /// the shoulder stays pressed until a later call sets another state.
    /// </summary>
    private static void PadTap(HeadlessHost host, PadButtons button, PadButtons held = PadButtons.None)
    {
        Pad(host, held | button);
        Pad(host, held);
    }

    /// <summary>
    /// Press and release get a frame each, so the engine sees the key down before it goes up.
    /// </summary>
    private static void PressKey(HeadlessHost host, Key key)
    {
        host.Engine.Input.PressKey(key);
        host.Frames(1);
        host.Engine.Input.ReleaseKey(key);
        host.Frames(1);
    }

    private static VisualElement? Focused(HeadlessHost host) => host.Engine.UI.Navigator.Focused;

    // Every button a player could tap on the top screen, found without the navigator's help.
    private static HashSet<VisualElement> TappableButtons(HeadlessHost host)
    {
        // The last document is the top screen. A button counts only if it is displayed, enabled
        // together with its parents, has something that activates it and is at least 1 by 1 in
        // size.
        VisualElement root = host.Engine.UI.Documents[^1].RootVisualElement;
        return [.. root.Query<Button>().Where(b => PlayerDriver.IsDisplayed(b) && b.EnabledInHierarchy && b.Clickable.Activators.Count > 0
            && b.WorldBound.Width >= 1f && b.WorldBound.Height >= 1f)];
    }

    // One round of Tab from the first button: every button once, rows top to bottom, each left to right.
    private static void AssertTabReachesEveryButtonInReadingOrder(HeadlessHost host)
    {
        HashSet<VisualElement> buttons = TappableButtons(host);
        // Without this check an empty screen would pass, as no button could then be missing.
        Assert.NotEmpty(buttons);
        PressKey(host, Key.Tab);
        VisualElement first = Focused(host)!;
        var visited = new List<VisualElement> { first };
        // Stops as soon as the focus is back on the first element. The limit of 200 ends a walk
        // that does not come back; if the focus circles without reaching the first element, the
        // repeats fail the distinct count below.
        for (int i = 0; i < 200; i++)
        {
            PressKey(host, Key.Tab);
            if (Focused(host) == first)
            {
                break;
            }

            visited.Add(Focused(host)!);
        }

        Assert.Equal(visited.Count, visited.Distinct().Count());
        // Every button, and besides them only what a tap selects too (the menu's mode rows).
        Assert.Empty(buttons.Except(visited).Select(b => $"{b.Name} at {b.WorldBound}"));
        // Stops on the way that are not among the tappable buttons are accepted only if they can
        // take the focus by their own setting.
        Assert.All(visited.Where(v => !buttons.Contains(v)), v => Assert.True(v.Focusable, $"'{v.Name}' is no button"));
        for (int i = 1; i < visited.Count; i++)
        {
            Rect before = visited[i - 1].WorldBound;
            Rect now = visited[i].WorldBound;
            // Two elements share a row when their centres differ in height by less than half the
            // height of the earlier one. After an element 40 high with its centre at 100, a centre
            // at 115 is in the same row and must lie further right; one at 130 starts a new row
            // and only has to be lower.
            bool sameRow = MathF.Abs(now.Center.Y - before.Center.Y) < before.Height * 0.5f;
            Assert.True(sameRow ? now.Center.X > before.Center.X : now.Center.Y > before.Center.Y,
                $"'{visited[i].Name}' follows '{visited[i - 1].Name}' out of reading order");
        }
    }

    // Steps right until the named element has the focus, as a player looks for it.
    private static void PadTo(HeadlessHost host, string name)
    {
        // Takes no step if the element already has the focus, and gives up after 60. The assertion
        // after the loop then names the element where the search ended.
        for (int i = 0; i < 60 && Focused(host)?.Name != name; i++)
        {
            PadTap(host, PadButtons.DPadRight);
        }

        Assert.Equal(name, Focused(host)?.Name);
    }

    [Fact]
    public void Tab_reaches_every_button_of_the_menu_in_reading_order()
    {
        using MenuGame game = MenuGame.ReturningPlayer();
        game.UntilMenuShown();
        game.Host.Frames(2);
        AssertTabReachesEveryButtonInReadingOrder(game.Host);
    }

    [Fact]
    public void Tab_reaches_every_button_of_the_battle_screen_in_reading_order()
    {
        // Two abilities are owned and slotted, so the battle screen has ability buttons for Tab to
        // reach as well.
        using var game = new BattleSceneHost(new MemorySaver
        {
            AbilitiesJson = "{\"EmmyImpulse\":0,\"ReloadMaster\":0}",
            AbilitySlotsJson = "[\"EmmyImpulse\",\"ReloadMaster\"]",
        });
        game.StartBattle(GameMod.Unlimited);
        game.Host.Frames(2);
        AssertTabReachesEveryButtonInReadingOrder(game.Host);
    }

    [Fact]
    public void A_whole_battle_by_pad_from_the_menu_and_back_with_the_pad_pulled_out_half_way()
    {
        using MenuGame game = MenuGame.ReturningPlayer();
        game.UntilMenuShown();
        HeadlessHost host = game.Host;

        PadTo(host, "start-button");
        // Moving by pad must also show the focus ring, or the player could not see what A would
        // press.
        Assert.True(host.Engine.UI.Navigator.RingShown);
        PadTap(host, PadButtons.A);
        host.Until(() => App.IsGameScene, 5f, "the battle");
        host.Frames(2);

        // The ability choice comes first; its close button is reached and pressed by pad alone.
        host.Until(() => host.IsShown(AbilityScreens.AbilitiesSelectCloseButton), 5f, "the ability choice");
        Assert.Equal(Game.I18N.Locale.__(Game.UI.Abilities.AbilitiesSelectScreenUIBehaviour.KeysHintKey, "1–7", "+", "−", Game.I18N.Locale.__("key_name_space")),
            ((Label)host.Find(Game.UI.Abilities.AbilitiesSelectScreenUIBehaviour.KeysHintName)).Text);
        PadTo(host, AbilityScreens.AbilitiesSelectCloseButton);
        PadTap(host, PadButtons.A);
        host.Frames(2);
        GameEpisode episode = GameController.Find(host.Engine)!.Episode!;
        // The speed before any trigger is the reference for the checks that follow.
        float speed = episode.GameSpeed;

        // A pull and a release make one step of 0.5 down, and 0.8 is already enough for a pull.
        // The release in between lets the next pull count as a new one; the right trigger then
        // takes the step back.
        host.Engine.Input.SetPad(new PadState(true, LeftTrigger: 0.8f));
        host.Frames(1);
        host.Engine.Input.SetPad(new PadState(true));
        host.Frames(1);
        Assert.Equal(speed - 0.5f, episode.GameSpeed);
        host.Engine.Input.SetPad(new PadState(true, RightTrigger: 1f));
        host.Frames(1);
        host.Engine.Input.SetPad(new PadState(true));
        host.Frames(1);
        Assert.Equal(speed, episode.GameSpeed);

        // Pulled out mid-battle: the battle stops; plugged in again, Start goes on.
        host.Engine.Input.SetPad(PadState.Disconnected);
        host.Frames(2);
        Assert.Equal(GameEpisode.PauseGameSpeed, episode.GameSpeed);
        // This tap also reconnects the pad, since PadTap sends a connected state. The battle must
        // go on at the speed it had before the pad was pulled out.
        PadTap(host, PadButtons.Start);
        Assert.Equal(speed, episode.GameSpeed);

        // B asks to leave; the focus is in the dialog, and its first button leaves.
        PadTap(host, PadButtons.B);
        host.Frames(2);
        Assert.True(BlankModal.DisplayedNow);
        VisualElement dialogButton = Focused(host)!;
        // The focus must have moved into the panel of the top document, the dialog; otherwise A
        // would press something on the battle screen beneath it.
        Assert.Equal(host.Engine.UI.Documents[^1].Panel, dialogButton.Panel);
        PadTap(host, PadButtons.A);
        host.Until(() => !App.IsGameScene, 5f, "the menu");
        game.UntilMenuShown();
        host.Frames(2);
        // Back in the menu the focus must not be lost or left on an element of the screen just
        // closed, or the pad player would have nowhere to go on from.
        Assert.NotNull(Focused(host));
        Assert.Equal(host.Engine.UI.Documents[^1].Panel, Focused(host)!.Panel);
    }

    [Fact]
    public void Shoulder_and_face_buttons_fire_the_abilities_of_their_slots_and_press_nothing_else()
    {
        using var game = new BattleSceneHost(new MemorySaver
        {
            AbilitiesJson = "{\"EmmyImpulse\":0,\"ReloadMaster\":0}",
            AbilitySlotsJson = "[\"EmmyImpulse\",\"ReloadMaster\"]",
        });
        GameEpisode episode = game.StartBattle(GameMod.Unlimited);
        HeadlessHost host = game.Host;
        Ability first = episode.ActiveAbilities[0];
        Ability second = episode.ActiveAbilities[1];
        // Puts the focus on something first, so the end of the test can show that the chords did
        // not move it.
        PadTap(host, PadButtons.DPadRight);
        VisualElement focused = Focused(host)!;

        // LB with Y is slot 2; B in the chord is no back.
        PadTap(host, PadButtons.Y, held: PadButtons.LeftShoulder);
        Assert.Equal((0, 1), (first.FiredCount, second.FiredCount));
        // X fires the first slot. B and A in the chord find no ability, as only two are slotted,
        // so both counts stay at 1; they must not act as back or confirm either.
        PadTap(host, PadButtons.X, held: PadButtons.LeftShoulder);
        PadTap(host, PadButtons.B, held: PadButtons.LeftShoulder);
        PadTap(host, PadButtons.A, held: PadButtons.LeftShoulder);
        Assert.Equal((1, 1), (first.FiredCount, second.FiredCount));
        Assert.False(BlankModal.DisplayedNow);
        Assert.Same(focused, Focused(host));
    }

    [Fact]
    public void The_wheel_under_the_pointer_and_the_right_stick_scroll_the_run_list()
    {
        using MenuGame game = MenuGame.ReturningPlayer();
        game.UntilMenuShown();
        HeadlessHost host = game.Host;
        // Thirty runs make the list longer than its view, so there is something to scroll. Each
        // run gets its own minute and wave number.
        for (int i = 0; i < 30; i++)
        {
            game.State.LocalStorage!.SaveRun(new RunRecord { EndedAt = new DateTime(2026, 1, 1, 0, i, 0, DateTimeKind.Utc), Mode = GameMod.Levels, Level = 1, Waves = i, Ending = RunEnding.Lost });
        }

        host.PressButton(Game.UI.Menu.MenuSceneUIBehaviour.StatisticsButtonName);
        host.Frames(2);
        var list = (ScrollView)host.Find(Game.UI.RunHistory.StatisticsScreen.RunsListName);
        Assert.Equal(0f, list.ScrollOffset.Y);

        // The list's centre is in panel coordinates while the pointer moves in screen coordinates,
        // hence the conversion.
        host.Engine.Input.MovePointer(list.Panel!.PanelToScreen(list.WorldBound.Center));
        // A negative amount scrolls down: -2 moves the offset by two wheel steps, and +2 brings it
        // back to exactly 0.
        host.Engine.Input.Scroll(-2f);
        host.Frames(1);
        Assert.Equal(2 * ScrollView.WheelStep, list.ScrollOffset.Y);
        host.Engine.Input.Scroll(2f);
        host.Frames(1);
        Assert.Equal(0f, list.ScrollOffset.Y);

        // The runs are no buttons: a pad player reads them with the right stick.
        host.Engine.Input.SetPad(new PadState(true, RightStick: new System.Numerics.Vector2(0f, -1f)));
        // The stick stays pushed down for ten frames. Only the direction is checked, not the
        // distance.
        host.Frames(10);
        Assert.True(list.ScrollOffset.Y > 0f);
    }

    [Fact]
    public void An_aimed_ability_is_aimed_by_a_sight_the_stick_moves_fired_with_A_and_taken_away_with_B()
    {
        using var game = new BattleSceneHost(new MemorySaver
        {
            AbilitiesJson = "{\"BlackHoleGenerator\":0,\"StarDestroyer\":0}",
            AbilitySlotsJson = "[\"BlackHoleGenerator\",\"StarDestroyer\"]",
        });
        GameEpisode episode = game.StartBattle(GameMod.Unlimited);
        HeadlessHost host = game.Host;
        Ability blackHole = episode.ActiveAbilities.Single(a => a.Type == AbilityType.BlackHoleGenerator);
        Ability beam = episode.ActiveAbilities.Single(a => a.Type == AbilityType.StarDestroyer);
        var abilities = host.Engine.Find(Game.UI.Battle.GameSceneUIBehaviour.ObjectName)!.GetComponent<Game.UI.Battle.GameSceneUIBehaviour>()!.Abilities!;
        System.Numerics.Vector2? aimedAt = null;
        // Records the point the aimed ability reports as its target, to be compared with the sight
        // after A is pressed.
        AbilityTargetInput.MouseClicked += point => aimedAt = point;

        PadTap(host, PadButtons.X, held: PadButtons.LeftShoulder);
        // Lets go of the shoulder, which PadTap leaves pressed. A and B pressed later are then
        // plain buttons and not part of a chord.
        Pad(host, PadButtons.None, frames: 2);
        Assert.True(abilities.IsWaitingForTarget);
        VisualElement zone = host.Find(Game.UI.Abilities.AbilitiesBehaviour.AbilitySelectPositionClickZoneName);
        // The sight is measured from the click zone's own corner, so it starts at half the zone's
        // width and height.
        System.Numerics.Vector2 middle = new(zone.Layout.Width / 2f, zone.Layout.Height / 2f);
        Assert.Equal(middle, abilities.PadSight);

        // Half a second of the stick pushed right moves the sight right, and A fires there.
        host.Engine.Input.SetPad(new PadState(true, LeftStick: new System.Numerics.Vector2(1f, 0f)));
        // The stick moves the sight over time, so the test lets half a second pass and asks only
        // for more than 100 units to the right.
        host.RealSeconds(0.5f);
        host.Engine.Input.SetPad(new PadState(true));
        host.Frames(1);
        System.Numerics.Vector2 sight = abilities.PadSight!.Value;
        Assert.True(sight.X > middle.X + 100f, $"the sight stands at {sight}");
        PadTap(host, PadButtons.A);
        Assert.False(abilities.IsWaitingForTarget);
        Assert.False(blackHole.IsReady());
        // The sight is relative to the zone while the reported target is a screen point. The
        // zone's corner is added first and the sum converted: with a corner at (10, 20) and a
        // sight at (300, 200), the panel point is (310, 220).
        Assert.Equal(zone.Panel!.PanelToScreen(new System.Numerics.Vector2(zone.WorldBound.X, zone.WorldBound.Y) + sight), aimedAt);

        // B takes the sight away: the beam stays ready and no question to leave the battle comes.
        PadTap(host, PadButtons.Y, held: PadButtons.LeftShoulder);
        Pad(host, PadButtons.None, frames: 2);
        Assert.True(abilities.IsWaitingForTarget);
        PadTap(host, PadButtons.B);
        Assert.False(abilities.IsWaitingForTarget);
        // An ability that is put away must not be spent, unlike the black hole, which stopped
        // being ready when A fired it.
        Assert.True(beam.IsReady());
        // Two more frames give a wrongly opened dialog time to appear before its absence is
        // checked.
        host.Frames(2);
        Assert.False(BlankModal.DisplayedNow);
    }
}
