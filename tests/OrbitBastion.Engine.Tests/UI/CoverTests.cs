using System.Numerics;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Engine.Tests.UI;

/// <summary>Which screens hide everything behind them, so the host may leave that unpainted.</summary>
public class CoverTests
{
    [Theory]
    [InlineData("#fill { position: absolute; left: 0; top: 0; width: 100%; height: 100%; background-color: #05070f; }", true)]
    [InlineData("#fill { position: absolute; left: -20px; top: -20px; width: 1100px; height: 1100px; background-color: black; }", true)]
    [InlineData("#fill { position: absolute; left: 0; top: 0; width: 100%; height: 100%; background-color: rgba(0, 0, 0, 0.6); }", false)]
    [InlineData("#fill { position: absolute; left: 0; top: 0; width: 100%; height: 100%; background-color: black; opacity: 0.99; }", false)]
    [InlineData("#fill { position: absolute; left: 0; top: 0; width: 100%; height: 100%; background-color: black; border-radius: 4px; }", false)]
    [InlineData("#fill { position: absolute; left: 0; top: 1px; width: 100%; height: 100%; background-color: black; }", false)]
    [InlineData("#fill { position: absolute; left: 0; top: 0; width: 100%; height: 100%; background-color: black; rotate: 1deg; }", false)]
    [InlineData("#fill { position: absolute; left: 0; top: 0; width: 100%; height: 100%; }", false)]
    public void Only_an_opaque_square_unturned_box_over_the_whole_panel_covers_it(string css, bool covers)
    {
        Panel panel = UiTestPanel.Create(css);
        panel.Root.With(UiTestPanel.Element("fill"));
        panel.Update(0f);

        Assert.Equal(covers, panel.DrawList.CoversWhole(panel.Size));
    }

    [Fact]
    public void A_box_inside_a_clip_does_not_cover_and_a_hidden_one_stops_covering()
    {
        Panel panel = UiTestPanel.Create(
            "#clip { position: absolute; left: 0; top: 0; width: 100%; height: 50%; overflow: hidden; }" +
            "#fill { position: absolute; left: 0; top: 0; width: 1000px; height: 1000px; background-color: black; }" +
            ".gone { display: none; }");
        VisualElement fill = UiTestPanel.Element("fill");
        VisualElement clip = UiTestPanel.Element("clip").With(fill);
        panel.Root.With(clip);
        panel.Update(0f);
        Assert.False(panel.DrawList.CoversWhole(panel.Size));

        clip.Remove(fill);
        panel.Root.Add(fill);
        panel.Update(0f);
        Assert.True(panel.DrawList.CoversWhole(panel.Size));
        Assert.False(panel.DrawList.CoversWhole(new Vector2(1200f, 1000f)));

        fill.AddToClassList("gone");
        panel.Update(0f);
        Assert.False(panel.DrawList.CoversWhole(panel.Size));
    }
}
