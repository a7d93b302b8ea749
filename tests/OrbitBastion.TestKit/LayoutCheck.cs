using System.Globalization;
using System.Numerics;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.TestKit;

/// <summary>
/// What a player would find wrong with the screens as they stand: a button or a text that spills out of
/// its box or off the screen, a text wider or taller than its element, a button another element covers,
/// a square picture squeezed out of shape.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Panel units a box may stick out (rounding of borders and fractional layouts).</summary>
    public const float Slack = 1.5f;

    /// <summary>Every fault on the shown documents, one line each, naming the element by its path.</summary>
    public static List<string> Faults(UiSystem ui)
    {
        var faults = new List<string>();
        Vector2 view = ui.PanelSize;
        var screen = new Rect(0f, 0f, view.X, view.Y);
        IReadOnlyList<UIDocument> documents = ui.Documents;
        for (int d = 0; d < documents.Count; d++)
        {
            Walk(documents[d].Panel.Root, screen, screen, inScroll: false, documents, faults);
        }

        return faults;
    }

    private static void Walk(VisualElement element, Rect screen, Rect visible, bool inScroll, IReadOnlyList<UIDocument> documents, List<string> faults)
    {
        ComputedStyle s = element.ResolvedStyle;
        if (s.Display == DisplayStyle.None || s.Visibility == Visibility.Hidden || s.Opacity <= 0.01f)
        {
            return;
        }

        Rect box = element.WorldBound;
        bool sized = box.Width > 0.5f && box.Height > 0.5f;
        bool text = element is TextElement t && t.Text.Length > 0;
        if (sized && (element is Button || text))
        {
            if (element.Parent is { } parent && parent.Panel is not null && parent != parent.Panel.Root && !Inside(box, parent.WorldBound))
            {
                faults.Add($"{Path(element)} {Describe(box)} spills out of its parent {Describe(parent.WorldBound)}");
            }

            if (!inScroll && !Inside(box, screen))
            {
                faults.Add($"{Path(element)} {Describe(box)} leaves the screen {Describe(screen)}");
            }
        }

        // A box made square (an icon, a round button) and drawn with unequal sides is a squeezed picture;
        // one that draws nothing of its own (a frame around a fitted image) only moves its contents.
        bool drawsItself = s.BackgroundColor.A > 0.01f || s.BorderLeftWidth > 0f
            || (s.BackgroundImage is not null && s.BackgroundScaleMode == ScaleMode.StretchToFill);
        if (sized && drawsItself && s.Width.Unit == LengthUnit.Pixel && s.Width == s.Height && MathF.Abs(box.Width - box.Height) > Slack)
        {
            faults.Add($"{Path(element)} {Describe(box)} is made {s.Width.Value:F0} square and drawn squeezed");
        }

        if (element is TextElement label && label.Text.Length > 0 && sized)
        {
            Rect content = label.ContentRect;
            if (label.TextLayout.Width > content.Width + Slack || label.TextLayout.Height > content.Height + Slack)
            {
                faults.Add($"{Path(element)} text \"{Short(label.Text)}\" {label.TextLayout.Width:F0}×{label.TextLayout.Height:F0} overflows its box {content.Width:F0}×{content.Height:F0}");
            }
        }

        if (element is Button button && sized && button.EnabledInHierarchy)
        {
            Rect shown = Rect.Intersect(box, visible);
            if (shown.Width > 1f && shown.Height > 1f && Covering(button, shown.Center, documents) is { } cover)
            {
                faults.Add($"{Path(element)} is covered by {Path(cover)}");
            }
        }

        bool scroll = inScroll || element is ScrollView;
        Rect clip = element is ScrollView || s.Overflow == Overflow.Hidden ? Rect.Intersect(visible, box) : visible;
        foreach (VisualElement child in element.Hierarchy)
        {
            Walk(child, screen, clip, scroll, documents, faults);
        }
    }

    // What a press at the button's visible centre reaches instead of the button, or null when it reaches the
    // button. A whole-screen layer laid over the button (a modal, the result panel, the battle's card shop)
    // hides it on purpose: only what covers it within its own layer is a fault.
    private static VisualElement? Covering(Button button, Vector2 point, IReadOnlyList<UIDocument> documents)
    {
        for (int d = documents.Count - 1; d >= 0; d--)
        {
            VisualElement? picked = documents[d].Panel.Pick(point);
            if (picked is null)
            {
                continue;
            }

            if (button.Contains(picked))
            {
                return null;
            }

            for (VisualElement? e = picked; e is not null && !e.Contains(button); e = e.Parent)
            {
                if (CoversScreen(e, documents[d].Panel))
                {
                    return null;
                }
            }

            return picked;
        }

        return null;
    }

    private static bool CoversScreen(VisualElement element, Panel panel)
    {
        Rect b = element.WorldBound;
        return b.X <= 0.5f && b.Y <= 0.5f && b.XMax >= panel.Size.X - 0.5f && b.YMax >= panel.Size.Y - 0.5f;
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.XMax <= outer.XMax + Slack && inner.YMax <= outer.YMax + Slack;

    private static string Path(VisualElement element)
    {
        var parts = new List<string>();
        for (VisualElement? e = element; e is not null && parts.Count < 4; e = e.Parent)
        {
            string name = !string.IsNullOrEmpty(e.Name) ? "#" + e.Name : e.GetClasses() is { Count: > 0 } c ? "." + c[0] : e.GetType().Name;
            parts.Insert(0, name);
        }

        return string.Join(" > ", parts);
    }

    private static string Describe(Rect r) => string.Create(CultureInfo.InvariantCulture, $"[{r.X:F0},{r.Y:F0} {r.Width:F0}×{r.Height:F0}]");

    private static string Short(string text) => text.Length <= 24 ? text.Replace('\n', ' ') : text[..24].Replace('\n', ' ') + "…";
}
