using OrbitBastion.Engine.UI;

namespace OrbitBastion.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The wrapper is named root so that the CSS can size it with #root; the panel's own root stays
    /// as it is. A test that changes something afterwards has to update the returned panel itself.
    /// </summary>
    private static (Panel Panel, VisualElement Root) Build(string css, params VisualElement[] children)
    {
        Panel panel = UiTestPanel.Create(css);
        VisualElement root = UiTestPanel.Element("root").With(children);
        panel.Root.Add(root);
        panel.Update(0f);
        return (panel, root);
    }

    [Fact]
    public void Nested_rows_and_columns_share_space_by_grow_with_margins_padding_and_borders()
    {
        VisualElement a = UiTestPanel.Element("a");
        VisualElement b = UiTestPanel.Element("b");
        VisualElement c = UiTestPanel.Element("c");
        VisualElement inner1 = UiTestPanel.Element("i1");
        VisualElement inner2 = UiTestPanel.Element("i2");
        (_, VisualElement root) = Build(
            "#root { flex-direction: row; width: 1000px; height: 400px; padding: 10px; border-width: 5px; } "
            + "#a { width: 100px; margin-right: 20px; } #b { flex-grow: 1; } #c { flex-grow: 3; padding: 4px; } "
            + "#i1 { height: 50px; } #i2 { flex-grow: 1; margin: 6px; }",
            a, b, c.With(inner1, inner2));

        // Content box 1000 - 2 × (10 + 5) = 970 wide. c's automatic basis is its content: 2 × 4 padding
        // + 2 × 6 margin of i2 = 20. Free: 970 - 120 - 20 = 830, shared 1 : 3.
        Assert.Equal(new Rect(15, 15, 100, 370), a.Layout);
        // b starts after the 15 px inset, a's 100 px and its 20 px margin, which makes 135, and
        // takes a quarter of the free 830 px, 207.5.
        Assert.Equal(new Rect(135, 15, 207.5f, 370), b.Layout);
        // c adds three quarters of the free space, 622.5, to its basis of 20. It ends at 342.5 +
        // 642.5 = 985, just inside the 15 px inset on the right.
        Assert.Equal(new Rect(342.5f, 15, 642.5f, 370), c.Layout);
        Assert.Equal(new Rect(4, 4, 634.5f, 50), inner1.Layout);
        // Positions count from c's corner: 4 padding + 50 for i1 + 6 margin = 60 down, and 4 + 6 =
        // 10 across. The height is what c's 370 px leave after its padding, i1 and both margins.
        Assert.Equal(new Rect(10, 60, 622.5f, 370 - 8 - 50 - 12), inner2.Layout);
        Assert.Equal(new Rect(0, 0, 1000, 400), root.Layout);
    }

    [Fact]
    public void A_button_without_text_is_as_large_as_its_children_and_one_with_text_as_its_text()
    {
        // The root aligns to flex-start, so the card is not stretched and its width comes from its
        // content: 300 + 2 × 10 = 320. Two lines of 40 px and the padding make it 100 tall, which
        // is where the captioned button begins.
        var card = new Button { Name = "card" };
        card.With(UiTestPanel.Element("top", "line"), UiTestPanel.Element("bottom", "line"));
        var captioned = new Button { Name = "captioned", Text = "Go" };
        Build("#root { align-items: flex-start; } .line { width: 300px; height: 40px; } #card { padding: 10px; }", card, captioned);

        Assert.Equal(new Rect(0, 0, 320, 100), card.Layout);
        Assert.True(captioned.Layout.Height > 0);
        Assert.Equal(100, captioned.Layout.Y);
    }

    [Theory]
    [InlineData("flex-start", 0f, 100f)]
    [InlineData("center", 400f, 500f)]
    [InlineData("flex-end", 800f, 900f)]
    [InlineData("space-between", 0f, 900f)]
    [InlineData("space-around", 200f, 700f)]
    [InlineData("space-evenly", 266.66666f, 633.3333f)]
    public void Justify_places_children_on_the_main_axis(string justify, float firstX, float secondX)
    {
        VisualElement a = UiTestPanel.Element("a", "item");
        VisualElement b = UiTestPanel.Element("b", "item");
        // Two items of 100 px leave 800 px free. With space-around each item gets 400, half on
        // either side, so they start at 200 and 200 + 100 + 400 = 700. With space-evenly three
        // equal gaps of 266.67 put the second at 633.33.
        Build($"#root {{ flex-direction: row; width: 1000px; justify-content: {justify}; }} .item {{ width: 100px; height: 10px; }}", a, b);

        // Compared to three decimals, because a third of 800 has no exact float value.
        Assert.Equal(firstX, a.Layout.X, 3);
        Assert.Equal(secondX, b.Layout.X, 3);
    }

    [Theory]
    [InlineData("stretch", 0f, 200f)]
    [InlineData("flex-start", 0f, 20f)]
    [InlineData("center", 90f, 20f)]
    [InlineData("flex-end", 180f, 20f)]
    public void Align_items_places_children_on_the_cross_axis(string align, float y, float height)
    {
        var label = new Label("ab") { Name = "a" };
        // At 16 px the two letters are 16 px wide and the line is 20 px tall. Centring leaves (200
        // - 20) / 2 = 90 above it, and flex-end 180.
        label.Style.FontSize = 16f;
        Build($"#root {{ flex-direction: row; width: 500px; height: 200px; align-items: {align}; }}", label);

        Assert.Equal(y, label.Layout.Y);
        Assert.Equal(height, label.Layout.Height);
        // The width lies along the row, so no alignment changes it, not even stretch.
        Assert.Equal(16f, label.Layout.Width);
    }

    [Fact]
    public void Wrapping_rows_break_into_lines_and_shrinking_respects_min_width()
    {
        VisualElement[] items = [.. Enumerable.Range(0, 5).Select(i => UiTestPanel.Element($"w{i}", "item"))];
        // Two items fill 200 of the 250 px and a third would need 300, so it starts a new line.
        // The items may shrink, yet they wrap at their full 100 px instead of being squeezed into
        // one line.
        Build("#root { flex-direction: row; flex-wrap: wrap; width: 250px; } .item { width: 100px; height: 30px; flex-shrink: 1; }", items);
        Assert.Equal(new Rect(0, 0, 100, 30), items[0].Layout);
        Assert.Equal(new Rect(100, 0, 100, 30), items[1].Layout);
        Assert.Equal(new Rect(0, 30, 100, 30), items[2].Layout);
        Assert.Equal(new Rect(0, 60, 100, 30), items[4].Layout);

        VisualElement s1 = UiTestPanel.Element("s1");
        VisualElement s2 = UiTestPanel.Element("s2");
        // The items want 600 px in 300. An equal cut would leave 150 each, but s1 may not go below
        // 250, so s2 has to give up the rest and keeps 50.
        Build("#root { flex-direction: row; width: 300px; } #s1 { width: 300px; min-width: 250px; } #s2 { width: 300px; }", s1, s2);
        Assert.Equal(250f, s1.Layout.Width);
        Assert.Equal(50f, s2.Layout.Width);
    }

    [Fact]
    public void Absolute_children_are_placed_by_offsets_and_percentages_in_the_padding_box()
    {
        VisualElement abs = UiTestPanel.Element("abs");
        VisualElement fill = UiTestPanel.Element("fill");
        VisualElement flow = UiTestPanel.Element("flow");
        Build("#root { width: 400px; height: 200px; padding: 20px; } "
            + "#abs { position: absolute; right: 10px; bottom: 10%; width: 25%; height: 30px; } "
            + "#fill { position: absolute; left: 0; top: 0; right: 0; bottom: 0; } #flow { height: 50%; }",
            abs, fill, flow);

        // Without a border the padding box is the full 400 × 200. The width is 25% of 400 = 100,
        // so the left edge is 400 - 10 - 100 = 290; the bottom offset is 10% of 200 = 20, so the
        // top is 200 - 20 - 30 = 150.
        Assert.Equal(new Rect(290, 150, 100, 30), abs.Layout);
        Assert.Equal(new Rect(0, 0, 400, 200), fill.Layout);
        // The child in the flow takes its half from the content box instead: 50% of 200 - 2 × 20 =
        // 80. It begins at the padding, as the two absolute children before it take no room.
        Assert.Equal(new Rect(20, 20, 360, 80), flow.Layout);
    }

    [Fact]
    public void An_absolute_child_without_a_height_takes_its_content_height_at_the_width_its_offsets_give()
    {
        // Font size 20: 10 px a character, lines 25 px apart; the text fits one line of the 90 px inside.
        var note = new Label("aaaa bbbb") { Name = "note" };
        Build("#root { width: 400px; height: 600px; } #note { position: absolute; left: 150px; right: 150px; bottom: 50px; font-size: 20px; padding: 5px; }", note);

        // The offsets leave 400 - 2 × 150 = 100 px of width. One line and the padding make 25 + 10
        // = 35 px of height, and the bottom offset puts the top at 600 - 50 - 35 = 515.
        Assert.Equal(new Rect(150, 515, 100, 35), note.Layout);
    }

    [Fact]
    public void Text_wraps_at_the_width_it_gets_and_an_auto_column_grows_to_fit()
    {
        // Each character is 10 px wide at font size 20; lines are 25 px.
        var label = new Label("aaaa bbbb cccc") { Name = "text" };
        VisualElement box = UiTestPanel.Element("box").With(label);
        // The padding leaves 85 px inside. Two words with their space need 90, so each word gets
        // its own line: 3 × 25 = 75 for the label, and 85 with the box's padding.
        Build("#root { width: 95px; } #text { font-size: 20px; } #box { padding: 5px; }", box);

        // The space at a break belongs to neither line, so the ranges give the bare words.
        Assert.Equal(new[] { "aaaa", "bbbb", "cccc" }, label.TextLayout.Lines.Select(l => label.Text.Substring(l.Start, l.Length)));
        Assert.Equal(75f, label.Layout.Height);
        Assert.Equal(85f, box.Layout.Height);

        // There is no space to break at, so the break falls between characters. At the 10 px of a
        // Latin letter all four would fit in 45 px, so two lines also show that these characters
        // are measured wider.
        var cjk = new Label("你好世界") { Name = "text" };
        Build("#root { width: 45px; } #text { font-size: 20px; }", cjk);
        Assert.Equal(2, cjk.TextLayout.Lines.Count);
    }

    [Fact]
    public void A_row_is_as_tall_as_its_wrapping_text_at_the_width_the_row_leaves_it()
    {
        // 10 px a character, lines 25 px: the 340 px of text shrink to the 300 px the icon leaves, two lines.
        var text = new Label("aaaa bbbb cccc dddd eeee ffff gggg") { Name = "text" };
        VisualElement icon = UiTestPanel.Element("icon");
        VisualElement row = UiTestPanel.Element("row").With(icon, text);
        VisualElement after = UiTestPanel.Element("after");
        Build("#root { width: 400px; } #row { flex-direction: row; } #icon { width: 100px; height: 20px; flex-shrink: 0; } "
            + "#text { font-size: 20px; white-space: normal; flex-shrink: 1; } #after { height: 10px; }", row, after);

        Assert.Equal(new Rect(100, 0, 300, 50), text.Layout);
        // A row measured with its text at the full 340 px would be one line, 25 px tall, and the
        // box after it would overlap the second line.
        Assert.Equal(50f, row.Layout.Height);
        Assert.Equal(50f, after.Layout.Y);
    }

    [Theory]
    [InlineData("width: 300px; max-width: 50%;", 400, 200f)]
    [InlineData("width: 50%; max-width: 200px;", 600, 200f)]
    [InlineData("max-width: 200px;", 400, 190f)] // as wide as its longest line
    public void A_box_limited_in_width_is_as_tall_as_its_text_wrapped_at_the_limit(string widthRule, int rootWidth, float width)
    {
        // 10 px a character, lines 25 px: 240 px of text in the 200 px the limit leaves, two lines.
        var text = new Label("aaaa bbbb cccc dddd eeee") { Name = "text" };
        VisualElement body = UiTestPanel.Element("body").With(text);
        // Centring on both axes keeps the body from being stretched, so its size comes from its
        // own rules and its text. Half of 400 limits the first case to 200, and 200 limits half of
        // 600 in the second.
        Build($"#root {{ width: {rootWidth}px; height: 600px; align-items: center; justify-content: center; }} #body {{ {widthRule} }} #text {{ font-size: 20px; }}", body);

        Assert.Equal(width, body.Layout.Width);
        // The first line is "aaaa bbbb cccc dddd", 19 characters or 190 px, and "eeee" goes to the
        // second. That 190 is the width the third case shrinks to.
        Assert.Equal(2, text.TextLayout.Lines.Count);
        Assert.Equal(50f, text.Layout.Height);
        // At the unlimited widths the text would fit on one line, so 50 shows that the height was
        // taken after the limit was applied.
        Assert.Equal(50f, body.Layout.Height);
    }

    [Fact]
    public void Display_none_takes_no_room_and_a_resize_lays_out_again()
    {
        VisualElement a = UiTestPanel.Element("a", "item", "d-none");
        VisualElement b = UiTestPanel.Element("b", "item");
        (Panel panel, VisualElement root) = Build(".item { height: 10px; } .d-none { display: none; } #root { flex-grow: 1; }", a, b);
        Assert.Equal(0f, b.Layout.Y);

        a.RemoveFromClassList("d-none");
        panel.Size = new(500, 300);
        // One update takes in both the class change and the new panel size.
        panel.Update(0f);

        Assert.Equal(10f, b.Layout.Y);
        // The root has no width of its own, so it follows the panel's.
        Assert.Equal(500f, root.Layout.Width);
    }

    // A 200 × 200 picture and a text fixed at 100 along the line, in a box of 250: flexing squeezes the picture to 150.
    [Theory]
    [InlineData("column", "aspect-ratio: 1;", 150f, 150f, 50f)]
    [InlineData("column", "", 200f, 150f, 25f)]
    [InlineData("row", "aspect-ratio: 1;", 150f, 150f, 50f)]
    [InlineData("column", "aspect-ratio: 2;", 200f, 150f, 25f)] // already narrower than twice its height
    public void A_box_that_keeps_its_proportions_narrows_across_when_flexing_squeezes_it(string direction, string ratio, float across, float along, float offset)
    {
        bool row = direction == "row";
        VisualElement picture = UiTestPanel.Element("picture");
        VisualElement text = UiTestPanel.Element("text");
        // The text's fixed 100 px must lie on the axis being squeezed, which is the width in a row
        // and the height in a column.
        string mainSize = row ? "width" : "height";
        // 200 + 100 px are 50 too many for 250. The text may not shrink, so the picture gives up
        // all 50.
        Build($"#root {{ flex-direction: {direction}; width: 250px; height: 250px; align-items: center; }} "
            + $"#picture {{ width: 200px; height: 200px; {ratio} }} #text {{ {mainSize}: 100px; flex-shrink: 0; }}", picture, text);

        Rect box = picture.Layout;
        Assert.Equal(along, row ? box.Width : box.Height);
        // With a ratio of 1 the other side follows down to 150; without one it stays at 200. A
        // ratio of 2 would allow 2 × 150 = 300 across, more than the 200 it has, so nothing
        // changes.
        Assert.Equal(across, row ? box.Height : box.Width);
        // Still centred across the line it sits in.
        Assert.Equal(offset, row ? box.Y : box.X);
    }
}
