using OrbitBastion.Engine.UI;
using Xunit;
using static OrbitBastion.Engine.Tests.UI.UiTestPanel;

namespace OrbitBastion.Engine.Tests.UI;

/// <summary>
/// A panel redoes only what a change can affect, and what it redoes matches a panel built afresh.
/// </summary>
public sealed class IncrementalUpdateTests
{
    private const string Css = """
        .bar { flex-direction: row; padding: 4px; }
        .cell { margin: 2px; padding: 3px; border-width: 1px; border-color: #ffffff; }
        .fixed { width: 120px; height: 40px; }
        .fill { height: 10px; background-color: #ff0000; }
        .big { font-size: 30px; }
        """;

    [Fact]
    public void SettingWhatIsAlreadyThereRedoesNothing()
    {
        (Panel panel, Screen screen) = Build();
        (long styles, long layouts, long draws) = (panel.StyleResolveCount, panel.LayoutPassCount, panel.DrawListBuildCount);

        screen.Counter.Text = "12";
        screen.Counter.AddToClassList("cell");
        screen.Fill.Style.Width = Length.Percent(50f);
        screen.Fill.Style.Height = null;
        screen.Gauge.Value = 30f;
        Assert.False(panel.NeedsUpdate);
        panel.Update(0.016f);

        Assert.Equal((styles, layouts, draws), (panel.StyleResolveCount, panel.LayoutPassCount, panel.DrawListBuildCount));
    }

    public static TheoryData<string> Changes => new()
    {
        "a longer counter pushes its neighbours",
        "a text inside a fixed box",
        "a fill's width",
        "a gauge's value",
        "a font size from a class",
        "a hidden row shown again",
        "an element added and one removed",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeLaysOutAsAFreshPanelWould(string change)
    {
        (Panel panel, Screen screen) = Build();
        Apply(change, screen);
        long before = panel.LaidOutElementCount;
        panel.Update(0.016f);
        long laidOut = panel.LaidOutElementCount - before;

        (Panel fresh, Screen freshScreen) = Build(apply: s => Apply(change, s));

        AssertSameLayout(fresh.Root, panel.Root);
        AssertSameDrawList(fresh.DrawList, panel.DrawList);
        Assert.True(laidOut < Count(freshScreen.Root), $"{laidOut} elements laid out again for {change}");
    }

    [Fact]
    public void ANewTextOfTheSameWidthIsDrawn()
    {
        (Panel panel, Screen screen) = Build();
        screen.Counter.Text = "13";
        panel.Update(0.016f);

        Assert.Contains(panel.DrawList.Commands.ToArray(), c => c.Kind == UiDrawKind.Text && c.Text!.Substring(c.TextStart, c.TextLength) == "13");
    }

    private static void Apply(string change, Screen s)
    {
        switch (change)
        {
            case "a longer counter pushes its neighbours":
                s.Counter.Text = "12345";
                break;
            case "a text inside a fixed box":
                s.Boxed.Text = "a much longer title";
                break;
            case "a fill's width":
                s.Fill.Style.Width = Length.Percent(75f);
                break;
            case "a gauge's value":
                s.Gauge.Value = 80f;
                break;
            case "a font size from a class":
                s.Counter.AddToClassList("big");
                break;
            case "a hidden row shown again":
                s.Hidden.Style.Display = DisplayStyle.Flex;
                break;
            case "an element added and one removed":
                s.Bar.Add(new Label("new"));
                s.Bar.Remove(s.Boxed.Parent!);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    private static (Panel Panel, Screen Screen) Build(Action<Screen>? apply = null)
    {
        Panel panel = Create(Css, 600f, 400f);
        var screen = new Screen();
        panel.Root.Add(screen.Root);
        if (apply is null)
        {
            panel.Update(0f);
        }
        else
        {
            apply(screen);
            panel.Update(0f);
        }

        return (panel, screen);
    }

    private static int Count(VisualElement element)
    {
        int count = 1;
        foreach (VisualElement child in element.Hierarchy)
        {
            count += Count(child);
        }

        return count;
    }

    private static void AssertSameLayout(VisualElement expected, VisualElement actual)
    {
        Assert.Equal(expected.Layout, actual.Layout);
        Assert.Equal(expected.WorldBound, actual.WorldBound);
        Assert.Equal(expected.Hierarchy.Count, actual.Hierarchy.Count);
        for (int i = 0; i < expected.Hierarchy.Count; i++)
        {
            AssertSameLayout(expected.Hierarchy[i], actual.Hierarchy[i]);
        }
    }

    private static void AssertSameDrawList(UiDrawList expected, UiDrawList actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            UiDrawCommand e = expected.Commands[i];
            UiDrawCommand a = actual.Commands[i];
            Assert.Equal((e.Kind, e.Transform, e.Rect, e.Color, e.Text, e.TextStart, e.TextLength), (a.Kind, a.Transform, a.Rect, a.Color, a.Text, a.TextStart, a.TextLength));
        }
    }

    /// <summary>A bar of cells with a counter, a fixed box with a title, a fill and a gauge, and a hidden row.</summary>
    private sealed class Screen
    {
        public Screen()
        {
            Root = Element("screen");
            Bar = Element("bar", "bar");
            Counter = new Label("12");
            Counter.AddToClassList("cell");
            Boxed = new Label("title");
            VisualElement box = Element("box", "cell", "fixed").With(Boxed);
            Fill = Element("fill", "fill");
            Fill.Style.Width = Length.Percent(50f);
            Gauge = new ProgressBar { Value = 30f };
            Hidden = Element("hidden", "bar").With(new Label("one"), new Label("two"));
            Hidden.Style.Display = DisplayStyle.None;
            Bar.With(Counter, box, new Label("right"));
            Root.With(Bar, Element("track").With(Fill), Gauge, Hidden, Element("rest", "bar").With(new Label("a"), new Label("b"), new Label("c")));
        }

        public VisualElement Root { get; }

        public VisualElement Bar { get; }

        public Label Counter { get; }

        public Label Boxed { get; }

        public VisualElement Fill { get; }

        public ProgressBar Gauge { get; }

        public VisualElement Hidden { get; }
    }
}
