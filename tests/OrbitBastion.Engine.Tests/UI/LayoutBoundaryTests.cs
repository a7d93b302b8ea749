using OrbitBastion.Engine.UI;
using Xunit;
using static OrbitBastion.Engine.Tests.UI.UiTestPanel;

namespace OrbitBastion.Engine.Tests.UI;

/// <summary>
/// A change inside a box of fixed height that its column stretches lays out that box alone; wherever the
/// box's content could reach a size above it, the path up to the root is laid out. Either way the result
/// is the layout of a panel built afresh with the change.
/// </summary>
public sealed class LayoutBoundaryTests
{
    private const string Css = """
        .screen { padding: 10px; }
        .badge { height: 40px; padding: 2px; border-width: 1px; }
        .centred { align-items: center; }
        .row { flex-direction: row; }
        .wrapping { flex-wrap: wrap; height: 300px; }
        .pinned { position: absolute; left: 10px; right: 10px; top: 50px; }
        .pinned-left { position: absolute; left: 10px; top: 50px; }
        .auto-height { height: auto; }
        """;

    // How the box with the changing text sits (classes of the screen, the host and the box), and whether
    // the box may be laid out on its own.
    public static TheoryData<string, string, string, string, bool> Placements => new()
    {
        { "stretched by a column", "", "", "", true },
        { "pinned at both sides", "", "", "pinned", true },
        { "centred in its column", "", "centred", "", false },
        { "in a row", "", "row", "", false },
        { "pinned at one side", "", "", "pinned-left", false },
        { "below a row higher up", "row", "", "", false },
        { "in a wrapping column", "", "wrapping", "", false },
        { "of automatic height", "", "", "auto-height", false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_longer_text_in_the_box_lays_out_as_a_fresh_panel(string placement, string screenClass, string hostClass, string boxClass, bool alone)
    {
        (Panel panel, Screen screen) = Build(screenClass, hostClass, boxClass);
        long before = panel.LaidOutElementCount;
        screen.Text.Text = LongText;
        panel.Update(0f);
        long laidOut = panel.LaidOutElementCount - before;

        (Panel fresh, _) = Build(screenClass, hostClass, boxClass, LongText);

        AssertSameLayout(fresh.Root, panel.Root);
        // Alone: the box and its label; otherwise also every box on the way from the root.
        Assert.True(alone == (laidOut <= 2), $"{placement}: {laidOut} boxes laid out");
    }

    [Theory]
    [InlineData("centred")]
    [InlineData("row")]
    public void A_box_that_stops_being_stretched_in_the_same_frame_takes_the_whole_path(string hostClass)
    {
        (Panel panel, Screen screen) = Build("", "", "");
        screen.Text.Text = LongText;
        screen.Host.AddToClassList(hostClass);
        panel.Update(0f);

        (Panel fresh, _) = Build("", hostClass, "", LongText);

        AssertSameLayout(fresh.Root, panel.Root);
    }

    [Fact]
    public void A_gauge_filled_frame_after_frame_keeps_the_screen_around_it_where_a_fresh_one_has_it()
    {
        (Panel panel, Screen screen) = Build("", "", "");
        var gauge = new ProgressBar { Value = 10f };
        gauge.AddToClassList("badge");
        screen.Host.Insert(0, gauge);
        panel.Update(0f);
        for (int frame = 1; frame <= 30; frame++)
        {
            long before = panel.LaidOutElementCount;
            gauge.Value = 10f + (frame * 3f);
            panel.Update(0f);
            Assert.True(panel.LaidOutElementCount - before <= 3, $"frame {frame}: {panel.LaidOutElementCount - before} boxes laid out");
        }

        (Panel fresh, Screen freshScreen) = Build("", "", "");
        var freshGauge = new ProgressBar { Value = 100f };
        freshGauge.AddToClassList("badge");
        freshScreen.Host.Insert(0, freshGauge);
        fresh.Update(0f);
        AssertSameLayout(fresh.Root, panel.Root);
    }

    private const string LongText = "a much longer text than the first";

    private static (Panel Panel, Screen Screen) Build(string screenClass, string hostClass, string boxClass, string text = "ab")
    {
        Panel panel = Create(Css, 400f, 300f);
        var screen = new Screen(text);
        AddClass(screen.Root, screenClass);
        AddClass(screen.Host, hostClass);
        AddClass(screen.Box, boxClass);
        panel.Root.Add(screen.Root);
        panel.Update(0f);
        return (panel, screen);
    }

    private static void AddClass(VisualElement element, string className)
    {
        if (className.Length > 0)
        {
            element.AddToClassList(className);
        }
    }

    private static void AssertSameLayout(VisualElement expected, VisualElement actual)
    {
        Assert.Equal(expected.Layout, actual.Layout);
        Assert.Equal(expected.Hierarchy.Count, actual.Hierarchy.Count);
        for (int i = 0; i < expected.Hierarchy.Count; i++)
        {
            AssertSameLayout(expected.Hierarchy[i], actual.Hierarchy[i]);
        }
    }

    /// <summary>A screen with a host between two labels; in the host a label, the box with its text, and another label.</summary>
    private sealed class Screen
    {
        public Screen(string text)
        {
            Text = new Label(text);
            Box = Element("box", "badge").With(Text);
            Host = Element("host").With(new Label("before"), Box, new Label("after"));
            Root = Element("screen", "screen").With(new Label("top"), Host, new Label("bottom"));
        }

        public VisualElement Root { get; }

        public VisualElement Host { get; }

        public VisualElement Box { get; }

        public Label Text { get; }
    }
}
