/*
 * Compares a panel updated after a change with one that had the change before its first pass.
 * Build makes the panel and its Screen, Apply carries out a change picked by name, and the two
 * Assert helpers compare layout trees and draw lists. The panel's running counters show how much
 * work an update did, so tests take them before and after and look at the difference. A new kind
 * of change needs a row in Changes and a case in Apply under the same name.
 */
using OrbitBastion.Engine.UI;
using Xunit;
using static OrbitBastion.Engine.Tests.UI.UiTestPanel;

namespace OrbitBastion.Engine.Tests.UI;

/// <summary>
/// A panel redoes only what a change can affect, and what it redoes matches a panel built afresh.
/// </summary>
public sealed class IncrementalUpdateTests
{
    /// <summary>
    /// The fixed class gives a box its own size, so a longer text inside it cannot push the
    /// elements around it.
    /// </summary>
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

        // Each of these assignments repeats what Screen's constructor set, or left unset in the
        // case of Height. If a starting value changes there, it must change here too, or the test
        // sees a real change.
        screen.Counter.Text = "12";
        screen.Counter.AddToClassList("cell");
        screen.Fill.Style.Width = Length.Percent(50f);
        screen.Fill.Style.Height = null;
        screen.Gauge.Value = 30f;
        Assert.False(panel.NeedsUpdate);
        panel.Update(0.016f);

        Assert.Equal((styles, layouts, draws), (panel.StyleResolveCount, panel.LayoutPassCount, panel.DrawListBuildCount));
    }

    // The change, and whether some drawn subtree stays where it was (a taller bar moves everything below it).
    public static TheoryData<string, bool> Changes => new()
    {
        { "a longer counter pushes its neighbours", true },
        { "a text inside a fixed box", true },
        { "a fill's width", true },
        { "a gauge's value", true },
        { "a font size from a class", false },
        { "a hidden row shown again", true },
        { "an element added and one removed", true },
        { "a mesh before another grows", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeLaysOutAndDrawsAsAFreshPanelWould(string change, bool somethingStays)
    {
        (Panel panel, Screen screen) = Build();
        // The change is made on a panel that has already had a full pass, and the counters are
        // read after it, so the differences below cover the work of the update alone.
        Apply(change, screen);
        (long before, long copiedBefore) = (panel.LaidOutElementCount, panel.CopiedSubtreeCount);
        panel.Update(0.016f);
        long laidOut = panel.LaidOutElementCount - before;
        long copied = panel.CopiedSubtreeCount - copiedBefore;

        (Panel fresh, Screen freshScreen) = Build(apply: s => Apply(change, s));

        AssertSameLayout(fresh.Root, panel.Root);
        AssertSameDrawList(fresh.DrawList, panel.DrawList);
        // The limit is the number of elements in the screen, so laying out each of them again
        // fails even when the result is right.
        Assert.True(laidOut < Count(freshScreen.Root), $"{laidOut} elements laid out again for {change}");
        // Checked both ways: a row marked false must copy no subtree at all, and one marked true
        // must copy at least one.
        Assert.Equal(somethingStays, copied > 0);
    }

    // Sizes remembered from one pass must not outlive the next change: every change after another, each
    // followed by a pass, must lay out as a fresh panel with both.
    [Fact]
    public void ChangesOneAfterAnotherLayOutAsAFreshPanelWithBoth()
    {
        // Eight names give 8 × 7 = 56 ordered pairs. Order matters, because what the first change
        // leaves in memory is what the second could wrongly reuse.
        string[] changes = [.. Changes.Select(row => (string)row[0])];
        foreach (string first in changes)
        {
            foreach (string second in changes.Where(c => c != first))
            {
                (Panel panel, Screen screen) = Build();
                Apply(first, screen);
                panel.Update(0.016f);
                Apply(second, screen);
                panel.Update(0.016f);

                (Panel fresh, _) = Build(apply: s =>
                {
                    Apply(first, s);
                    Apply(second, s);
                });

                AssertSameLayout(fresh.Root, panel.Root);
            }
        }
    }

    [Fact]
    public void ANewTextOfTheSameWidthIsDrawn()
    {
        (Panel panel, Screen screen) = Build();
        // "13" takes the same room as "12", so no element moves. The test fails if the draw list
        // is rebuilt only when the layout differs.
        screen.Counter.Text = "13";
        panel.Update(0.016f);

        // A command draws a slice of its Text, so the slice is compared and not the whole string.
        Assert.Contains(panel.DrawList.Commands.ToArray(), c => c.Kind == UiDrawKind.Text && c.Text!.Substring(c.TextStart, c.TextLength) == "13");
    }

    // A row of equal links in a screen of the menu, each word nearly as wide as its link: when a fourth
    // link appears the words are set smaller. Each time the screen is laid out again (here: a new title of
    // the same width) the rows in it are measured at trial widths, and no trial may be what is drawn.
    [Fact]
    public void AWordSetSmallerToFitIsDrawnAtTheWidthItGotAfterTheScreenIsLaidOutAgain()
    {
        const string links = """
            .fill { position: absolute; left: 0; top: 0; right: 0; bottom: 0; }
            .screens { flex-grow: 1; }
            .screen { flex-grow: 1; align-items: center; padding: 20px 40px; }
            .links { flex-direction: row; align-self: stretch; padding: 0 40px; }
            .link { flex-grow: 1; flex-basis: 0; min-height: 40px; align-items: center; justify-content: center; margin: 10px; }
            .link Label, .title { font-size: 20px; }
            .d-none { display: none; }
            """;
        // From the width of 640, the screen's and the row's side padding of 40 each leave 640 - 80
        // - 80 = 480 for the links. Three links get 160 less 20 of margin, which is 140 and fits a
        // word 110 wide. Four get 120 less 20, which is 100 and does not.
        Panel panel = Create(links, 640f, 400f);
        Label[] words = [new Label("aaaaaaaaaaa"), new Label("bbbbbbbbbbb"), new Label("ccccccccccc")];
        var title = new Label("title one");
        title.AddToClassList("title");
        // Already in the row but not displayed, so it takes no space until the class is removed.
        VisualElement fourth = Element("fourth", "link", "d-none").With(new Label("+5"));
        VisualElement row = Element("links", "links");
        foreach (Label word in words)
        {
            row.Add(Element("link", "link").With(word));
        }

        panel.Root.Add(Element("scene", "fill").With(Element("screens", "screens").With(Element("screen", "screen").With(title, row.With(fourth)))));
        panel.Update(0f);
        Assert.All(words, word => Assert.False(word.TextLayout.IsShrunk));

        fourth.RemoveFromClassList("d-none");
        panel.Update(0.016f);
        // The shrunk words are already settled by the pass before. This new title forces another
        // layout without changing any width, which is when a trial width could be left behind.
        title.Text = "title two";
        panel.Update(0.016f);

        Assert.All(words, word =>
        {
            Assert.True(word.TextLayout.IsShrunk, "a word 110 wide in a link of 100 is set smaller");
            // The width must fit the final content box; the extra 0.01 only allows for rounding.
            Assert.InRange(word.TextLayout.Width, 0f, word.ContentRect.Width + 0.01f);
        });
    }

    private static void Apply(string change, Screen s)
    {
        // Each case needs an effect that differs from Screen's starting state. An unknown name
        // throws, so a misspelt row cannot pass as a change that did nothing.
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
                // Takes out the fixed box that holds the title, so the bar both gains and loses a
                // child before a single update.
                s.Bar.Remove(s.Boxed.Parent!);
                break;
            case "a mesh before another grows":
                // The first mesh grows from 4 to 12 vertices and from 6 to 18 indices. The second
                // mesh is unchanged itself, but its data must now start 8 vertices and 12 indices
                // later.
                s.FirstMesh.GenerateVisualContent = Quads(3);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    // Square quads side by side, numbered in their depth, so that a copied mesh shows where it came from.
    private static Action<MeshGenerationContext> Quads(int count) => context =>
    {
        MeshWriteData mesh = context.Allocate(count * 4, count * 6);
        var vertices = new UiVertex[count * 4];
        var indices = new ushort[count * 6];
        for (int q = 0; q < count; q++)
        {
            // The whole part of the depth tells which mesh a vertex belongs to and the fraction
            // which quad: Quads(2) writes 2.0 and 2.1. This stays unambiguous up to ten quads in a
            // mesh.
            float depth = count + (q / 10f);
            vertices[(q * 4) + 0] = new UiVertex(new System.Numerics.Vector3(q * 10f, 0f, depth), default);
            vertices[(q * 4) + 1] = new UiVertex(new System.Numerics.Vector3((q * 10f) + 10f, 0f, depth), default);
            vertices[(q * 4) + 2] = new UiVertex(new System.Numerics.Vector3((q * 10f) + 10f, 10f, depth), default);
            vertices[(q * 4) + 3] = new UiVertex(new System.Numerics.Vector3(q * 10f, 10f, depth), default);
            ushort[] quad = [0, 1, 2, 0, 2, 3];
            for (int i = 0; i < 6; i++)
            {
                // Indices count from the mesh's own first vertex, so the second quad gets 4, 5, 6,
                // 4, 6, 7.
                indices[(q * 6) + i] = (ushort)((q * 4) + quad[i]);
            }
        }

        mesh.SetAllVertices(vertices);
        mesh.SetAllIndices(indices);
    };

    /// <summary>
    /// Without an action it returns a panel that has settled in its starting state. With one, the
    /// action runs before the first pass, so the result owes nothing to earlier layouts and can
    /// serve as the reference.
    /// </summary>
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

    /// <summary>
    /// Counts the element itself and everything below it, including elements that are not
    /// displayed.
    /// </summary>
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
        // Comparing the counts first keeps the loop from running past the end of the actual
        // children, and makes a missing child fail clearly.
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
            // The start positions are compared as well as the counts, so copied commands must
            // point to the same places in the shared vertex and index data as in a fresh list.
            Assert.Equal((e.VertexStart, e.VertexCount, e.IndexStart, e.IndexCount), (a.VertexStart, a.VertexCount, a.IndexStart, a.IndexCount));
        }

        // Matching ranges alone would not show stale contents, so the data itself is compared too.
        Assert.Equal(expected.VertexData.ToArray(), actual.VertexData.ToArray());
        Assert.Equal(expected.IndexData.ToArray(), actual.IndexData.ToArray());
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
            FirstMesh = Element("first-mesh", "fixed");
            FirstMesh.GenerateVisualContent = Quads(1);
            VisualElement secondMesh = Element("second-mesh", "fixed");
            secondMesh.GenerateVisualContent = Quads(2);
            Hidden = Element("hidden", "bar").With(new Label("one"), new Label("two"));
            Hidden.Style.Display = DisplayStyle.None;
            Bar.With(Counter, box, new Label("right"));
            // The order matters: the bar comes first so that a change in its height moves what
            // follows, and the second mesh comes after the first so that growth of the first
            // shifts its data.
            Root.With(Bar, FirstMesh, Element("track").With(Fill), Gauge, Hidden, Element("rest", "bar").With(new Label("a"), new Label("b"), new Label("c"), secondMesh));
        }

        public VisualElement Root { get; }

        public VisualElement Bar { get; }

        public Label Counter { get; }

        public Label Boxed { get; }

        public VisualElement Fill { get; }

        public ProgressBar Gauge { get; }

        public VisualElement Hidden { get; }

        public VisualElement FirstMesh { get; }
    }
}
