/*
 * Lets a test state its sheet, tree and clicks in a few lines. Create does not update the panel,
 * so a test adds its elements and calls Update before it reads styles or layout.
 */
using System.Numerics;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Engine.Tests.UI;

/// <summary>A panel of 1000 × 1000 with the fixed-width measurer and helpers to build trees from text.</summary>
internal static class UiTestPanel
{
    public static Panel Create(string css = "", float width = 1000f, float height = 1000f)
    {
        var panel = new Panel(new FixedWidthTextMeasurer(), new Vector2(width, height));
        if (css.Length > 0)
        {
            panel.Root.AddStyleSheet(StyleSheet.Parse(css));
        }

        return panel;
    }

    public static VisualElement Element(string name, params string[] classes)
    {
        var element = new VisualElement { Name = name };
        foreach (string c in classes)
        {
            element.AddToClassList(c);
        }

        return element;
    }

    /// <summary>
    /// Returning the parent in its own type lets calls nest and lets the result be kept as that
    /// type.
    /// </summary>
    public static T With<T>(this T parent, params VisualElement[] children)
        where T : VisualElement
    {
        foreach (VisualElement child in children)
        {
            parent.Add(child);
        }

        return parent;
    }

    public static void Click(this Panel panel, Vector2 point)
    {
        // The Update between press and release gives the pressed state a pass of its own.
        panel.PointerDown(point);
        panel.Update(0f);
        panel.PointerUp(point);
        panel.Update(0f);
    }

    /// <summary>
    /// Needs an earlier Update, since the click point comes from the laid-out bounds.
    /// </summary>
    public static void Click(this Panel panel, VisualElement element) => panel.Click(element.WorldBound.Center);
}
