/*
 * Drives a panel with pointer and key input and checks which elements hear about it, in what
 * order, and what state is left behind. Callbacks write to a list or counter, which is then
 * compared with the expected sequence. Changes to styles, the tree or the enabled state are
 * followed by Update before the next pointer input, so that picking works on the current layout.
 */
using System.Numerics;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Engine.Tests.UI;

public class EventTests
{
    private const string Css = "#outer { width: 400px; height: 400px; } #button { width: 200px; height: 100px; } #icon { width: 50px; height: 50px; }";

    /// <summary>
    /// The icon sits in the button's top left corner and the button in that of the outer box. So
    /// (10, 10) hits the icon, while (150, 50) is past the icon's width of 50 but still inside the
    /// 200 × 100 button.
    /// </summary>
    private static (Panel Panel, VisualElement Outer, Button Button, VisualElement Icon) Build()
    {
        Panel panel = UiTestPanel.Create(Css);
        VisualElement icon = UiTestPanel.Element("icon");
        var button = new Button { Name = "button" };
        button.Add(icon);
        VisualElement outer = UiTestPanel.Element("outer").With(button);
        panel.Root.Add(outer);
        panel.Update(0f);
        return (panel, outer, button, icon);
    }

    [Fact]
    public void Pointer_events_bubble_from_the_deepest_element_until_propagation_stops()
    {
        (Panel panel, VisualElement outer, Button button, VisualElement icon) = Build();
        var seen = new List<string>();
        icon.RegisterCallback<PointerDownEvent>(e => seen.Add("icon:" + e.Target.Name));
        // Target stays the element that was hit while the event bubbles, so the button's entry
        // reads "button:icon".
        button.RegisterCallback<PointerDownEvent>(e => seen.Add("button:" + e.Target.Name));
        outer.RegisterCallback<PointerDownEvent>(e => seen.Add("outer"));

        panel.PointerDown(new(10, 10));
        panel.PointerUp(new(10, 10));
        Assert.Equal(["icon:icon", "button:icon", "outer"], seen);

        seen.Clear();
        // This is a second callback on the button, next to the one that logs. The button's entry
        // therefore still appears, and only the outer box goes without the event.
        button.RegisterCallback<PointerDownEvent>(e => e.StopPropagation());
        panel.PointerDown(new(10, 10));
        panel.PointerUp(new(10, 10));
        Assert.Equal(["icon:icon", "button:icon"], seen);
    }

    [Fact]
    public void A_button_clicks_on_press_and_release_inside_it_only_while_enabled_and_while_a_filter_accepts_the_press()
    {
        (Panel panel, _, Button button, _) = Build();
        int clicks = 0;
        button.Clicked += () => clicks++;

        panel.Click(new Vector2(150, 50));
        Assert.Equal(1, clicks);

        panel.PointerDown(new(150, 50));
        panel.PointerUp(new(300, 300)); // released outside
        Assert.Equal(1, clicks);

        // With no activation filter left, no press is accepted, although the button is still
        // enabled. Adding the primary filter back makes the same click count again.
        button.Clickable.Activators.Clear();
        panel.Click(new Vector2(150, 50));
        Assert.Equal(1, clicks);

        button.Clickable.Activators.Add(ManipulatorActivationFilter.Primary);
        panel.Click(new Vector2(150, 50));
        Assert.Equal(2, clicks);

        button.SetEnabled(false);
        panel.Update(0f);
        panel.Click(new Vector2(150, 50));
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// The clip shows only the first 100 pixels of its 300 pixel child, so a point at x = 200 lies
    /// in the child but is not picked. The moved box is laid out at 500 to 600 and drawn at 600 to
    /// 700, so 650 hits it and 550 does not.
    /// </summary>
    [Fact]
    public void Picking_skips_ignored_hidden_and_clipped_elements_and_follows_transforms()
    {
        Panel panel = UiTestPanel.Create(
            "#clip { width: 100px; height: 100px; overflow: hidden; } #big { width: 300px; height: 300px; } "
            + "#moved { position: absolute; left: 500px; top: 0; width: 100px; height: 100px; translate: 100px 0; }");
        VisualElement big = UiTestPanel.Element("big");
        VisualElement clip = UiTestPanel.Element("clip").With(big);
        VisualElement moved = UiTestPanel.Element("moved");
        panel.Root.With(clip, moved);
        panel.Update(0f);

        Assert.Same(big, panel.Pick(new(50, 50)));
        Assert.Null(panel.Pick(new(200, 50))); // outside the clip
        Assert.Same(moved, panel.Pick(new(650, 50)));
        Assert.Null(panel.Pick(new(550, 50)));

        // Ignoring the child lets the pick fall through to the clip behind it. It takes effect
        // without an Update, unlike the style change below.
        big.PickingMode = PickingMode.Ignore;
        Assert.Same(clip, panel.Pick(new(50, 50)));

        // The child is still ignored here, so once the clip is hidden nothing is left to pick at
        // this point.
        clip.Style.Visibility = Visibility.Hidden;
        panel.Update(0f);
        Assert.Null(panel.Pick(new(50, 50)));

        var all = new List<VisualElement>();
        panel.PickAll(new(650, 50), all);
        Assert.Equal([moved], all);
    }

    [Fact]
    public void Attach_detach_geometry_and_value_changes_are_reported()
    {
        Panel panel = UiTestPanel.Create("#box { height: 10px; }");
        VisualElement box = UiTestPanel.Element("box");
        var log = new List<string>();
        // The callbacks are registered before the box joins the panel; registered later, they
        // would miss the attach event.
        box.RegisterCallback<AttachToPanelEvent>(_ => log.Add("attach"));
        box.RegisterCallback<DetachFromPanelEvent>(_ => log.Add("detach"));
        box.RegisterCallback<GeometryChangedEvent>(e => log.Add($"geometry {e.NewRect.Width}x{e.NewRect.Height}"));
        var bar = new ProgressBar { HighValue = 200f };
        bar.RegisterCallback<ChangeEvent<float>>(e => log.Add($"value {e.PreviousValue}->{e.NewValue}"));

        panel.Root.With(box, bar);
        panel.Update(0f);
        panel.Update(0f); // nothing changed: no second geometry event
        bar.Value = 50f;
        panel.Update(0f);
        box.RemoveFromHierarchy();

        Assert.Equal(["attach", "geometry 1000x10", "value 0->50", "detach"], log);
        // A value of 50 with a high value of 200 leaves the fill at a quarter of the width.
        Assert.Equal(Length.Percent(25f), bar.Fill.Style.Width);
    }

    [Fact]
    public void A_focused_text_field_takes_typed_characters_and_a_press_elsewhere_blurs_it()
    {
        Panel panel = UiTestPanel.Create("TextField { height: 50px; }");
        var field = new TextField { MaxLength = 4 };
        var changes = new List<string>();
        field.RegisterCallback<ChangeEvent<string>>(e => changes.Add(e.NewValue));
        VisualElement other = UiTestPanel.Element("other");
        other.Style.Height = 100f;
        panel.Root.With(field, other);
        panel.Update(0f);

        // Without a focused element the panel reports the key as not handled.
        Assert.False(panel.KeyDown(Input.Key.None, 'x'));
        panel.Click(new Vector2(10, 10));
        Assert.True(field.IsFocused);
        // Five characters meet a MaxLength of 4, so the "e" is dropped and raises no change event.
        // The fifth entry in the list comes from Backspace.
        foreach (char c in "abcde")
        {
            panel.KeyDown(Input.Key.None, c);
        }

        panel.KeyDown(Input.Key.Backspace);
        Assert.Equal("abc", field.Value);
        Assert.Equal(["a", "ab", "abc", "abcd", "abc"], changes);

        // The field takes the top 50 pixels and the other element the next 100, so y = 100 lands
        // on the other element.
        panel.Click(new Vector2(10, 100));
        Assert.False(field.IsFocused);
    }
}
