/*
 * Checks which style rules reach an element, by running real panels rather than calling a matcher
 * directly. A test parses a small sheet, builds a tree with UiTestPanel, calls Update(0f) so that
 * styles resolve without time passing, and then reads ResolvedStyle or Layout. A change made
 * afterwards shows up only after another Update. Colours act as markers: rules differ in colour,
 * so the resolved one names the winner, and #ffffff means that no rule set it.
 */
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Engine.Tests.UI;

public class SelectorTests
{
    // Tree: #outer.box > #middle.row > Button#target.big.red ; the target's colour tells which rule won.
    [Theory]
    [InlineData(".red { color: #ff0000; } Button { color: #00ff00; }", "#ff0000")] // class beats type
    [InlineData("#target { color: #0000ff; } .big.red { color: #ff0000; }", "#0000ff")] // name beats two classes
    [InlineData(".big { color: #ff0000; } .red { color: #00ff00; }", "#00ff00")] // equal weight: later wins
    [InlineData(".box .big { color: #00ff00; } .big { color: #ff0000; }", "#00ff00")] // descendant adds weight
    [InlineData(".box > .big { color: #00ff00; }", "#ffffff")] // child combinator: .big is not a direct child of .box
    [InlineData(".row > Button.big { color: #00ff00; }", "#00ff00")]
    [InlineData("#outer Button { color: #00ff00; }", "#00ff00")]
    [InlineData(".box .missing .big { color: #00ff00; }", "#ffffff")]
    [InlineData(".big:hover { color: #00ff00; }", "#ffffff")] // not hovered
    [InlineData(".big:unknown { color: #00ff00; }", "#ffffff")] // unknown pseudo never matches
    [InlineData("* { color: #00ff00; }", "#00ff00")]
    [InlineData(".box { color: #00ff00; }", "#00ff00")] // colour inherits
    [InlineData(".box { --tint: #123456; } .big { color: var(--tint); }", "#123456")]
    [InlineData(".big { color: var(--absent, #abcdef); }", "#abcdef")]
    public void The_strongest_matching_rule_sets_the_value(string css, string expected)
    {
        Panel panel = UiTestPanel.Create(css);
        var target = new Button { Name = "target" };
        target.AddToClassList("big");
        target.AddToClassList("red");
        // With returns the parent it was called on, so the innermost call runs first and the
        // finished branch is handed to Root in one expression.
        panel.Root.Add(UiTestPanel.Element("outer", "box").With(UiTestPanel.Element("middle", "row").With(target)));

        panel.Update(0f);

        // The expected text goes through the same colour parser as a sheet value, and the
        // assertion on TryParse stops a mistyped expectation from being compared as a default
        // colour.
        Assert.True(UiColor.TryParse(expected, out UiColor color));
        Assert.Equal(color, target.ResolvedStyle.Color);
    }

    [Fact]
    public void Inline_values_beat_every_rule_and_removing_a_class_restyles()
    {
        // Opacity is contested between the rule and the inline value, while width comes from the
        // rule alone. Width still being 10 at the end shows that an inline value replaces just its
        // own property.
        Panel panel = UiTestPanel.Create("#a { opacity: 0.5; width: 10px; } .d-none { display: none; }");
        VisualElement a = UiTestPanel.Element("a", "d-none");
        panel.Root.Add(a);
        panel.Update(0f);
        Assert.Equal(DisplayStyle.None, a.ResolvedStyle.Display);

        // Both changes are made before one Update, so a single pass has to take in the inline
        // value and the lost class together.
        a.Style.Opacity = 0.25f;
        a.RemoveFromClassList("d-none");
        panel.Update(0f);

        Assert.Equal(DisplayStyle.Flex, a.ResolvedStyle.Display);
        Assert.Equal(0.25f, a.ResolvedStyle.Opacity);
        Assert.Equal(10f, a.Layout.Width);
    }

    [Fact]
    public void Pseudo_classes_follow_hover_press_focus_and_disabled_state()
    {
        // The hover and active rules have equal weight, and a pressed button is still hovered, so
        // the red of :active wins only because it stands later in the sheet.
        Panel panel = UiTestPanel.Create(
            "Button { width: 100px; height: 100px; color: #000000; } Button:hover { color: #00ff00; } "
            + "Button:active { color: #ff0000; } Button:disabled { opacity: 0.5; } TextField:focus { opacity: 0.75; }");
        var button = new Button();
        var field = new TextField();
        panel.Root.With(button, field);
        // The pointer is matched against laid-out bounds, so this pass has to come before
        // PointerMove; it gives the button the 100 by 100 area that contains (50, 50).
        panel.Update(0f);

        panel.PointerMove(new(50, 50));
        panel.Update(0f);
        Assert.Equal(new UiColor(0, 1, 0, 1), button.ResolvedStyle.Color);

        panel.PointerDown(new(50, 50));
        panel.Update(0f);
        Assert.Equal(new UiColor(1, 0, 0, 1), button.ResolvedStyle.Color);
        // The press ends before the button is disabled, so the last part looks at the disabled
        // state without a held pointer.
        panel.PointerUp(new(50, 50));

        button.SetEnabled(false);
        // One Update covers both elements; the different opacities, 0.5 for disabled and 0.75 for
        // focus, tell which rule reached which element.
        field.Focus();
        panel.Update(0f);
        Assert.Equal(0.5f, button.ResolvedStyle.Opacity);
        Assert.Equal(0.75f, field.ResolvedStyle.Opacity);
    }

    [Fact]
    public void Sheets_apply_only_below_the_element_they_are_attached_to()
    {
        Panel panel = UiTestPanel.Create();
        VisualElement left = UiTestPanel.Element("left");
        VisualElement right = UiTestPanel.Element("right");
        // The sheet hangs on left and not on the root, so the same Label selector must find inLeft
        // and miss inRight, which keeps the default size.
        left.AddStyleSheet(StyleSheet.Parse("Label { font-size: 10px; }"));
        var inLeft = new Label("a");
        var inRight = new Label("b");
        panel.Root.With(left.With(inLeft), right.With(inRight));

        panel.Update(0f);

        Assert.Equal(10f, inLeft.ResolvedStyle.FontSize);
        Assert.Equal(ComputedStyle.DefaultFontSize, inRight.ResolvedStyle.FontSize);
    }

    // What the selectors read changes in the same frame as an inline value of the dot; the dot's colour
    // tells whether it was matched again.
    [Theory]
    [InlineData("a class on its parent", "#00ff00")]
    [InlineData("moved under a lit parent", "#00ff00")]
    [InlineData("its parent hovered", "#0000ff")]
    [InlineData("its parent disabled", "#ff00ff")]
    [InlineData("a sheet on its parent", "#123456")]
    [InlineData("renamed", "#ffff00")]
    [InlineData("nothing else", "#ffffff")]
    public void An_inline_value_keeps_the_rules_matched_and_what_selectors_read_matches_again(string change, string expected)
    {
        // In the disabled case only the box is disabled while the rule asks for .dot:disabled, so
        // the state has to reach the child for the colour to change.
        Panel panel = UiTestPanel.Create(".on .dot { color: #00ff00; } .box:hover .dot { color: #0000ff; } .dot:disabled { color: #ff00ff; } #lit { color: #ffff00; }");
        VisualElement box = UiTestPanel.Element("box", "box");
        VisualElement lit = UiTestPanel.Element("lit-box", "on");
        VisualElement dot = UiTestPanel.Element("dot", "dot");
        panel.Root.With(box.With(dot), lit);
        panel.Update(0f);
        // Taken after the first Update, so the count already holds the initial matching and a
        // later difference can come only from the change under test.
        long matches = panel.StyleMatchCount;

        // Set in each case, including "nothing else", which has no branch in the switch and so
        // leaves this inline width as the sole change.
        dot.Style.Width = 10f;
        switch (change)
        {
            case "a class on its parent": box.AddToClassList("on"); break;
            // The dot is still a child of box here, so Add has to take it over from its old parent
            // before .on .dot can match.
            case "moved under a lit parent": lit.Add(dot); break;
            case "its parent hovered": box.SetPseudoState(PseudoStates.Hover, true); break;
            case "its parent disabled": box.SetEnabled(false); break;
            case "a sheet on its parent": box.AddStyleSheet(StyleSheet.Parse(".dot { color: #123456; }")); break;
            case "renamed": dot.Name = "lit"; break;
        }

        panel.Update(0f);

        Assert.True(UiColor.TryParse(expected, out UiColor color));
        // The width of 10 is compared along with the colour, so matching again must not lose the
        // inline value set in the same frame.
        Assert.Equal((color, 10f), (dot.ResolvedStyle.Color, dot.Layout.Width));
        // This works in both directions: the count must stay equal when only the inline value
        // changed, and must differ in the other cases, even if the colour came out right.
        Assert.Equal(change == "nothing else", panel.StyleMatchCount == matches);
    }
}
