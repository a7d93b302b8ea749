/*
 * Tests the guide that locks a screen's buttons and lets only a chosen target be pressed. The
 * constructor builds a small screen over the running menu, with one plain button and one buy
 * button inside a block, and hands it to the guide. Clicks are counted separately for each button
 * and for the guide's own TargetButtonClicked event, so a test can tell a blocked touch from one
 * that got through. Every test starts with both buttons locked and no target set.
 */
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Tutorial;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.UI.Tutorial;

public sealed class TutorialUIModificatorTests : IDisposable
{
    /// <summary>
    /// The tutorial is marked as shown before the game loads, so the game does not start its own
    /// slides and guide over the menu under test.
    /// </summary>
    private readonly MenuGame _game = new(beforeLoad: state => state.Engine.Preferences.SetInt(TutorialController.TutorialShownPrefsKey, 1));
    private readonly TutorialUIModificator _modificator;
    private readonly UIDocument _document;
    private readonly Button _plain;
    private readonly Button _buy;
    private readonly VisualElement _buyBlock;
    private int _plainClicks;
    private int _buyClicks;
    private int _targetClicks;

    public TutorialUIModificatorTests()
    {
        _game.UntilMenuShown();
        // A small screen over the menu: a plain button and an upgrade whose buy button fills its block.
        SceneObject screen = _game.Host.Engine.CreateObject("Screen");
        // The high sort order puts this screen above the menu, so that taps reach its buttons and
        // not the menu's.
        _document = screen.AddComponent<UIDocument>(d => d.SortOrder = 300f);
        VisualElement root = _document.RootVisualElement;
        root.Style.FlexDirection = FlexDirection.Column;
        _plain = new Button(() => _plainClicks++) { Name = "plain", Text = "plain" };
        _plain.Style.Height = 200f;
        _buyBlock = new VisualElement { Name = "upgrade" };
        _buyBlock.Style.Height = 200f;
        _buy = new Button(() => _buyClicks++) { Name = "upgrade_button_BlasterPower" };
        // This class makes the guide mark and shake the surrounding block instead of the button,
        // as the first test checks.
        _buy.AddToClassList(TutorialUIModificator.UpgradeBuyBlockClass);
        _buy.Style.FlexGrow = 1f;
        _buyBlock.Add(_buy);
        root.Add(_plain);
        root.Add(_buyBlock);

        SceneObject owner = _game.Host.Engine.CreateObject("Guide");
        _modificator = owner.AddComponent<TutorialUIModificator>();
        _modificator.TargetButtonClicked += () => _targetClicks++;
        // The guide gets the document only after both buttons are in it; the two frames then let
        // layout settle, since taps go by position.
        _modificator.ChangeCurrentDocument(_document);
        _game.Host.Frames(2);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Only_the_target_clicks_and_a_locked_button_shakes_when_touched()
    {
        _modificator.UnlockAndSetTargetButtonByName("upgrade_button_BlasterPower", showClickHereCursor: true);
        // The mark sits on the block and not on the buy button, though the target was named by the
        // button.
        Assert.True(_buyBlock.ClassListContains(TutorialUIModificator.TutorialTargetClass));
        Assert.False(_buy.ClassListContains(TutorialUIModificator.TutorialTargetClass));
        _game.Host.Frames(2);
        Assert.True(_modificator.ClickHereCursor!.ClassListContains(TutorialUIModificator.ClickHereCursorOpacityOnClass));

        // A touch on a locked button runs no handler but still gets an answer, the shake.
        _game.Host.Tap(_plain);
        Assert.Equal(0, _plainClicks);
        Assert.True(_plain.ClassListContains(AnimationEffects.ShakingAnimationLaunchedClass));

        _game.Host.Tap(_buy);
        Assert.Equal(1, _buyClicks);
        // One tap has to give both the button's own click and the guide's event: locking must keep
        // the original handler and not replace it.
        Assert.Equal(1, _targetClicks);
        Assert.False(_buyBlock.ClassListContains(AnimationEffects.ShakingAnimationLaunchedClass));
        Assert.False(_buyBlock.ClassListContains(TutorialUIModificator.TutorialTargetClass));
        // The pointer is hidden through its style while the element is kept, so the reference
        // stays usable after the click.
        Assert.Equal(Visibility.Hidden, _modificator.ClickHereCursor.Style.Visibility);

        // Once clicked, the target is locked again: a second touch shakes its block.
        _game.Host.Frames(30);
        _game.Host.Tap(_buy);
        Assert.Equal(1, _buyClicks);
        Assert.True(_buyBlock.ClassListContains(AnimationEffects.ShakingAnimationLaunchedClass));
    }

    [Fact]
    public void A_button_a_screen_adds_later_is_locked_before_it_can_be_pressed_and_destroying_the_guide_frees_every_button()
    {
        int lateClicks = 0;
        var late = new Button(() => lateClicks++) { Name = "late" };
        late.Style.Height = 100f;
        _document.RootVisualElement.Add(late);
        // Nobody tells the guide about the new button; it has to find and lock it by itself within
        // these frames.
        _game.Host.Frames(2);
        Assert.False(TutorialUIModificator.HasClick(late));
        _game.Host.Tap(late);
        Assert.Equal(0, lateClicks);

        // A change of screen size must not hand the click back to a locked button.
        _game.Host.Platform.ScreenSize = new System.Numerics.Vector2(1920f, 1080f);
        _game.Host.Frames(2);
        Assert.False(TutorialUIModificator.HasClick(late));

        // Destroying the guide has to undo its locks on the late button and the early one alike,
        // and take its class off the root. Otherwise a screen would stay dead after the tutorial.
        _modificator.SceneObject.Destroy();
        _game.Host.Frames(1);
        Assert.True(TutorialUIModificator.HasClick(late));
        _game.Host.Tap(late);
        Assert.Equal(1, lateClicks);
        _game.Host.Tap(_plain);
        Assert.Equal(1, _plainClicks);
        Assert.False(_document.RootVisualElement.ClassListContains(TutorialUIModificator.TutorialDisabledClickClass));
    }

    [Fact]
    public void The_pause_panel_belongs_to_the_battle_screen_only()
    {
        _modificator.ShowTutorialPausePanel("tutorial_required_text_blaster_power");
        Assert.Null(_modificator.TutorialPausePanel);
        // Without the game scene element the call leaves a log entry and no panel, and does not
        // throw.
        Assert.Contains(_game.Host.LogCapture.Entries, e => e.Message == TutorialUIModificator.PausePanelOutsideBattleWarning);

        var gameScene = new VisualElement { Name = TutorialUIModificator.GameSceneElementName };
        gameScene.Add(new VisualElement { Name = "battle-hud" });
        _document.RootVisualElement.Add(gameScene);
        _modificator.ShowTutorialPausePanel("tutorial_required_text_blaster_power");
        VisualElement panel = _modificator.TutorialPausePanel!;
        // The panel goes in as the first child, moving the HUD that was there from index 0 to 1.
        Assert.Same(panel, gameScene[0]);
        Assert.Equal("Now make the blaster hit harder", panel.Q<Label>(className: "tutorial-pause-panel__text").Text);

        _modificator.HideTutorialPausePanel();
        Assert.Equal(Visibility.Hidden, panel.Style.Visibility);
    }
}
