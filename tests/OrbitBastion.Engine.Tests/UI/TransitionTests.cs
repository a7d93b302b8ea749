/*
 * Checks the easing curves by themselves and then transitions running inside a panel. Time moves
 * only by the seconds passed to Update, so a test can stop at an exact point of an animation.
 * After a style change, Update(0f) comes first to notice the new target and start the transition;
 * the following calls advance it.
 */
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Engine.Tests.UI;

public class TransitionTests
{
    [Theory]
    // The CSS curves at a quarter, half and three quarters of the time.
    [InlineData(EasingMode.Linear, 0.25f, 0.5f, 0.75f)]
    [InlineData(EasingMode.Ease, 0.4085f, 0.8024f, 0.9605f)]
    [InlineData(EasingMode.EaseIn, 0.0935f, 0.3154f, 0.6219f)]
    [InlineData(EasingMode.EaseOut, 0.3781f, 0.6846f, 0.9065f)]
    [InlineData(EasingMode.EaseInOut, 0.1292f, 0.5f, 0.8708f)]
    public void Timing_curves_pass_through_their_points(EasingMode mode, float quarter, float half, float threeQuarters)
    {
        Assert.Equal(quarter, TimingCurve.Evaluate(mode, 0.25f), 1e-3f);
        Assert.Equal(half, TimingCurve.Evaluate(mode, 0.5f), 1e-3f);
        Assert.Equal(threeQuarters, TimingCurve.Evaluate(mode, 0.75f), 1e-3f);
        // The ends are compared without tolerance, so an animation starts and finishes exactly on
        // its values.
        Assert.Equal((0f, 1f), (TimingCurve.Evaluate(mode, 0f), TimingCurve.Evaluate(mode, 1f)));
    }

    [Fact]
    public void A_changed_value_animates_over_its_duration_after_its_delay_and_then_reports_the_end()
    {
        Panel panel = UiTestPanel.Create("#a { opacity: 1; transition: opacity 0.4s linear 0.1s; } #a.faded { opacity: 0; }");
        VisualElement a = UiTestPanel.Element("a");
        var ended = new List<string>();
        a.RegisterCallback<TransitionEndEvent>(e => ended.Add(e.PropertyName));
        panel.Root.Add(a);
        panel.Update(0f);

        // The second rule outweighs the first but names no transition, so the one declared on #a
        // still applies to the change.
        a.AddToClassList("faded");
        panel.Update(0f);
        Assert.Equal(1f, a.ResolvedStyle.Opacity);
        panel.Update(0.1f);
        Assert.Equal(1f, a.ResolvedStyle.Opacity, 3);
        // 0.3 s have now passed; less the 0.1 s delay that is 0.2 of 0.4 s, so opacity is halfway
        // at 0.5.
        panel.Update(0.2f);
        Assert.Equal(0.5f, a.ResolvedStyle.Opacity, 3);
        Assert.Empty(ended);
        // This reaches 0.5 s, delay plus duration, so the end event fires once and the panel has
        // nothing left to do.
        panel.Update(0.2f);
        Assert.Equal(0f, a.ResolvedStyle.Opacity);
        Assert.Equal(["opacity"], ended);
        Assert.False(panel.NeedsUpdate);
    }

    [Fact]
    public void A_new_target_mid_way_starts_from_the_current_value_and_untransitioned_properties_jump()
    {
        Panel panel = UiTestPanel.Create("#a { transition-property: translate; transition-duration: 1s; transition-timing-function: linear; }");
        VisualElement a = UiTestPanel.Element("a");
        panel.Root.Add(a);
        panel.Update(0f);

        // Only translate is listed in transition-property, so it moves gradually while rotate
        // takes its 90 degrees at once.
        a.Style.Translate = Translate.Px(100f, 0f);
        a.Style.Rotate = 90f;
        panel.Update(0f);
        panel.Update(0.5f);
        Assert.Equal(50f, a.ResolvedStyle.Translate.X.Value, 3);
        Assert.Equal(90f, a.ResolvedStyle.Rotate);

        // The element stands at 50 when the target turns back to 0. Half of the new second takes
        // it from 50 to 25; starting from the old target of 100 would give 50 instead.
        a.Style.Translate = Translate.Px(0f, 0f);
        panel.Update(0f);
        panel.Update(0.5f);
        Assert.Equal(25f, a.ResolvedStyle.Translate.X.Value, 3);
    }

    [Fact]
    public void Nothing_is_recomputed_when_nothing_changed()
    {
        Panel panel = UiTestPanel.Create(".x { width: 10px; }");
        panel.Root.With(UiTestPanel.Element("a", "x"), new Label("hello"));
        panel.Update(0f);
        (long styles, long layouts, long draws) = (panel.StyleResolveCount, panel.LayoutPassCount, panel.DrawListBuildCount);

        Assert.False(panel.NeedsUpdate);
        // Time does pass in this call, so the equal counters show that elapsed time alone triggers
        // no styling, layout or drawing work.
        panel.Update(0.016f);

        Assert.Equal((styles, layouts, draws), (panel.StyleResolveCount, panel.LayoutPassCount, panel.DrawListBuildCount));
    }
}
