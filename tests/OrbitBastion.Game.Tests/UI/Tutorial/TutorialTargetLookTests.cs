/*
 * Opens an unlimited battle, puts a tutorial guide on its screen and points it at the protection
 * tab. The test then compares resolved styles and world rectangles, so it covers the style sheet
 * and layout as well as the guide's code.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.UI.Tutorial;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.UI.Tutorial;

/// <summary>How the tutorial points at a battle's upgrade tab: the glow shows, the pointer leaves the label readable.</summary>
public sealed class TutorialTargetLookTests
{
    [Fact]
    public void The_defence_tab_glows_when_pointed_at_and_the_pointer_never_covers_its_label()
    {
        using var game = new BattleSceneHost();
        game.StartBattle(GameMod.Unlimited);
        UIDocument screen = game.Host.Engine.Find("UIDocument")!.GetComponent<UIDocument>()!;
        TutorialUIModificator guide = game.Host.Engine.CreateObject("Guide").AddComponent<TutorialUIModificator>();
        guide.ChangeCurrentDocument(screen);
        game.Host.Frames(2);

        var tab = (Button)game.Host.Find(TutorialController.ProtectionTabButtonName);
        // Read before the guide marks the tab, to prove that the glow colour comes from the
        // marking and was not there already.
        UiColor before = tab.ResolvedStyle.BorderColor;
        guide.UnlockAndSetTargetButtonByName(TutorialController.ProtectionTabButtonName, showClickHereCursor: true);
        game.Host.Frames(2);

        Assert.True(UiColor.TryParse("#ffd36b", out UiColor glow));
        Assert.NotEqual(glow, before);
        Assert.Equal(glow, tab.ResolvedStyle.BorderColor);
        Assert.Equal(1f, tab.ResolvedStyle.Opacity);

        // Over two nods of the pointer, it stays off the label.
        Rect label = tab.Q<Label>().WorldBound;
        for (int frame = 0; frame < 150; frame++)
        {
            game.Host.Frames(1);
            Rect cursor = guide.ClickHereCursor!.WorldBound;
            // The rectangles are clear of each other when their intersection lacks either height
            // or width, so touching edges pass. The pointer moves, hence a check on each frame.
            Assert.True(Rect.Intersect(cursor, label).Height == 0f || Rect.Intersect(cursor, label).Width == 0f, $"pointer {cursor} over label {label}");
        }
    }
}
