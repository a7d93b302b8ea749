/*
 * Widens the margins of marked elements so that they stay inside the device's safe area. Each
 * geometry change of the document root runs Apply, which turns the four insets from screen pixels
 * into panel units and hands them to Grow side by side. Grow writes a margin only when the inset
 * exceeds the present one, so margins from the style sheet serve as minimums.
 */
using System.Numerics;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Game.UI;

/// <summary>Keeps "safe-area" elements clear of notches and bars: margins from the device's safe area, never shrinking.</summary>
public sealed class SafeAreaMargin : Component
{
    public const string SafeAreaClass = "safe-area";
    public const string SafeAreaBottomClass = "safe-area-bottom";

    /// <summary>The sides of an element.</summary>
    public enum Margin
    {
        Left = 0,
        Top = 1,
        Right = 2,
        Bottom = 3,
    }

    private VisualElement? _root;

    protected override void OnEnable()
    {
        _root = SceneObject.GetRequiredComponent<UIDocument>().RootVisualElement;
        _root.RegisterCallback<GeometryChangedEvent>(OnGeometryChanged);
    }

    /// <summary>
    /// Before the first OnEnable there is no root, hence the null check.
    /// </summary>
    protected override void OnDisable() => _root?.UnregisterCallback<GeometryChangedEvent>(OnGeometryChanged);

    private void OnGeometryChanged(GeometryChangedEvent evt)
    {
        try
        {
            Apply();
        }
        catch (InvalidCastException)
        {
            // The margins wait for the next geometry change rather than stop this one.
        }
    }

    private void Apply()
    {
        // Without a panel there is no scale to convert pixels with, so nothing is changed until a
        // later geometry change.
        if (_root?.Panel is not { } panel)
        {
            return;
        }

        // With a screen of 1080 by 2400 and an area of (0, 100, 1080, 2240), the top edge lies
        // 2300 above the bottom, which gives a top inset of 100; the bottom inset is 2400 - 2340 =
        // 60, and left and right are 0.
        Vector2 screen = Engine.Platform.ScreenSize;
        Vector4 area = Engine.Platform.SafeArea; // x, y, width, height from the top left
        float leftInset = area.X;
        float topEdgeFromBottom = screen.Y - area.Y;
        float rightEdge = area.X + area.Z;
        float bottomInset = screen.Y - (area.Y + area.W);

        // The safe area has its origin bottom left: (left inset, screen height − its top edge) gives left and top.
        Vector2 leftTop = panel.ScreenToPanel(new Vector2(leftInset, screen.Y - topEdgeFromBottom));
        // Not a corner point but a pair of distances, from the right and from the bottom edge,
        // converted together.
        Vector2 rightBottom = panel.ScreenToPanel(new Vector2(screen.X - rightEdge, bottomInset));
        foreach (VisualElement element in _root.Query(className: SafeAreaClass))
        {
            Grow(element, Margin.Top, leftTop.Y);
            Grow(element, Margin.Left, leftTop.X);
            Grow(element, Margin.Right, rightBottom.X);
            Grow(element, Margin.Bottom, rightBottom.Y);
        }

        // These elements get the side and bottom margins, but their top margin is left alone.
        foreach (VisualElement element in _root.Query(className: SafeAreaBottomClass))
        {
            Grow(element, Margin.Left, leftTop.X);
            Grow(element, Margin.Right, rightBottom.X);
            Grow(element, Margin.Bottom, rightBottom.Y);
        }
    }

    private static void Grow(VisualElement element, Margin side, float value)
    {
        ComputedStyle s = element.ResolvedStyle;
        float current = side switch
        {
            Margin.Left => s.MarginLeft.Value,
            Margin.Top => s.MarginTop.Value,
            Margin.Right => s.MarginRight.Value,
            _ => s.MarginBottom.Value,
        };
        // Equality returns too. Setting a margin can itself change the geometry and bring Apply
        // back, and this check ends that round once the margin has reached the inset.
        if (value <= current)
        {
            return;
        }

        switch (side)
        {
            case Margin.Left:
                element.Style.MarginLeft = value;
                break;
            case Margin.Top:
                element.Style.MarginTop = value;
                break;
            case Margin.Right:
                element.Style.MarginRight = value;
                break;
            default:
                element.Style.MarginBottom = value;
                break;
        }
    }
}
