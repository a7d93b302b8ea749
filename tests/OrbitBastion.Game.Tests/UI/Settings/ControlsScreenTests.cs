/*
 * Plays key rebinding from the screen down to the stored preferences. Pressing an action's row
 * makes the screen wait for a key, and the next key is taken, refused with a message or, if it is
 * Escape, ends the wait. One test does this from the menu and one in a battle, where the new keys
 * must act and the old ones must not. The last writes preferences by hand and builds KeyBindings
 * from them, to check which stored sets are accepted.
 */
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Controls;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Settings;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.UI.Settings;

/// <summary>Battle keys rebound in the settings, played through the engine's input as the window feeds it.</summary>
public sealed class ControlsScreenTests
{
    /// <summary>
    /// Puts exactly one ability in the first slot, so the battle has a single active ability and
    /// the key of Ability1 is the one that fires it.
    /// </summary>
    private static MemorySaver WithImpulse() => new()
    {
        AbilitiesJson = "{\"EmmyImpulse\":0}",
        AbilitySlotsJson = "[\"EmmyImpulse\"]",
    };

    /// <summary>
    /// A frame follows both the press and the release, so the key is seen going down and then up,
    /// and a later press of the same key counts as a new one.
    /// </summary>
    private static void PressKey(HeadlessHost host, Key key)
    {
        host.Engine.Input.PressKey(key);
        host.Frames(1);
        host.Engine.Input.ReleaseKey(key);
        host.Frames(1);
    }

    /// <summary>
    /// Reads the label in the action's row rather than the bindings, so a screen that failed to
    /// refresh would be caught.
    /// </summary>
    private static string KeyShown(HeadlessHost host, BattleAction action) =>
        host.Find(ControlsScreen.RowName(action)).Q<Label>(className: ControlsScreen.RowKeyClass).Text;

    private static string Message(HeadlessHost host) => ((Label)host.Find(ControlsScreen.MessageName)).Text;

    /// <summary>
    /// The controls open on top of the settings, and both have to be closed again to get back to
    /// the game.
    /// </summary>
    private static void OpenControls(HeadlessHost host)
    {
        host.PressButton("menu-button");
        host.PressButton(SettingsMenuBehaviour.ControlsButtonName);
    }

    [Fact]
    public void A_key_another_action_holds_or_that_moves_the_focus_is_refused_and_the_reset_brings_every_default_back()
    {
        using MenuGame game = MenuGame.ReturningPlayer();
        game.UntilMenuShown();
        HeadlessHost host = game.Host;
        OpenControls(host);
        // The texts follow the order of KeyBindings.All: seven abilities, the two speed keys,
        // pause, back. The ninth is a true minus sign, not a hyphen, so retyping it from the
        // keyboard would fail the test.
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "+", "−", Locale.__("key_name_space"), Locale.__("key_name_escape")],
            KeyBindings.All.Select(a => KeyShown(host, a)));

        host.PressButton(ControlsScreen.RowName(BattleAction.Ability1));
        // While the screen waits, the row shows the prompt in place of its key.
        Assert.Equal(Locale.__(ControlsScreen.PressKeyKey), KeyShown(host, BattleAction.Ability1));
        PressKey(host, Key.Q);
        Assert.Equal("Q", KeyShown(host, BattleAction.Ability1));
        // The change is stored at once, without waiting for the screen to close, under the prefix
        // plus the action's name.
        Assert.Equal("Q", game.State.Engine.Preferences.GetString(KeyBindings.PrefsKeyPrefix + nameof(BattleAction.Ability1)));
        // With Q in the first place the keys are no longer a run, so they are listed one by one;
        // after the reset the same call gives the short form "1–7".
        Assert.Equal("Q, 2, 3, 4, 5, 6, 7", KeyNames.OfAbilities(game.State.KeyBindings));

        // Q is ability 1's now: ability 2 keeps its key, and the line says who has Q.
        host.PressButton(ControlsScreen.RowName(BattleAction.Ability2));
        PressKey(host, Key.Q);
        Assert.Equal("2", KeyShown(host, BattleAction.Ability2));
        Assert.Equal(Locale.__(ControlsScreen.KeyTakenKey, "Q", ControlsScreen.ActionName(BattleAction.Ability1)), Message(host));
        Assert.Contains(ControlsScreen.RefusedClass, host.Find(ControlsScreen.MessageName).GetClasses());

        // Tab moves the focus, so it cannot be a battle key; nor did it move the focus while awaited.
        host.PressButton(ControlsScreen.RowName(BattleAction.Pause));
        PressKey(host, Key.Tab);
        Assert.Equal(Locale.__("key_name_space"), KeyShown(host, BattleAction.Pause));
        Assert.Equal(Locale.__(ControlsScreen.KeyReservedKey, Locale.__("key_name_tab")), Message(host));
        Assert.False(host.Engine.UI.Navigator.RingShown);

        // Escape gives up the wait and closes nothing.
        host.PressButton(ControlsScreen.RowName(BattleAction.SpeedUp));
        PressKey(host, Key.Escape);
        Assert.Equal("+", KeyShown(host, BattleAction.SpeedUp));
        Assert.True(host.IsShown(ControlsScreen.ScreenName));

        host.PressButton(ControlsScreen.ResetButtonName);
        Assert.Equal("1", KeyShown(host, BattleAction.Ability1));
        Assert.Equal(Key.D1, game.State.KeyBindings.KeyOf(BattleAction.Ability1));
        // The reset removes the stored entry instead of writing the default key into it.
        Assert.False(game.State.Engine.Preferences.HasKey(KeyBindings.PrefsKeyPrefix + nameof(BattleAction.Ability1)));
        Assert.Equal(Locale.__(ControlsScreen.ResetDoneKey), Message(host));
        Assert.Equal("1–7", KeyNames.OfAbilities(game.State.KeyBindings));

        // The back key closes the controls and the settings under them.
        PressKey(host, Key.Escape);
        host.Frames(2);
        Assert.False(host.IsShown(ControlsScreen.ScreenName));
        Assert.False(BlankModal.DisplayedNow);
    }

    [Fact]
    public void A_rebound_key_fires_its_ability_and_pauses_in_a_battle_and_the_old_keys_do_nothing()
    {
        using var game = new BattleSceneHost(WithImpulse());
        GameEpisode episode = game.StartBattle(GameMod.Unlimited);
        HeadlessHost host = game.Host;
        Ability impulse = episode.ActiveAbilities.Single();

        OpenControls(host);
        host.PressButton(ControlsScreen.RowName(BattleAction.Ability1));
        PressKey(host, Key.F);
        host.PressButton(ControlsScreen.RowName(BattleAction.Pause));
        PressKey(host, Key.P);
        host.PressButton(ControlsScreen.CloseButtonName);
        host.PressButton("menu__close-button");
        Assert.False(BlankModal.DisplayedNow);
        // Read only after both screens are closed, so that it is the battle's running speed,
        // against which the pause is compared.
        float speed = episode.GameSpeed;

        // The former default keys go first, while the count is still 0 and the battle runs, so any
        // effect they had would show.
        PressKey(host, Key.D1);
        PressKey(host, Key.Space);
        Assert.Equal(0, impulse.FiredCount);
        Assert.Equal(speed, episode.GameSpeed);

        PressKey(host, Key.F);
        Assert.Equal(1, impulse.FiredCount);
        PressKey(host, Key.P);
        Assert.Equal(GameEpisode.PauseGameSpeed, episode.GameSpeed);
        // The pause key is a switch: its second press brings back the speed from before the first.
        PressKey(host, Key.P);
        Assert.Equal(speed, episode.GameSpeed);
    }

    /// <summary>
    /// Each case lists stored pairs of action and key, split by semicolons. Q alone is accepted,
    /// also beside a changed back key. With Q stored for two actions neither gets it, so ability 1
    /// is back at "1"; the reserved Tab, the unknown name Banana and a bare 5 end in the defaults
    /// too.
    /// </summary>
    [Theory]
    [InlineData("Ability1=Q", "Q", "2")]
    [InlineData("Ability1=Q;Back=Backspace", "Q", "2")]
    [InlineData("Ability1=Q;Ability2=Q", "1", "2")]
    [InlineData("Ability1=Tab", "1", "2")]
    [InlineData("Ability1=Banana", "1", "2")]
    [InlineData("Ability1=5", "1", "2")]
    public void Kept_keys_come_back_at_the_next_start_and_a_set_that_cannot_be_used_gives_the_defaults(string kept, string ability1, string ability2)
    {
        using var game = new MenuGame();
        foreach (string pair in kept.Split(';'))
        {
            string[] parts = pair.Split('=');
            game.State.Engine.Preferences.SetString(KeyBindings.PrefsKeyPrefix + parts[0], parts[1]);
        }

        // The game read its own bindings before the preferences were written, so a new object is
        // built here, as the next start would do.
        var bindings = new KeyBindings(game.State.Engine.Preferences, game.State.Engine.Log);
        Assert.Equal(ability1, KeyNames.Of(bindings.KeyOf(BattleAction.Ability1)));
        Assert.Equal(ability2, KeyNames.Of(bindings.KeyOf(BattleAction.Ability2)));
        // Whichever set was used, no two actions may share a key: the distinct keys number as many
        // as the actions.
        Assert.Equal(KeyBindings.All.Count, KeyBindings.All.Select(bindings.KeyOf).Distinct().Count());
    }
}
