/*
 * Checks what a painted draw list says about hiding the things behind a panel: CoversWhole asks
 * whether one box hides the full size given, OpaqueBox asks for the largest box that does so in
 * part. The tests build a panel from a CSS string, hang elements on its root by name, and call
 * Update before reading DrawList, since the answers come from what was painted. The expected
 * numbers rest on a test panel of 1000 × 1000.
 */
using System.Numerics;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Engine.Tests.UI;

/// <summary>Which screens hide everything behind them, so the host may leave that unpainted.</summary>
public class CoverTests
{
    /// <summary>
    /// The second row passes because the box runs from -20 to 1080 on both axes and so overlaps the
    /// 1000 wide panel all round. Each false row departs from the first in one way that lets
    /// something show through, down to an opacity of 0.99 or a strip one pixel high at the top.
    /// </summary>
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
        // The fill is as large as the panel, but its clip is only 1000 × 500, so the lower half
        // stays unpainted.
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
        // The same element, now without the clip above it, covers the panel. It still fails for a
        // width of 1200, because the answer depends on the size passed in.
        panel.Root.Add(fill);
        panel.Update(0f);
        Assert.True(panel.DrawList.CoversWhole(panel.Size));
        Assert.False(panel.DrawList.CoversWhole(new Vector2(1200f, 1000f)));

        fill.AddToClassList("gone");
        panel.Update(0f);
        Assert.False(panel.DrawList.CoversWhole(panel.Size));
    }

    /// <summary>
    /// In the second row #a is cut at the panel's left edge to 400 × 1000 = 400,000, which beats #b
    /// with 450 × 800 = 360,000. In the third row a small opaque box wins over a far larger
    /// translucent one.
    /// </summary>
    [Theory]
    // boxes painted, in order → the largest opaque part of the 1000 × 1000 panel (x, y, width, height), or none
    [InlineData("#a { left: 30px; top: 0; width: 940px; height: 1000px; background-color: #16213a; }", 30f, 0f, 940f, 1000f)]
    [InlineData("#a { left: -200px; top: 0; width: 600px; height: 1000px; background-color: black; } #b { left: 500px; top: 100px; width: 450px; height: 800px; background-color: black; }", 0f, 0f, 400f, 1000f)]
    [InlineData("#a { left: 0; top: 0; width: 200px; height: 200px; background-color: black; } #b { left: 0; top: 300px; width: 1000px; height: 700px; background-color: rgba(0, 0, 0, 0.7); }", 0f, 0f, 200f, 200f)]
    [InlineData("#a { left: 30px; top: 0; width: 940px; height: 1000px; background-color: black; border-radius: 36px; }", 0f, 0f, 0f, 0f)]
    [InlineData("#a { left: 1200px; top: 0; width: 500px; height: 500px; background-color: black; }", 0f, 0f, 0f, 0f)]
    public void The_largest_opaque_square_box_inside_the_panel_is_where_nothing_behind_shows(string css, float x, float y, float width, float height)
    {
        // Puts absolute positioning into each rule by matching the brace and the space after it,
        // so a row written without that space would be laid out in the normal flow.
        Panel panel = UiTestPanel.Create(css.Replace("{ ", "{ position: absolute; ", StringComparison.Ordinal));
        panel.Root.With(UiTestPanel.Element("a"), UiTestPanel.Element("b"));
        panel.Update(0f);

        Rect? box = panel.DrawList.OpaqueBox(panel.Size);

        // A width of zero in the row stands for no box at all, so null is expected instead of an
        // empty rectangle.
        Assert.Equal(width > 0f ? new Rect(x, y, width, height) : null, box);
        Assert.False(panel.DrawList.CoversWhole(panel.Size));
    }
}
