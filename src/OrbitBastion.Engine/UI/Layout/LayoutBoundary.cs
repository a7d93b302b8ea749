namespace OrbitBastion.Engine.UI;

/// <summary>
/// Finds the box above a changed element that nothing below it can move or resize, so that a pass lays
/// out only that box's subtree (a progress bar's fill moving every frame leaves the screen around it alone).
/// </summary>
/// <remarks>
/// A box qualifies when its height is fixed in pixels and its width is fixed or stretched by a column
/// without wrapping (or, placed absolutely, fixed or pinned at both sides): then a change below it can
/// alter only its measured width. Every box above it must be placed the same way, so that a measured
/// width reaches no size or place up to the root; the measured heights stay as they are, since the
/// columns they come through only add them up.
/// </remarks>
internal static class LayoutBoundary
{
    /// <summary>The lowest such box strictly above <paramref name="changed"/>, or null when the whole path must be laid out.</summary>
    public static VisualElement? Above(VisualElement changed)
    {
        VisualElement? boundary = null;
        for (VisualElement? box = changed.Parent; box is not null; box = box.Parent)
        {
            ComputedStyle style = box.ResolvedStyle;
            if (style.Display == DisplayStyle.None || float.IsNaN(box.LaidOutSize.X))
            {
                return null;
            }

            if (box.Parent is null)
            {
                return ReferenceEquals(box.Panel?.Root, box) ? boundary : null;
            }

            bool placedWithoutContent = WidthPlacedWithoutContent(box, style);
            bool fixedHeight = style.Height.Unit == LengthUnit.Pixel;
            if (boundary is not null && !placedWithoutContent)
            {
                boundary = null;
            }

            if (boundary is null && placedWithoutContent && fixedHeight)
            {
                boundary = box;
            }
        }

        return null;
    }

    private static bool WidthPlacedWithoutContent(VisualElement box, ComputedStyle style)
    {
        bool definite = style.Width.Unit is LengthUnit.Pixel or LengthUnit.Percent;
        if (style.Position == Position.Absolute)
        {
            return definite || (!style.Left.IsAuto && !style.Right.IsAuto);
        }

        ComputedStyle parent = box.Parent!.ResolvedStyle;
        if (!IsColumn(parent) || parent.FlexWrap != Wrap.NoWrap)
        {
            return false;
        }

        Align align = style.AlignSelf == Align.Auto ? parent.AlignItems : style.AlignSelf;
        return definite || align is Align.Stretch or Align.Auto;
    }

    private static bool IsColumn(ComputedStyle style) => style.FlexDirection is FlexDirection.Column or FlexDirection.ColumnReverse;
}
