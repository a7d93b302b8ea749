using System.Numerics;
using OrbitBastion.Engine.Input;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Settings;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.UI.Settings;

/// <summary>The about dialog opens over the settings menu of a battle; however it is closed, the battle's speed comes back with the settings.</summary>
public sealed class AboutDialogTests
{
    [Theory]
    [InlineData("close button")]
    [InlineData("copy button")]
    [InlineData("backdrop")]
    [InlineData("back key")]
    public void Closing_the_about_dialog_leaves_the_battle_still_until_the_settings_close(string how)
    {
        using var game = new BattleSceneHost();
        GameEpisode episode = game.StartBattle(GameMod.Levels, 1);
        HeadlessHost host = game.Host;
        float speed = episode.GameSpeed;
        Assert.True(speed > 0f);

        host.PressButton("menu-button");
        host.PressButton("menu__about-game-button");
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.True(host.IsShown("menu__music-switch"));

        switch (how)
        {
            case "close button":
            case "copy button":
                var row = host.Find("", "confirm-dialog-buttons-row");
                host.Tap(row.Children[how == "copy button" ? 0 : 1]);
                // Only the dialog goes: the settings stay open and the battle stays still.
                Assert.Equal(0f, host.Engine.Time.TimeScale);
                Assert.True(host.IsShown("menu__music-switch"));
                Assert.True(BlankModal.DisplayedNow);
                host.PressButton("menu__close-button");
                break;
            case "backdrop":
                // A corner of the screen is the dialog's backdrop.
                host.TapScreen(new Vector2(4f, 4f));
                break;
            default:
                host.Engine.Input.PressKey(Key.Escape);
                host.Frames(1);
                host.Engine.Input.ReleaseKey(Key.Escape);
                host.Frames(1);
                break;
        }

        host.Frames(2);
        Assert.False(host.IsShown("menu__music-switch"));
        Assert.False(BlankModal.DisplayedNow);
        Assert.Equal(speed, host.Engine.Time.TimeScale);
    }
}
