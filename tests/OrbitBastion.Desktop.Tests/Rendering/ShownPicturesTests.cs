using System.Numerics;
using OrbitBastion.Desktop.Rendering;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Desktop.Tests.Rendering;

public class ShownPicturesTests
{
    private const string Picture = "RenderTextures/RewardConfirmDialogParticles";

    [Fact]
    public void A_picture_counts_as_shown_while_a_screen_draws_it_and_no_longer_once_its_element_is_hidden()
    {
        var panel = new Panel(new FixedWidthTextMeasurer(), new Vector2(400f, 400f));
        panel.Root.AddStyleSheet(StyleSheet.Parse($".picture {{ width: 100px; height: 100px; background-image: url(\"{Picture}\"); }} .d-none {{ display: none; }}"));
        var element = new VisualElement();
        element.AddToClassList("picture");
        panel.Root.Add(element);
        var shown = new ShownPictures();
        UiDrawList[] screens = [panel.DrawList];

        panel.Update(0f);
        shown.Update(screens);
        Assert.True(shown.Contains(Picture));

        element.AddToClassList("d-none");
        panel.Update(0f);
        shown.Update(screens);
        Assert.False(shown.Contains(Picture));

        // A closed screen shows nothing at all.
        element.RemoveFromClassList("d-none");
        panel.Update(0f);
        shown.Update([]);
        Assert.False(shown.Contains(Picture));
    }
}
