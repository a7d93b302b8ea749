/*
 * Drives the ability screens, the battle's ability buttons and the workshop's ability rows without
 * a display, and checks both what the elements show and what the player and the abilities hold
 * afterwards. Except for the last, which needs no game, the tests start a BattleSceneHost, often
 * from a save built by Received, and then start a battle or create the workshop screen. With
 * passAbilityScreens: false the screens before the battle stay open for the test to handle;
 * without it the battle can be played at once. A tap runs frames of its own, while a key press
 * shows its effect only after a call to Frames.
 */
using System.Globalization;
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Abilities;
using OrbitBastion.Game.UI.Workshop;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.UI.Abilities;

public sealed class AbilityScreensTests
{
    /// <summary>
    /// Builds a save in which the given abilities are both owned, at their levels, and placed in
    /// the slots in argument order, so a battle has their buttons without a choice on the select
    /// screen. Received((AbilityType.EmmyImpulse, 0)) gives {"EmmyImpulse":0} and ["EmmyImpulse"];
    /// no arguments give {} and [].
    /// </summary>
    private static MemorySaver Received(params (AbilityType Type, int Level)[] abilities) => new()
    {
        AbilitiesJson = "{" + string.Join(",", abilities.Select(a => $"\"{a.Type}\":{a.Level}")) + "}",
        AbilitySlotsJson = "[" + string.Join(",", abilities.Select(a => $"\"{a.Type}\"")) + "]",
    };

    /// <summary>
    /// The cast makes a lookup that finds some other kind of element fail the test here, instead of
    /// comparing a wrong text.
    /// </summary>
    private static string Text(VisualElement element) => ((TextElement)element).Text;

    /// <summary>
    /// Follows a new player through both windows before the battle: the news of the ability, then
    /// the choice of slots. The time scale is checked at each stop, since the battle must stay at 0
    /// until the second window closes.
    /// </summary>
    [Fact]
    public void Level_5_first_tells_of_the_new_ability_then_lists_it_in_its_slot_with_the_arrows_off()
    {
        using var game = new BattleSceneHost();
        GameEpisode episode = game.StartBattle(GameMod.Levels, 5, passAbilityScreens: false);

        // The two windows come one after the other, so the second must still be hidden while the
        // first is open.
        Assert.True(game.Host.IsShown(AbilityScreens.AbilityReceivedCloseButton));
        Assert.False(game.Host.IsShown(AbilityScreens.AbilitiesSelectCloseButton));
        Assert.Equal(0f, game.Host.Engine.Time.TimeScale);
        AbilitySetup field = game.Player.AbilitySetups[AbilityType.HeavyDefensiveField];
        // The title is shown in capitals, and the expected text is raised with the same culture,
        // because capitals differ between cultures.
        Assert.Equal(Locale.__("ability_heavy_defensive_field").ToUpper(CultureInfo.CurrentCulture), Text(game.Host.Find("ability-received-name")));
        VisualElement parameters = game.Host.Find("ability-parameters-block");
        // Compares the labels with the descriptions in order and in number. A description without
        // a value is expected to leave its label empty, not to drop it.
        Assert.Equal(field.ParameterDescriptions.Select(p => p.Value?.ToString(CultureInfo.InvariantCulture) ?? string.Empty),
            parameters.Query<Label>(className: "ability-parameter-value").Select(l => l.Text));
        Assert.Equal(Locale.__("ability_value_suffix_seconds"), Text(parameters.Q(className: "ability-parameter-value-suffix")));

        // Closing the news leads on to the select screen, not into the battle, which is why the
        // time scale is expected to be 0 again below.
        game.Host.Tap(AbilityScreens.AbilityReceivedCloseButton);
        game.Host.Frames(2);
        Assert.True(field.IsActive);
        // The new ability has gone into the slot by itself: the test has chosen nothing so far.
        Assert.Equal([AbilityType.HeavyDefensiveField], game.Player.AbilitySlots);
        Assert.True(game.Host.IsShown(AbilityScreens.AbilitiesSelectCloseButton));
        Assert.Equal(0f, game.Host.Engine.Time.TimeScale);
        // Single also checks the count: one slot gives one slider, and none or two would throw.
        VisualElement slider = game.Host.Find("abilities-select-sliders-block").Children.Single();
        Assert.Equal(Locale.__("ability_heavy_defensive_field"), Text(slider.Q(className: "ability-info-label")));
        // With one ability received there is nothing to switch to, so neither arrow may be
        // enabled, and the description is the one for a fixed choice.
        Assert.False(slider.Q<Button>(className: "prev-ability-button").EnabledSelf);
        Assert.False(slider.Q<Button>(className: "next-ability-button").EnabledSelf);
        Assert.False(game.Host.IsShown("abilities-select-open-slot-button"));
        Assert.Equal(Locale.__(AbilitiesSelectScreenUIBehaviour.DescriptionFixedKey), Text(game.Host.Find(AbilitiesSelectScreenUIBehaviour.DescriptionName)));

        game.Host.Tap(AbilityScreens.AbilitiesSelectCloseButton);
        game.Host.Frames(2);
        Assert.Equal(episode.GameSpeed, game.Host.Engine.Time.TimeScale);
        // The battle's buttons carry the enum names of their abilities, which is how the other
        // tests find them to tap.
        Assert.Equal([nameof(AbilityType.HeavyDefensiveField)], game.Host.Find(AbilitiesBehaviour.AbilitiesBlockName).Children.Select(b => b.Name));
    }

    // The back key asks whether to leave; the player stays, by the dialog's cancel or the back key again.
    [Theory]
    [InlineData("cancel")]
    [InlineData("back")]
    public void Staying_when_asked_to_leave_at_the_ability_screen_keeps_the_battle_held_until_to_battle(string how)
    {
        using var game = new BattleSceneHost();
        GameEpisode episode = game.StartBattle(GameMod.Levels, 1, passAbilityScreens: false);
        PressBack(game.Host);
        Assert.Equal(Locale.__("exit_window_menu"), game.Host.TryFindDisplayed<Label>(className: "confirm-dialog-title-label")?.Text);
        if (how == "cancel")
        {
            // The dialog's row holds the button that leaves at index 0 and the one that stays at
            // index 1.
            game.Host.Tap(game.Host.Find("", "confirm-dialog-buttons-row").Children[1]);
        }
        else
        {
            PressBack(game.Host);
        }

        game.Host.Frames(2);
        Assert.Null(game.Host.TryFindDisplayed<Label>(className: "confirm-dialog-title-label"));
        // The time scale alone would not prove that the battle stands still, so the game clock is
        // read before and after a second of real time and must not have moved.
        double held = game.Host.Engine.Time.Game.Time;
        game.Host.RealSeconds(1f);
        Assert.Equal(held, game.Host.Engine.Time.Game.Time);
        Assert.True(game.Host.IsShown(AbilityScreens.AbilitiesSelectCloseButton));

        game.Host.Tap(AbilityScreens.AbilitiesSelectCloseButton);
        game.Host.Frames(2);
        Assert.Equal(episode.GameSpeed, game.Host.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Presses and releases the key with a frame after each, so that the game sees it go down and
    /// come up. Without the frame after the release, a second call could not count as a new press,
    /// and the "back" case relies on two in a row.
    /// </summary>
    private static void PressBack(HeadlessHost host)
    {
        host.Engine.Input.PressKey(Key.Escape);
        host.Frames(1);
        host.Engine.Input.ReleaseKey(Key.Escape);
        host.Frames(1);
    }

    [Fact]
    public void The_endless_mode_never_tells_of_a_new_ability()
    {
        using var game = new BattleSceneHost();
        // Uses the same number, 5, at which the campaign hands out the defensive field, so the
        // mode alone makes the difference.
        game.StartBattle(GameMod.Unlimited, 5, passAbilityScreens: false);

        Assert.False(game.Host.IsShown(AbilityScreens.AbilityReceivedCloseButton));
        Assert.True(game.Host.IsShown(AbilityScreens.AbilitiesSelectCloseButton));
        Assert.False(game.Player.AbilitySetups[AbilityType.HeavyDefensiveField].IsActive);
        // A new player has nothing to choose, and is not asked to.
        Assert.Equal(Locale.__(AbilitiesSelectScreenUIBehaviour.DescriptionNoneKey), Text(game.Host.Find(AbilitiesSelectScreenUIBehaviour.DescriptionName)));
    }

    [Fact]
    public void The_arrows_put_another_received_ability_into_the_slot_and_the_battle_gets_its_button()
    {
        // Three abilities are owned but one is in the slot, which gives the arrows something to
        // change.
        using var game = new BattleSceneHost(new MemorySaver
        {
            AbilitiesJson = "{\"EmmyImpulse\":0,\"ReloadMaster\":0,\"SuperNova\":0}",
            AbilitySlotsJson = "[\"EmmyImpulse\"]",
        });
        game.StartBattle(GameMod.Unlimited, passAbilityScreens: false);

        VisualElement slider = game.Host.Find("abilities-select-sliders-block").Children.Single();
        Assert.Equal(Locale.__(AbilitiesSelectScreenUIBehaviour.DescriptionKey), Text(game.Host.Find(AbilitiesSelectScreenUIBehaviour.DescriptionName)));
        game.Host.Tap(slider.Q<Button>(className: "next-ability-button"));
        // The slot changes with the tap itself, before the screen is closed.
        Assert.Equal([AbilityType.ReloadMaster], game.Player.AbilitySlots);
        Assert.Equal(Locale.__("ability_reload_master"), Text(slider.Q(className: "ability-info-label")));
        game.Host.Tap(slider.Q<Button>(className: "prev-ability-button"));
        // The second step back goes past the first ability and round to the last: ReloadMaster,
        // EmmyImpulse, SuperNova.
        game.Host.Tap(slider.Q<Button>(className: "prev-ability-button"));
        Assert.Equal([AbilityType.SuperNova], game.Player.AbilitySlots);

        game.Host.Tap(AbilityScreens.AbilitiesSelectCloseButton);
        game.Host.Frames(2);
        Assert.Equal([nameof(AbilityType.SuperNova)], game.Host.Find(AbilitiesBehaviour.AbilitiesBlockName).Children.Select(b => b.Name));
    }

    [Fact]
    public void A_fired_ability_covers_its_button_with_a_pie_that_shrinks_with_the_reload_and_key_1_fires_it_again()
    {
        using var game = new BattleSceneHost(Received((AbilityType.EmmyImpulse, 0)));
        GameEpisode episode = game.StartBattle(GameMod.Unlimited);
        // The button exists once the battle runs, and its name is the ability's enum name.
        var button = (Button)game.Host.Find(nameof(AbilityType.EmmyImpulse));
        RadialProgress pie = button.Q<RadialProgress>();
        Ability impulse = episode.ActiveAbilities.Single();
        Assert.True(button.EnabledSelf);
        Assert.Equal(0f, pie.progress);

        game.Host.Tap(button);
        game.Host.Frames(1);
        Assert.False(button.EnabledSelf);
        // One frame of reload has already run, so the pie may be a little below 100.
        Assert.InRange(pie.progress, 99f, 100f);
        // The reload counts game seconds, while RealSeconds counts real ones, hence the division
        // by the game speed. A reload of 40 seconds at speed 2 would be half done after 10 real
        // seconds. The range of 47 to 53 leaves room for the length of frames.
        game.Host.RealSeconds(impulse.ReloadSeconds / 2f / episode.GameSpeed);
        Assert.InRange(pie.progress, 47f, 53f);
        Assert.False(button.EnabledSelf);
        // The extra tenth of a second carries the reload past its end, where the button is enabled
        // again and the pie is empty.
        game.Host.RealSeconds(impulse.ReloadSeconds / 2f / episode.GameSpeed + 0.1f);
        Assert.True(button.EnabledSelf);
        Assert.Equal(0f, pie.progress);

        // Fires through the keyboard this time; a pie that is nearly full again shows that the
        // ability went off.
        game.Host.Engine.Input.PressKey(Key.D1);
        game.Host.Frames(2);
        game.Host.Engine.Input.ReleaseKey(Key.D1);
        Assert.InRange(pie.progress, 99f, 100f);
    }

    [Fact]
    public void After_the_defender_falls_the_ability_buttons_no_longer_react()
    {
        using var game = new BattleSceneHost(Received((AbilityType.EmmyImpulse, 0)));
        GameEpisode episode = game.StartBattle(GameMod.Unlimited);
        // The damage is more than the Defender's whole health, so one hit is enough to end the
        // battle.
        episode.Defender.TakeDamage(episode.Defender.Health + episode.Defender.MaxHealth, null, false);
        game.Host.Frames(1);

        game.Host.Tap(nameof(AbilityType.EmmyImpulse));
        // An ability that had fired would be reloading, so being ready shows that the tap did
        // nothing.
        Assert.True(episode.ActiveAbilities.Single().IsReady());
    }

    [Fact]
    public void An_aimed_ability_fires_where_the_click_zone_is_touched_and_a_touch_outside_cancels_it()
    {
        // Two aimed abilities, so that one can be fired and the other cancelled in the same battle
        // without waiting for a reload.
        using var game = new BattleSceneHost(Received((AbilityType.BlackHoleGenerator, 0), (AbilityType.StarDestroyer, 0)));
        GameEpisode episode = game.StartBattle(GameMod.Unlimited);
        Ability blackHole = episode.ActiveAbilities.Single(a => a.Type == AbilityType.BlackHoleGenerator);
        Ability beam = episode.ActiveAbilities.Single(a => a.Type == AbilityType.StarDestroyer);
        // The class that marks a waiting ability sits on the root of the panel, so the search has
        // to start there and not at the block of buttons.
        VisualElement root = game.Host.Find(AbilitiesBehaviour.AbilitiesBlockName).Panel!.Root;

        game.Host.Tap(nameof(AbilityType.BlackHoleGenerator));
        Assert.True(game.Host.IsShown(AbilitiesBehaviour.AbilitySelectPositionOverlayName));
        Assert.True(root.Query(className: AbilitiesBehaviour.RootAbilityWaitingToClickClass).Count == 1);
        // While the player aims, the battle runs at the waiting speed; the plus key pressed next
        // must not change that.
        Assert.Equal(Ability.WaitActivationGameSpeed, game.Host.Engine.Time.TimeScale);
        game.Host.Engine.Input.PressKey(Key.Plus);
        game.Host.Frames(1);
        game.Host.Engine.Input.ReleaseKey(Key.Plus);
        Assert.Equal(Ability.WaitActivationGameSpeed, game.Host.Engine.Time.TimeScale);
        VisualElement zone = game.Host.Find(AbilitiesBehaviour.AbilitySelectPositionClickZoneName);
        VisualElement header = game.Host.Find("", AbilitiesBehaviour.HeaderClass);
        VisualElement block = game.Host.Find(AbilitiesBehaviour.AbilitiesBlockName);
        // The click zone must reach from the top of the header to the bottom of the ability
        // buttons. What lies beyond that span is where a touch cancels.
        Assert.Equal((header.WorldBound.Y, block.WorldBound.YMax), (zone.WorldBound.Y, zone.WorldBound.YMax));

        game.Host.Tap(zone);
        Assert.False(game.Host.IsShown(AbilitiesBehaviour.AbilitySelectPositionOverlayName));
        Assert.Empty(root.Query(className: AbilitiesBehaviour.RootAbilityWaitingToClickClass));
        // No longer ready means that the ability fired and its reload began.
        Assert.False(blackHole.IsReady());
        Assert.Equal(episode.GameSpeed, game.Host.Engine.Time.TimeScale);

        game.Host.Tap(nameof(AbilityType.StarDestroyer));
        Assert.True(game.Host.IsShown(AbilitiesBehaviour.AbilitySelectPositionOverlayName));
        // A point 20 from the left and 20 short of the screen's height lies outside the click
        // zone, so this touch cancels the aim.
        game.Host.TapScreen(new System.Numerics.Vector2(20f, game.Host.Platform.ScreenSize.Y - 20f));
        Assert.False(game.Host.IsShown(AbilitiesBehaviour.AbilitySelectPositionOverlayName));
        // A cancelled ability keeps its charge: it is still ready, and the battle is back at its
        // own speed.
        Assert.True(beam.IsReady());
        Assert.Equal(episode.GameSpeed, game.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void An_aimed_ability_left_waiting_when_the_battle_is_left_does_not_fire_in_the_next_battle()
    {
        using var game = new BattleSceneHost(Received((AbilityType.BlackHoleGenerator, 0)));
        GameEpisode first = game.StartBattle(GameMod.Unlimited);
        // Kept from the first battle so that the end of the test can tell whether this object
        // fired or the second battle's.
        var waiting = (TargetedAbility)first.ActiveAbilities.Single();
        game.Host.Tap(nameof(AbilityType.BlackHoleGenerator));
        Assert.True(waiting.IsWaitingForTarget);

        // Out by the back key and the exit dialog, the aim still open.
        game.Host.Engine.Input.PressKey(Key.Escape);
        game.Host.Frames(1);
        game.Host.Engine.Input.ReleaseKey(Key.Escape);
        game.Host.Frames(1);
        // Index 0 is the button that confirms leaving.
        game.Host.Tap(game.Host.Find("", "confirm-dialog-buttons-row").Children[0]);
        game.Host.Until(() => game.Host.Engine.Scenes.ActiveScene.BuildIndex == (int)Game.Core.SceneCodes.Menu, 5f, "the menu");
        // Leaving the battle must end the wait; otherwise the next touch on a click zone could
        // also fire this ability.
        Assert.False(waiting.IsWaitingForTarget);

        GameEpisode second = game.StartBattle(GameMod.Unlimited);
        Ability now = second.ActiveAbilities.Single();
        game.Host.Tap(nameof(AbilityType.BlackHoleGenerator));
        game.Host.Tap(AbilitiesBehaviour.AbilitySelectPositionClickZoneName);
        Assert.False(now.IsReady());
        // The touch in the second battle fired the new ability and left the old one unspent.
        Assert.True(waiting.IsReady());
    }

    [Fact]
    public void The_workshop_ability_rows_show_the_next_level_and_its_price_and_the_top_level_a_dash()
    {
        using var game = new BattleSceneHost(Received((AbilityType.EmmyImpulse, 0), (AbilityType.SuperNova, 3)));
        // Ten blocks pay for SuperNova's step from level 3 to 4, which costs 4, and leave the 6
        // checked below.
        game.Player.EarnPrice(new Price(Currency.AIMemoryBlock, 10));
        // The start screen's document has to be gone before the workshop is created and tapped.
        game.Host.Until(() => game.Host.Engine.UI.Documents.All(d => d.SceneObject.Name != nameof(Game.UI.Loading.StartLoadingScreenController)), 10f, "the start screen to go");
        Common.CreateScreen<UpgradeButtonsBehaviour>("UIToolkit/WorkshopScreen", sortOrder: 50f);
        game.Host.Frames(2);
        game.Host.Tap(UpgradeButtonsBehaviour.AbilityUpgradeButtonName);

        VisualElement[] rows = [.. game.Host.Find(UpgradeButtonsBehaviour.AbilityUpgradeButtonsContainerName).Query(className: "ability-upgrade")];
        Assert.Equal(2, rows.Length);
        (VisualElement impulse, VisualElement nova) = (rows[0], rows[1]);
        // Reads one text of a row by its class, so that the expected values can be compared as a
        // single tuple.
        string Part(VisualElement row, string className) => Text(row.Q(className: className));

        // Reload times fall with the levels: the difference has no plus.
        Assert.Equal(("40", "40", "-4", "1"), (Part(impulse, "ability-reload-value"), Part(impulse, "ability-upgrade-level-current-value"),
            Part(impulse, "ability-upgrade-level-next-value-difference"), Part(impulse, "ability-upgrade-level-price")));
        // Level 3 has the value 300 and level 4 adds 100, at a price of 4. A rising value carries
        // a plus.
        Assert.Equal(("300", "+100", "4"), (Part(nova, "ability-upgrade-level-current-value"), Part(nova, "ability-upgrade-level-next-value-difference"), Part(nova, "ability-upgrade-level-price")));
        Assert.Equal(Locale.__("ability_value_suffix_percentage"), Part(nova, "ability-upgrade-level-current-value-suffix"));

        var buyNova = nova.Q<Button>(className: "ability-upgrade-button");
        Assert.True(buyNova.EnabledSelf);
        game.Host.Tap(buyNova);
        Assert.Equal(4, game.Player.AbilitySetups[AbilityType.SuperNova].AbilityLevel.Level);
        Assert.Equal(6, game.Player.GetCurrencyCount(Currency.AIMemoryBlock));
        // At level 4, the top one, the value is 300 + 100 = 400, no difference is shown, and the
        // price gives way to the text for the top level.
        Assert.Equal(("400", string.Empty, AbilityUpgradeBuyElement.MaxLevelPriceText), (Part(nova, "ability-upgrade-level-current-value"),
            Part(nova, "ability-upgrade-level-next-value-difference"), Part(nova, "ability-upgrade-level-price")));
        // The class for the top level is set on the parent of the row, not on the row itself.
        Assert.Contains(AbilityUpgradeBuyElement.MaxLevelClass, nova.Parent!.GetClasses());
        Assert.False(buyNova.EnabledSelf);
    }

    [Fact]
    public void The_workshop_lists_the_received_abilities_in_the_order_the_campaign_hands_them_out()
    {
        using var game = new BattleSceneHost();
        // Another level database, whose abilities come in the reverse of their type order.
        game.State.LoadAbilityConfigs = () => Enum.GetValues<AbilityType>().ToDictionary(t => t.ToString(), t => new AbilityConfig
        {
            Name = t.ToString(),
            LevelValues = "[10, 20, 30, 40, 50]",
            ReloadTime = 30,
            AvailableFrom = 20 - (int)t,
        });
        // The player is made after the loader above has been replaced. The save lists the
        // abilities in yet another order than the one expected, so neither its order nor the type
        // order could pass: a type numbered 3 is available from 17, one numbered 5 already from
        // 15, so the higher number comes first.
        game.State.Player = new Player(Received((AbilityType.EmmyImpulse, 0), (AbilityType.StarDestroyer, 0), (AbilityType.SuperNova, 0)));
        game.Host.Until(() => game.Host.Engine.UI.Documents.All(d => d.SceneObject.Name != nameof(Game.UI.Loading.StartLoadingScreenController)), 10f, "the start screen to go");
        Common.CreateScreen<UpgradeButtonsBehaviour>("UIToolkit/WorkshopScreen", sortOrder: 50f);
        game.Host.Frames(2);
        game.Host.Tap(UpgradeButtonsBehaviour.AbilityUpgradeButtonName);

        Assert.Equal(
            [Locale.__("ability_star_destroyer"), Locale.__("ability_super_nova"), Locale.__("ability_emmy_impulse")],
            game.Host.Find(UpgradeButtonsBehaviour.AbilityUpgradeButtonsContainerName).Query(className: "ability-upgrade-title").Select(Text));
    }

    /// <summary>
    /// C# lets the cast through although 7 is no named unit, so the method itself has to refuse it.
    /// The start of the message is compared because ArgumentOutOfRangeException adds the
    /// parameter's name behind it.
    /// </summary>
    [Fact]
    public void An_unknown_unit_is_an_error() =>
        Assert.StartsWith(AbilityTranslationKeys.MissingSuffixTypeMessage,
            Assert.Throws<ArgumentOutOfRangeException>(() => AbilityTranslationKeys.ToTranslationKey((AbilitySuffixType)7)).Message);
}
