/*
 * Rebinds an ability key in the settings during a battle, then checks in the same battle that the
 * new key fires the ability and the old one does not.
 */
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Controls;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.UI.Settings;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Desktop.Tests.Input;

/// <summary>A battle key rebound and then used, every click and key through the window's own input path.</summary>
[Collection(GameStaticsUsers.Name)]
public sealed class ReboundKeyBattleTests
{
    [Fact]
    public void Ability_1_rebound_to_Q_in_the_settings_fires_on_Q_and_no_longer_on_1()
    {
        // The save puts EmmyImpulse alone in the first slot, so it is the single active ability
        // and the one Ability1 fires.
        using var game = new BattleSceneHost(new MemorySaver { AbilitiesJson = "{\"EmmyImpulse\":0}", AbilitySlotsJson = "[\"EmmyImpulse\"]" });
        GameEpisode episode = game.StartBattle(GameMod.Unlimited);
        Ability impulse = episode.ActiveAbilities.Single();
        using var input = new WindowInput(game.Host);
        game.Host.Frames(2);

        input.QuickClick(game.Host.Find("menu-button"));
        input.QuickClick(game.Host.Find(SettingsMenuBehaviour.ControlsButtonName));
        input.QuickClick(game.Host.Find(ControlsScreen.RowName(BattleAction.Ability1)));
        // The click on the row makes the next key its new binding, so this press is taken by the
        // settings.
        input.Key('q', down: true);
        input.Key('q', down: false);
        input.Frame();
        Assert.Equal(Engine.Input.Key.Q, game.State.KeyBindings.KeyOf(BattleAction.Ability1));
        // Both the controls screen and the menu are closed before the keys are tried in the
        // battle.
        input.QuickClick(game.Host.Find(ControlsScreen.CloseButtonName));
        input.QuickClick(game.Host.Find("menu__close-button"));
        input.Frame();

        input.Key('1', down: true);
        input.Key('1', down: false);
        input.Frame();
        // Zero here also shows that the Q pressed while rebinding did not fire the ability.
        Assert.Equal(0, impulse.FiredCount);

        input.Key('q', down: true);
        input.Key('q', down: false);
        input.Frame();
        Assert.Equal(1, impulse.FiredCount);
    }
}
