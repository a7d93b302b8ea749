/*
 * Checks scrolling by wheel, by drag and by request, and how far the offset may go, which is the
 * content's height less the viewport's. The first class sends pointer and wheel events straight to
 * a panel. The second puts the same kind of view on a UIDocument in a headless engine and plays
 * input through it, so frames have to run before the result shows. Both build their tree in Build
 * and drag with a helper that presses, moves in steps and releases.
 */
using System.Numerics;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Engine.Tests.UI;

public class ScrollViewTests
{
    // A 400 × 300 viewport over a wrapping grid of 100 × 100 tiles, four a row.
    private const string Css = "#scroll { width: 400px; height: 300px; } #grid { flex-direction: row; flex-wrap: wrap; } .tile { width: 100px; height: 100px; }";

    private static (Panel Panel, ScrollView Scroll, VisualElement Grid, Button[] Tiles) Build(int tiles = 12)
    {
        Panel panel = UiTestPanel.Create(Css);
        var scroll = new ScrollView { Name = "scroll" };
        VisualElement grid = UiTestPanel.Element("grid");
        Button[] buttons = [.. Enumerable.Range(0, tiles).Select(i => new Button { Name = $"tile{i}" })];
        foreach (Button b in buttons)
        {
            b.AddToClassList("tile");
            grid.Add(b);
        }

        scroll.Add(grid);
        panel.Root.Add(scroll);
        panel.Update(0f);
        panel.Update(0f);
        return (panel, scroll, grid, buttons);
    }

    /// <summary>
    /// The pointer goes to its end in equal steps, as a real drag would, and the last step lands on
    /// the end itself. The update afterwards lets layout and picking catch up with the new offset.
    /// </summary>
    private static void Drag(Panel panel, Vector2 from, Vector2 to, int steps = 5)
    {
        panel.PointerDown(from);
        for (int i = 1; i <= steps; i++)
        {
            // The cast keeps the division from being done in integers, which would leave the
            // pointer at the start until the last step.
            panel.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        }

        panel.PointerUp(to);
        panel.Update(0f);
    }

    [Fact]
    public void A_wrapping_grid_is_as_tall_as_its_rows_so_the_wheel_reaches_the_last_one_and_stops_there()
    {
        (Panel panel, ScrollView scroll, VisualElement grid, _) = Build(tiles: 14);

        // 14 tiles at four a row make four rows, 400 px. The 300 px view can thus scroll by 100 at
        // most.
        Assert.Equal(400f, grid.Layout.Height);
        panel.Wheel(new Vector2(50, 50), -1f);
        Assert.Equal(ScrollView.WheelStep, scroll.ScrollOffset.Y);
        panel.Wheel(new Vector2(50, 50), -10f);
        Assert.Equal(100f, scroll.ScrollOffset.Y);
        // Picking below needs the tiles at their scrolled places.
        panel.Update(0f);
        // With an offset of 100 the point is 350 px down in the content: fourth row, second
        // column, which is index 3 × 4 + 1 = 13.
        Assert.Equal("tile13", panel.Pick(new Vector2(150, 250))?.Name);
        panel.Wheel(new Vector2(50, 50), 10f);
        Assert.Equal(0f, scroll.ScrollOffset.Y);
    }

    [Fact]
    public void Dragging_over_a_button_scrolls_without_clicking_it_while_a_short_press_still_clicks()
    {
        (Panel panel, ScrollView scroll, _, Button[] tiles) = Build(tiles: 20);
        int clicks = 0;
        tiles[5].Clicked += () => clicks++;

        // The press lands on tile 5, which covers 100 to 200 both ways. The content moves along
        // with the pointer, so at the release the point is 30 + 120 = 150 in the content, still on
        // tile 5; only the drag prevents the click.
        Drag(panel, new Vector2(150, 150), new Vector2(150, 30));
        Assert.Equal(120f, scroll.ScrollOffset.Y);
        Assert.Equal(0, clicks);
        Assert.False(tiles[5].PseudoStates.HasFlag(PseudoStates.Active));

        // Back down past the top stops at the top; the release over the same button is no click either.
        Drag(panel, new Vector2(150, 30), new Vector2(150, 290));
        Assert.Equal(0f, scroll.ScrollOffset.Y);

        // A move of 3 and 2 px is too short to count as a drag, so it clicks and leaves the offset
        // alone.
        Drag(panel, new Vector2(150, 150), new Vector2(153, 152));
        Assert.Equal(1, clicks);
        Assert.Equal(0f, scroll.ScrollOffset.Y);
    }

    [Fact]
    public void The_view_stays_within_its_content_when_the_content_shrinks_or_the_viewport_grows()
    {
        (Panel panel, ScrollView scroll, VisualElement grid, Button[] tiles) = Build(tiles: 20);
        panel.Wheel(new Vector2(50, 50), -10f);
        // 20 tiles are five rows, 500 px, so the end is at 200.
        Assert.Equal(200f, scroll.ScrollOffset.Y);

        // 14 tiles stay, four rows of 400 px, so the furthest offset falls from 200 to 100.
        for (int i = 19; i >= 14; i--)
        {
            tiles[i].RemoveFromHierarchy();
        }

        panel.Update(0f);
        Assert.Equal(100f, scroll.ScrollOffset.Y);

        // The view is now taller than its 400 px of content, which leaves nothing to scroll.
        scroll.Style.Height = 450f;
        panel.Update(0f);
        Assert.Equal(0f, scroll.ScrollOffset.Y);
        Assert.Equal(400f, grid.Layout.Height);
    }

    [Fact]
    public void A_scroll_view_inside_another_keeps_the_drag_and_the_wheel_to_itself()
    {
        // Both views have room to scroll: the inner one 600 - 300 = 300, the outer one 300 + 600 -
        // 300 = 600. An outer offset of 0 therefore means that it was not asked to move.
        Panel panel = UiTestPanel.Create("#outer, #inner { width: 400px; height: 300px; } .tall { height: 600px; }");
        var outer = new ScrollView { Name = "outer" };
        var inner = new ScrollView { Name = "inner" };
        inner.Add(UiTestPanel.Element("a", "tall"));
        outer.Add(inner);
        outer.Add(UiTestPanel.Element("b", "tall"));
        panel.Root.Add(outer);
        panel.Update(0f);
        panel.Update(0f);

        // Start, end and the wheel position lie within the inner view, which fills the top 300 px
        // of the outer one.
        Drag(panel, new Vector2(100, 250), new Vector2(100, 150));
        panel.Wheel(new Vector2(100, 100), -1f);
        Assert.Equal(100f + ScrollView.WheelStep, inner.ScrollOffset.Y);
        Assert.Equal(0f, outer.ScrollOffset.Y);
    }

    [Fact]
    public void A_button_inside_a_button_takes_its_own_press_and_the_outer_one_stays_unpressed()
    {
        Panel panel = UiTestPanel.Create("#card { width: 200px; height: 300px; } #info { width: 50px; height: 50px; }");
        var card = new Button { Name = "card" };
        var info = new Button { Name = "info" };
        card.Add(info);
        panel.Root.Add(card);
        panel.Update(0f);
        var pressed = new List<string>();
        card.Clicked += () => pressed.Add("card");
        info.Clicked += () => pressed.Add("info");

        panel.Click(info);
        // This point is inside the card but outside the 50 px button in its corner.
        panel.Click(new Vector2(100, 200));
        // A press that also reached the outer button would put "card" in the list twice.
        Assert.Equal(["info", "card"], pressed);
        Assert.False(card.PseudoStates.HasFlag(PseudoStates.Active));
    }
}

/// <summary>
/// Plays the scroll view through the engine's input, so a test also covers the way from screen
/// coordinates to the panel and the handling of input frame by frame.
/// </summary>
public class ScrollViewInputTests
{
    // A 400 × 300 view over ten 100 px rows, on a document of the engine, played through its input.
    private static (HeadlessHost Host, UIDocument Document, ScrollView Scroll, Button[] Rows) Build()
    {
        // The caller gets the host and has to dispose it, which the tests do with a using block.
        HeadlessHost host = TestEngine.Create();
        UIDocument document = host.Engine.CreateObject("document").AddComponent<UIDocument>();
        var scroll = new ScrollView { Name = "scroll" };
        scroll.Style.Width = 400f;
        scroll.Style.Height = 300f;
        Button[] rows = [.. Enumerable.Range(0, 10).Select(i => new Button { Name = $"row{i}" })];
        foreach (Button row in rows)
        {
            row.Style.Height = 100f;
            scroll.Add(row);
        }

        document.RootVisualElement.Add(scroll);
        host.Frames(2);
        return (host, document, scroll, rows);
    }

    /// <summary>
    /// Engine input takes screen coordinates, while the tests reckon in panel coordinates as the
    /// layout does.
    /// </summary>
    private static Vector2 Screen(UIDocument document, float x, float y) => document.Panel.PanelToScreen(new Vector2(x, y));

    [Fact]
    public void The_wheel_scrolls_a_notch_at_a_time_and_stops_at_either_end_and_scrolling_to_a_row_brings_it_just_into_view()
    {
        (HeadlessHost host, UIDocument document, ScrollView scroll, Button[] rows) = Build();
        using (host)
        {
            // Scroll carries no position, so the pointer has to be over the view first.
            host.Engine.Input.MovePointer(Screen(document, 200, 150));
            host.Engine.Input.Scroll(-2f);
            host.Frames(1);
            Assert.Equal(2 * ScrollView.WheelStep, scroll.ScrollOffset.Y);

            host.Engine.Input.Scroll(-100f);
            host.Frames(1);
            Assert.Equal(700f, scroll.ScrollOffset.Y); // ten rows less the view's three

            host.Engine.Input.Scroll(100f);
            host.Frames(1);
            Assert.Equal(0f, scroll.ScrollOffset.Y);

            // ScrollTo changes the offset at once, so no frame runs between the calls below.
            scroll.ScrollTo(rows[5]);
            Assert.Equal(300f, scroll.ScrollOffset.Y); // row 5 ends at 600, the view's bottom
            scroll.ScrollTo(rows[1]);
            Assert.Equal(100f, scroll.ScrollOffset.Y); // row 1 starts at 100, the view's top
            scroll.ScrollTo(rows[2]);
            // Row 2 spans 200 to 300, and the view shows 100 to 400.
            Assert.Equal(100f, scroll.ScrollOffset.Y); // already in view
        }
    }

    [Fact]
    public void A_drag_through_the_pointer_scrolls_by_what_it_moved_stops_at_the_end_and_clicks_nothing()
    {
        (HeadlessHost host, UIDocument document, ScrollView scroll, Button[] rows) = Build();
        using (host)
        {
            int clicks = 0;
            foreach (Button row in rows)
            {
                row.Clicked += () => clicks++;
            }

            DragBy(host, document, from: 250f, to: 100f);
            Assert.Equal(150f, scroll.ScrollOffset.Y);

            // The pointer ends far above the view, and the drag goes on all the same. It moves
            // 2290 px, but the offset stops at 10 × 100 - 300 = 700.
            DragBy(host, document, from: 290f, to: -2000f);
            Assert.Equal(700f, scroll.ScrollOffset.Y);
            Assert.Equal(0, clicks);
            Assert.False(scroll.IsDragging);
        }
    }

    private static void DragBy(HeadlessHost host, UIDocument document, float from, float to)
    {
        // A frame runs after the press, each move and the release, so the engine handles them one
        // by one. From 250 to 100 the moves stop at 212.5, 175, 137.5 and 100.
        host.Engine.Input.PressPointer(Screen(document, 200, from));
        host.Frames(1);
        for (int i = 1; i <= 4; i++)
        {
            host.Engine.Input.MovePointer(Screen(document, 200, from + (to - from) * i / 4f));
            host.Frames(1);
        }

        host.Engine.Input.ReleasePointer(Screen(document, 200, to));
        host.Frames(1);
    }
}
