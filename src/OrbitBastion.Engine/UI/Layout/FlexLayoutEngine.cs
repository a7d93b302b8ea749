/*
 * Turns resolved styles into rectangles, each relative to its parent's top left corner, walking
 * from the root or a boundary down. A container's pass collects its in-flow children, breaks them
 * into lines, settles main sizes, then cross sizes, then positions, and finally descends into the
 * children. Sizes that no style gives come from a separate recursive measurement, which reads the
 * tree without placing anything and keeps its results on the elements. NaN stands for "not given"
 * throughout, so limits and sizes are tested with IsNaN before use. The item buffers, the nesting
 * depth, the measurer and the list of placed elements are shared by the whole run.
 */
using System.Numerics;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// Flexbox layout of a panel's tree: direction, grow, shrink, basis, wrap, justify, align (items and
/// self), margins, padding, borders, min/max sizes, absolute positions, pixels and percentages.
/// Sizes flow top-down; an automatic size is measured from the content (text, images, children).
/// </summary>
internal sealed class FlexLayoutEngine
{
    /// <summary>
    /// One buffer per nesting depth: a container still reads its items while its children are laid
    /// out, so each level below needs its own.
    /// </summary>
    private readonly List<FlexItem[]> _itemPool = [];
    /// <summary>
    /// Refilled by every run, so a caller must read it before starting the next one.
    /// </summary>
    private readonly List<VisualElement> _placed = [];
    /// <summary>
    /// Set at the start of both entry points, because measuring reads it deep inside the recursion.
    /// </summary>
    private ITextMeasurer _measurer = null!;
    /// <summary>
    /// Index into the item pool of the container being laid out; it goes up before descending and
    /// back down afterwards.
    /// </summary>
    private int _depth;

    /// <summary>The elements the last pass gave a rectangle, parents before their children; the rest kept theirs.</summary>
    public IReadOnlyList<VisualElement> Placed => _placed;

    /// <summary>Elements whose children were laid out, over all passes (tests read it).</summary>
    public long LaidOutCount { get; private set; }

    /// <summary>
    /// Lays out <paramref name="root"/> to fill <paramref name="size"/>. An element whose size stayed and
    /// below which nothing changed keeps the layout of its subtree.
    /// </summary>
    public void Run(VisualElement root, Vector2 size, ITextMeasurer measurer)
    {
        _measurer = measurer;
        _depth = 0;
        _placed.Clear();
        _placed.Add(root);
        // The rectangle has to be set before the descent, which compares its size with the one
        // laid out last time.
        root.Layout = new Rect(0f, 0f, size.X, size.Y);
        LayoutIfNeeded(root);
    }

    /// <summary>Lays out what changed below <paramref name="boundary"/>, which keeps its rectangle.</summary>
    public void RunBelow(VisualElement boundary, ITextMeasurer measurer)
    {
        _measurer = measurer;
        _depth = 0;
        _placed.Clear();
        // The boundary itself is not added to the placed list, since its rectangle does not change
        // here.
        LayoutIfNeeded(boundary);
    }

    /// <summary>
    /// Expects the element's rectangle to be set already. Position plays no part in the test:
    /// children are placed relative to their parent, so an element that merely moved keeps its
    /// subtree.
    /// </summary>
    private void LayoutIfNeeded(VisualElement element)
    {
        var laidOut = new Vector2(element.Layout.Width, element.Layout.Height);
        if (element.LayoutDirty || element.ChildLayoutDirty || laidOut != element.LaidOutSize)
        {
            LaidOutCount++;
            LayoutChildren(element);
            // Remembers the size this layout was made for, which lets the next pass skip the
            // subtree when the size and both flags are unchanged.
            element.LaidOutSize = laidOut;
        }

        // Cleared even when nothing was laid out; at this point the subtree matches the element's
        // size.
        element.LayoutDirty = false;
        element.ChildLayoutDirty = false;
    }

    // One container's pass: its items, their lines, each line's sizes and positions, then the children
    // below them and the absolute children last.
    private void LayoutChildren(VisualElement parent)
    {
        // Reads the parent's rectangle, so the parent must have been placed first.
        var box = new FlexBox(parent);
        IReadOnlyList<VisualElement> children = parent.Hierarchy;
        if (children.Count == 0)
        {
            return;
        }

        FlexItem[] items = RentItems(children.Count);
        // Raised after renting, so containers below take the next buffer and leave these items
        // intact for the loops that follow.
        _depth++;
        int count = CollectItems(children, in box, items);
        int lineCount = BreakIntoLines(items, count, in box);
        LayOutLines(items, count, lineCount, in box);
        // Turns main and cross values back into x and y. The offsets of padding and border are
        // added here because item positions are relative to the content box; a negative size
        // becomes zero.
        for (int i = 0; i < count; i++)
        {
            ref FlexItem item = ref items[i];
            float x = box.Row ? item.MainPos : item.CrossPos;
            float y = box.Row ? item.CrossPos : item.MainPos;
            float cw = box.Row ? item.Main : item.Cross;
            float ch = box.Row ? item.Cross : item.Main;
            item.Element.Layout = new Rect(box.PadLeft + x, box.PadTop + y, MathF.Max(0f, cw), MathF.Max(0f, ch));
            _placed.Add(item.Element);
        }

        // A second loop, so that all siblings have their rectangles, and their places in the list,
        // before any of their descendants.
        for (int i = 0; i < count; i++)
        {
            LayoutIfNeeded(items[i].Element);
        }

        // The items are finished with, so the absolute children below may reuse this depth's
        // buffer for their own containers.
        _depth--;
        for (int c = 0; c < children.Count; c++)
        {
            VisualElement child = children[c];
            ComputedStyle cs = child.ResolvedStyle;
            if (cs.Display != DisplayStyle.None && cs.Position == Position.Absolute)
            {
                LayoutAbsolute(child, box.Width, box.Height, box.PadLeft, box.PadTop, box.PadRight, box.PadBottom);
            }
        }
    }

    // The children in the flow, with their margins, limits, alignment and hypothetical main size.
    private int CollectItems(IReadOnlyList<VisualElement> children, in FlexBox box, FlexItem[] items)
    {
        // Skips hidden and absolute children, so the returned count can be smaller than the number
        // of children; the items keep the children's order.
        bool row = box.Row;
        int count = 0;
        for (int c = 0; c < children.Count; c++)
        {
            VisualElement child = children[c];
            ComputedStyle cs = child.ResolvedStyle;
            if (cs.Display == DisplayStyle.None || cs.Position == Position.Absolute)
            {
                continue;
            }

            ref FlexItem item = ref items[count++];
            // The buffer is reused between containers, so leftovers from an earlier one must be
            // wiped.
            item = default;
            item.Element = child;
            // Percentages of all four margins refer to the content width, even the top and bottom
            // ones: 10% in a box 200 wide and 50 high is 20 on each side.
            float ml = cs.MarginLeft.Resolve(box.ContentWidth).OrZero();
            float mr = cs.MarginRight.Resolve(box.ContentWidth).OrZero();
            float mt = cs.MarginTop.Resolve(box.ContentWidth).OrZero();
            float mb = cs.MarginBottom.Resolve(box.ContentWidth).OrZero();
            item.MarginMainStart = row ? ml : mt;
            item.MarginMainEnd = row ? mr : mb;
            item.MarginCrossStart = row ? mt : ml;
            item.MarginCrossEnd = row ? mb : mr;
            item.MinMain = (row ? cs.MinWidth : cs.MinHeight).Resolve(box.MainSpace);
            item.MaxMain = (row ? cs.MaxWidth : cs.MaxHeight).Resolve(box.MainSpace);
            item.MinCross = (row ? cs.MinHeight : cs.MinWidth).Resolve(box.CrossSpace);
            item.MaxCross = (row ? cs.MaxHeight : cs.MaxWidth).Resolve(box.CrossSpace);
            item.Grow = cs.FlexGrow;
            item.Shrink = cs.FlexShrink;
            item.AspectRatio = cs.AspectRatio;
            // The child's own alignment wins over the container's; when both are automatic the
            // child stretches.
            Align align = cs.AlignSelf == Align.Auto ? box.Style.AlignItems : cs.AlignSelf;
            item.Align = align == Align.Auto ? Align.Stretch : align;
            // An automatic size stays NaN through the clamp, and that NaN is what allows
            // stretching two lines below.
            float fixedCross = Clamp((row ? cs.Height : cs.Width).Resolve(box.CrossSpace), item.MinCross, item.MaxCross);
            item.FixedCross = fixedCross;
            item.Stretch = item.Align == Align.Stretch && float.IsNaN(fixedCross);

            // The width a column child will have decides how its text wraps, so settle it first.
            float knownWidth = row ? float.NaN
                : !float.IsNaN(fixedCross) ? fixedCross
                : item.Stretch && !float.IsNaN(box.CrossSpace) ? Clamp(box.CrossSpace - ml - mr, item.MinCross, item.MaxCross) : float.NaN;
            // An upper limit for text rather than a fixed width: a column child that does not
            // stretch may be narrower than this. Row children are first measured without a limit,
            // at their natural width.
            float widthHint = row ? float.NaN : !float.IsNaN(knownWidth) ? knownWidth : box.CrossSpace - ml - mr;

            // The main size comes from the flex basis, else from the width or height, else from
            // measuring the content.
            float basis = cs.FlexBasis.Resolve(box.MainSpace);
            if (float.IsNaN(basis))
            {
                basis = (row ? cs.Width : cs.Height).Resolve(box.MainSpace);
            }

            if (float.IsNaN(basis))
            {
                Vector2 measured = Measure(child, box.ContentWidth, box.ContentHeight, widthHint, knownWidth);
                basis = row ? measured.X : measured.Y;
            }

            // The unclamped basis is kept beside the clamped size: line breaking uses the clamped
            // one, while sharing free space starts from the basis.
            item.Basis = basis;
            item.Main = Clamp(basis, item.MinMain, item.MaxMain);
        }

        return count;
    }

    // Numbers each item's line; without wrapping, or without a definite main size, all share one.
    private static int BreakIntoLines(FlexItem[] items, int count, in FlexBox box)
    {
        // Works on the clamped sizes before growing or shrinking. With 100 available, items of 60,
        // 50 and 40 give two lines: 60 + 50 is too wide, so 50 starts the second, where 40 still
        // fits. An item wider than the container gets a line of its own, and the small tolerance
        // keeps rounding from breaking a line that fits exactly.
        bool wrap = box.Style.FlexWrap == Wrap.Wrap && !float.IsNaN(box.MainSpace);
        int lineCount = 0;
        float used = 0f;
        for (int i = 0; i < count; i++)
        {
            float outer = items[i].Main + items[i].MarginMainStart + items[i].MarginMainEnd;
            if (wrap && i > 0 && used + outer > box.MainSpace + 0.001f && items[i - 1].Line == lineCount)
            {
                lineCount++;
                used = 0f;
            }

            items[i].Line = lineCount;
            used += outer;
        }

        return count == 0 ? 0 : lineCount + 1;
    }

    // Line by line: flexible main sizes, cross sizes, cross alignment, then main positions.
    private void LayOutLines(FlexItem[] items, int count, int lineCount, in FlexBox box)
    {
        // Sum of the cross sizes of the lines before, where the next line begins.
        float crossCursor = 0f;
        int first = 0;
        for (int line = 0; line < lineCount; line++)
        {
            // Line numbers rise along the array, so a line is one unbroken run of items from first
            // up to, but not including, end.
            int end = first;
            while (end < count && items[end].Line == line)
            {
                end++;
            }

            // The order matters: a row item's height depends on its final width, stretching needs
            // the cross size of the whole line, and placing needs the final main sizes.
            ResolveFlexibleLengths(items, first, end, box.MainSpace);
            float lineCross = SizeCrossAxis(items, first, end, lineCount, in box);
            AlignCrossAxis(items, first, end, lineCross, crossCursor, box.Row);
            PlaceOnMainAxis(items, first, end, box.MainSpace, box.Style.JustifyContent, box.Reverse);
            crossCursor += lineCross;
            first = end;
        }
    }

    // Each item's cross size (fixed, stretched to a single column's width, or measured); the line's cross size.
    private float SizeCrossAxis(FlexItem[] items, int first, int end, int lineCount, in FlexBox box)
    {
        // Stretched row items are measured too, since their content helps decide how high a line
        // is when there are several.
        bool row = box.Row;
        float lineCross = 0f;
        for (int i = first; i < end; i++)
        {
            ref FlexItem item = ref items[i];
            if (!float.IsNaN(item.FixedCross))
            {
                item.Cross = item.FixedCross;
            }
            else if (item.Stretch && !row && !float.IsNaN(box.CrossSpace) && lineCount == 1)
            {
                // Needs no measuring, as the only column fills the content width less the item's
                // margins.
                item.Cross = box.CrossSpace - item.MarginCrossStart - item.MarginCrossEnd;
            }
            else
            {
                // The main size is passed as a known size, so text in a row item wraps at the
                // width it received by growing or shrinking, not at its natural width.
                Vector2 measured = row
                    ? Measure(item.Element, box.ContentWidth, box.ContentHeight, item.Main, item.Main, float.NaN)
                    : Measure(item.Element, box.ContentWidth, box.ContentHeight, box.CrossSpace - item.MarginCrossStart - item.MarginCrossEnd, float.NaN, item.Main);
                item.Cross = row ? measured.Y : measured.X;
            }

            item.Cross = Clamp(item.Cross, item.MinCross, item.MaxCross);
            // Margins count towards the line, so the line is as large as its largest item with
            // margins.
            lineCross = MathF.Max(lineCross, item.Cross + item.MarginCrossStart + item.MarginCrossEnd);
        }

        // A single line fills the container's cross size.
        return lineCount == 1 && !float.IsNaN(box.CrossSpace) ? box.CrossSpace : lineCross;
    }

    // Stretches what stretches to the line, then places each item across it by its alignment.
    private static void AlignCrossAxis(FlexItem[] items, int first, int end, float lineCross, float crossCursor, bool row)
    {
        for (int i = first; i < end; i++)
        {
            ref FlexItem item = ref items[i];
            if (item.Stretch)
            {
                // Limits apply again after stretching, so an item with a maximum can stay smaller
                // than its line.
                item.Cross = Clamp(MathF.Max(0f, lineCross - item.MarginCrossStart - item.MarginCrossEnd), item.MinCross, item.MaxCross);
            }

            if (item.AspectRatio > 0f)
            {
                // A box that keeps its proportions narrows across when its main size was squeezed, never widens.
                float kept = row ? item.Main / item.AspectRatio : item.Main * item.AspectRatio;
                // With a ratio of 2, a row item 100 wide is at most 50 high: a height of 80
                // becomes 50, one of 30 stays. A minimum of 60 would win and give 60.
                item.Cross = MathF.Max(MathF.Min(item.Cross, kept), float.IsNaN(item.MinCross) ? 0f : item.MinCross);
            }

            // Negative when the item is larger than its line; centring then lets it stick out
            // equally on both sides, and end alignment lets it stick out at the start.
            float free = lineCross - item.Cross - item.MarginCrossStart - item.MarginCrossEnd;
            item.CrossPos = crossCursor + item.MarginCrossStart + item.Align switch
            {
                Align.Center => free * 0.5f,
                Align.FlexEnd => free,
                _ => 0f,
            };
        }
    }

    /// <summary>
    /// Takes the parent's border-box size and its combined padding and border widths, and places
    /// the child without touching its siblings.
    /// </summary>
    private void LayoutAbsolute(VisualElement child, float w, float h, float padLeft, float padTop, float padRight, float padBottom)
    {
        ComputedStyle cs = child.ResolvedStyle;
        // Absolute children sit in the parent's padding box.
        float boxX = padLeft - (child.Parent!.ResolvedStyle.PaddingLeft.Resolve(w).OrZero());
        // Taking the padding away again leaves the border width. A parent 200 wide with padding 10
        // and border 2 on each side gives a box that starts at 2 and is 196 wide.
        float boxY = padTop - (child.Parent.ResolvedStyle.PaddingTop.Resolve(w).OrZero());
        float boxW = w - boxX - (padRight - child.Parent.ResolvedStyle.PaddingRight.Resolve(w).OrZero());
        float boxH = h - boxY - (padBottom - child.Parent.ResolvedStyle.PaddingBottom.Resolve(w).OrZero());
        float left = cs.Left.Resolve(boxW);
        float right = cs.Right.Resolve(boxW);
        float top = cs.Top.Resolve(boxH);
        float bottom = cs.Bottom.Resolve(boxH);
        float ml = cs.MarginLeft.Resolve(boxW).OrZero();
        float mr = cs.MarginRight.Resolve(boxW).OrZero();
        float mt = cs.MarginTop.Resolve(boxW).OrZero();
        float mb = cs.MarginBottom.Resolve(boxW).OrZero();
        float width = cs.Width.Resolve(boxW);
        float height = cs.Height.Resolve(boxH);
        if (float.IsNaN(width) && !float.IsNaN(left) && !float.IsNaN(right))
        {
            // Opposite insets define the size when none is given: 196 wide with left 10 and right
            // 20 and no margins gives 166.
            width = boxW - left - right - ml - mr;
        }

        if (float.IsNaN(height) && !float.IsNaN(top) && !float.IsNaN(bottom))
        {
            height = boxH - top - bottom - mt - mb;
        }

        if (float.IsNaN(width) || float.IsNaN(height))
        {
            // Measures just the missing axis; a size that is already known is handed in, so text
            // wraps at the real width.
            Vector2 measured = Measure(child, boxW, boxH, float.IsNaN(width) ? boxW : width, width, height);
            width = float.IsNaN(width) ? measured.X : width;
            height = float.IsNaN(height) ? measured.Y : height;
        }

        // Must come before the position: a child anchored to the right or bottom is placed by its
        // final size.
        width = Clamp(width, cs.MinWidth.Resolve(boxW), cs.MaxWidth.Resolve(boxW));
        height = Clamp(height, cs.MinHeight.Resolve(boxH), cs.MaxHeight.Resolve(boxH));
        // Left wins over right, and top over bottom, when both are set. With neither, the child
        // sits at the start of the box, moved by its margin.
        float x = !float.IsNaN(left) ? left + ml : !float.IsNaN(right) ? boxW - right - mr - width : ml;
        float y = !float.IsNaN(top) ? top + mt : !float.IsNaN(bottom) ? boxH - bottom - mb - height : mt;
        child.Layout = new Rect(boxX + x, boxY + y, MathF.Max(0f, width), MathF.Max(0f, height));
        _placed.Add(child);
        LayoutIfNeeded(child);
    }

    // Shares the free space by grow or shrink factors; an item clamped by its min or max size is frozen
    // and the rest is shared again among the others.
    private static void ResolveFlexibleLengths(FlexItem[] items, int first, int end, float mainSpace)
    {
        // Without a definite main size there is no free space to share, so the items keep their
        // clamped basis.
        if (float.IsNaN(mainSpace))
        {
            return;
        }

        float hypothetical = 0f;
        for (int i = first; i < end; i++)
        {
            hypothetical += items[i].Main + items[i].MarginMainStart + items[i].MarginMainEnd;
        }

        // Decided once from the clamped sizes and kept for all rounds, so one line never mixes
        // growing and shrinking.
        bool growing = hypothetical < mainSpace;
        for (int i = first; i < end; i++)
        {
            ref FlexItem item = ref items[i];
            // Items that cannot flex in this direction are frozen from the start and keep their
            // clamped size.
            item.Frozen = growing ? item.Grow <= 0f : item.Shrink <= 0f || item.Basis <= 0f;
        }

        // Two items of basis 100 in a space of 300 with grow 1 and 3 get 125 and 175. If the
        // second has a maximum of 150, it is frozen there, and the next round gives the remaining
        // 50 to the first, which ends at 150. A round that does not return freezes at least one
        // item, so the number of items bounds the loop.
        for (int round = 0; round <= end - first; round++)
        {
            float used = 0f;
            float factors = 0f;
            for (int i = first; i < end; i++)
            {
                ref FlexItem item = ref items[i];
                // Frozen items count with their final size, the others with their basis, because
                // each round shares the space afresh.
                used += (item.Frozen ? item.Main : item.Basis) + item.MarginMainStart + item.MarginMainEnd;
                if (!item.Frozen)
                {
                    // Shrinking is weighted by the basis, so large items give up more than small
                    // ones with the same factor.
                    factors += growing ? item.Grow : item.Shrink * item.Basis;
                }
            }

            // Nothing is left that can flex; returning here also avoids dividing by zero.
            if (factors <= 0f)
            {
                return;
            }

            float free = mainSpace - used;
            float violation = 0f;
            for (int i = first; i < end; i++)
            {
                ref FlexItem item = ref items[i];
                if (item.Frozen)
                {
                    continue;
                }

                float share = (growing ? item.Grow : item.Shrink * item.Basis) / factors;
                float target = MathF.Max(0f, item.Basis + (free * share));
                item.Main = Clamp(target, item.MinMain, item.MaxMain);
                // The net amount the limits added (positive) or took away (negative); its sign
                // chooses which clamped items to freeze.
                violation += item.Main - target;
            }

            if (MathF.Abs(violation) < 0.001f)
            {
                return;
            }

            for (int i = first; i < end; i++)
            {
                ref FlexItem item = ref items[i];
                float target = item.Main;
                // Freezes items at their minimum when the limits added too much, or at their
                // maximum when they took too much. Those on the other side may still change in the
                // next round.
                if (!item.Frozen && ((violation > 0f && !float.IsNaN(item.MinMain) && target <= item.MinMain)
                    || (violation < 0f && !float.IsNaN(item.MaxMain) && target >= item.MaxMain)))
                {
                    item.Frozen = true;
                }
            }
        }
    }

    /// <summary>
    /// Runs after the main sizes are final, and uses what space they leave for the justification.
    /// </summary>
    private static void PlaceOnMainAxis(FlexItem[] items, int first, int end, float mainSpace, Justify justify, bool reverse)
    {
        int n = end - first;
        float used = 0f;
        for (int i = first; i < end; i++)
        {
            used += items[i].Main + items[i].MarginMainStart + items[i].MarginMainEnd;
        }

        float free = float.IsNaN(mainSpace) ? 0f : mainSpace - used;
        float start = 0f;
        float gap = 0f;
        if (free > 0f)
        {
            // With 60 free and three items, between gives gaps of 30, around gives gaps of 20 with
            // 10 at each end, and evenly gives 15 everywhere.
            switch (justify)
            {
                case Justify.Center:
                    start = free * 0.5f;
                    break;
                case Justify.FlexEnd:
                    start = free;
                    break;
                case Justify.SpaceBetween:
                    // A single item has no gap to fill, and the test avoids a division by zero.
                    gap = n > 1 ? free / (n - 1) : 0f;
                    break;
                case Justify.SpaceAround:
                    gap = free / n;
                    start = gap * 0.5f;
                    break;
                case Justify.SpaceEvenly:
                    gap = free / (n + 1);
                    start = gap;
                    break;
            }
        }
        else if (justify == Justify.Center)
        {
            // Free space is zero or negative here, so an overfull line sticks out equally at both
            // ends; the spacing modes fall back to the start instead.
            start = free * 0.5f;
        }
        else if (justify == Justify.FlexEnd)
        {
            start = free;
        }

        float extent = float.IsNaN(mainSpace) ? used : mainSpace;
        float cursor = start;
        for (int i = first; i < end; i++)
        {
            ref FlexItem item = ref items[i];
            cursor += item.MarginMainStart;
            // A reversed direction mirrors the position inside the extent: at cursor 10 in 100, an
            // item of 30 lands at 60.
            item.MainPos = reverse ? extent - cursor - item.Main : cursor;
            cursor += item.Main + item.MarginMainEnd + gap;
        }
    }

    /// <summary>
    /// The border-box size <paramref name="element"/> wants inside a parent content box of
    /// <paramref name="parentW"/> × <paramref name="parentH"/>; <paramref name="availableWidth"/> limits
    /// how wide wrapping text may grow. Given sizes (<paramref name="knownW"/>, <paramref name="knownH"/>) are kept.
    /// </summary>
    private Vector2 Measure(VisualElement element, float parentW, float parentH, float availableWidth, float knownW = float.NaN, float knownH = float.NaN)
    {
        // A known size overrides the style, and limits resolve against the parent's content box.
        // The element's own rectangle is neither read nor changed.
        ComputedStyle s = element.ResolvedStyle;
        float minW = s.MinWidth.Resolve(parentW);
        float maxW = s.MaxWidth.Resolve(parentW);
        // The width the box ends up with is the one its text wraps at: a limited width is limited here,
        // before the children are measured, or a wrapping label is measured a line short.
        float w = !float.IsNaN(knownW) ? knownW : Clamp(s.Width.Resolve(parentW), minW, maxW);
        float h = !float.IsNaN(knownH) ? knownH : s.Height.Resolve(parentH);
        // The negated comparison is also true when the available width is NaN, so a maximum width
        // limits text that otherwise had no limit.
        if (float.IsNaN(w) && !float.IsNaN(maxW) && !(availableWidth <= maxW))
        {
            availableWidth = maxW;
        }

        // Vertical padding in percent also refers to the parent's width, as it does when the
        // children are placed.
        float padH = s.PaddingLeft.Resolve(parentW).OrZero() + s.PaddingRight.Resolve(parentW).OrZero() + s.BorderLeftWidth + s.BorderRightWidth;
        float padV = s.PaddingTop.Resolve(parentW).OrZero() + s.PaddingBottom.Resolve(parentW).OrZero() + s.BorderTopWidth + s.BorderBottomWidth;
        if (!float.IsNaN(w) && !float.IsNaN(h))
        {
            return new Vector2(w, h);
        }

        // The lookup takes the same inputs, in the same order, as the store at the end; the two
        // must be changed together, with every input that affects the result.
        if (element.MeasureCacheValid(availableWidth, w, h, parentW, parentH, out Vector2 cached))
        {
            return cached;
        }

        // Content is measured inside padding and borders; NaN lets it take its natural width.
        float innerAvailable = !float.IsNaN(w) ? w - padH : float.IsNaN(availableWidth) ? float.NaN : availableWidth - padH;
        Vector2 content = element.MeasureContent(_measurer, innerAvailable);
        // NaN on either axis means the element has no measurable content of its own, so its
        // children decide the size.
        if (float.IsNaN(content.X) || float.IsNaN(content.Y))
        {
            content = MeasureChildren(element, float.IsNaN(w) ? float.NaN : w - padH, float.IsNaN(h) ? float.NaN : h - padV, innerAvailable);
        }

        // Padding and borders are added just to measured axes, since a known size is already a
        // border-box size.
        float resultW = !float.IsNaN(w) ? w : content.X + padH;
        float resultH = !float.IsNaN(h) ? h : content.Y + padV;
        resultW = Clamp(resultW, minW, maxW);
        resultH = Clamp(resultH, s.MinHeight.Resolve(parentH), s.MaxHeight.Resolve(parentH));
        var result = new Vector2(resultW, resultH);
        element.StoreMeasure(availableWidth, w, h, parentW, parentH, result);
        return result;
    }

    private Vector2 MeasureChildren(VisualElement element, float contentW, float contentH, float availableWidth)
    {
        // Returns the content size without padding. It must skip the same children and break lines
        // by the same rule as the layout pass, or a container is given room for a different number
        // of lines than it gets.
        ComputedStyle s = element.ResolvedStyle;
        bool row = s.FlexDirection is FlexDirection.Row or FlexDirection.RowReverse;
        // A wrapping row is as tall as its lines at the width it will get, not as one long line.
        float lineLimit = !float.IsNaN(contentW) ? contentW : availableWidth;
        bool wrap = row && s.FlexWrap == Wrap.Wrap && !float.IsNaN(lineLimit);
        float main = 0f;
        float cross = 0f;
        float lineMain = 0f;
        float lineCross = 0f;
        IReadOnlyList<VisualElement> children = element.Hierarchy;
        for (int c = 0; c < children.Count; c++)
        {
            VisualElement child = children[c];
            ComputedStyle cs = child.ResolvedStyle;
            if (cs.Display == DisplayStyle.None || cs.Position == Position.Absolute)
            {
                continue;
            }

            float ml = cs.MarginLeft.Resolve(contentW).OrZero() + cs.MarginRight.Resolve(contentW).OrZero();
            float mv = cs.MarginTop.Resolve(contentW).OrZero() + cs.MarginBottom.Resolve(contentW).OrZero();
            Vector2 size = Measure(child, contentW, contentH, row ? float.NaN : (float.IsNaN(availableWidth) ? float.NaN : availableWidth - ml));
            if (row)
            {
                // The first child of a line never causes a break, so an oversized one stays alone
                // on its line instead of leaving an empty one before it.
                if (wrap && lineMain > 0f && lineMain + size.X + ml > lineLimit + 0.001f)
                {
                    main = MathF.Max(main, lineMain);
                    cross += lineCross;
                    lineMain = 0f;
                    lineCross = 0f;
                }

                lineMain += size.X + ml;
                lineCross = MathF.Max(lineCross, size.Y + mv);
            }
            else
            {
                // A column adds up the heights and takes the widest child.
                main += size.Y + mv;
                cross = MathF.Max(cross, size.X + ml);
            }
        }

        if (row)
        {
            // The last line has not been added yet, as the loop closes a line when the next one
            // starts.
            main = MathF.Max(main, lineMain);
            cross += lineCross;
            if (!wrap && !float.IsNaN(lineLimit) && MathF.Abs(lineMain - lineLimit) > 0.001f)
            {
                // The row will grow or shrink its children to its width; wrapping text in them is as
                // tall as it will be at the width it gets there, not at its natural one.
                cross = MeasureRowAtWidth(children, contentW, contentH, lineLimit, lineMain, cross);
            }
        }

        // Main and cross are swapped back into width and height for a column.
        return row ? new Vector2(main, cross) : new Vector2(cross, main);
    }

    /// <summary>
    /// Predicts the height of an unwrapped row by sharing the difference in width once. Children
    /// 200 and 100 wide with equal shrink factors in a limit of 150 become 100 and 50, and the
    /// tallest at those widths counts.
    /// </summary>
    private float MeasureRowAtWidth(IReadOnlyList<VisualElement> children, float contentW, float contentH, float limit, float natural, float naturalCross)
    {
        bool growing = natural < limit;
        float factors = 0f;
        for (int c = 0; c < children.Count; c++)
        {
            ComputedStyle cs = children[c].ResolvedStyle;
            if (cs.Display != DisplayStyle.None && cs.Position != Position.Absolute)
            {
                factors += growing ? cs.FlexGrow : cs.FlexShrink * Measure(children[c], contentW, contentH, float.NaN).X;
            }
        }

        // No child can flex, so the height found at natural widths stands.
        if (factors <= 0f)
        {
            return naturalCross;
        }

        float free = limit - natural;
        float cross = 0f;
        for (int c = 0; c < children.Count; c++)
        {
            VisualElement child = children[c];
            ComputedStyle cs = child.ResolvedStyle;
            if (cs.Display == DisplayStyle.None || cs.Position == Position.Absolute)
            {
                continue;
            }

            float mv = cs.MarginTop.Resolve(contentW).OrZero() + cs.MarginBottom.Resolve(contentW).OrZero();
            Vector2 size = Measure(child, contentW, contentH, float.NaN);
            float share = growing ? cs.FlexGrow / factors : cs.FlexShrink * size.X / factors;
            // A child without a share keeps its natural width, so its first measurement is already
            // right.
            if (share > 0f)
            {
                float width = Clamp(MathF.Max(0f, size.X + (free * share)), cs.MinWidth.Resolve(contentW), cs.MaxWidth.Resolve(contentW));
                size = Measure(child, contentW, contentH, width, width);
            }

            cross = MathF.Max(cross, size.Y + mv);
        }

        return cross;
    }

    /// <summary>
    /// Must be called before the depth is raised. The array may be longer than asked for and hold
    /// old items, so callers go by their own count.
    /// </summary>
    private FlexItem[] RentItems(int count)
    {
        while (_itemPool.Count <= _depth)
        {
            _itemPool.Add(new FlexItem[8]);
        }

        if (_itemPool[_depth].Length < count)
        {
            // Old contents are dropped, not copied, since the caller fills the array anew. It at
            // least doubles: from 8, a need of 9 gives 16 and a need of 20 gives 20.
            _itemPool[_depth] = new FlexItem[Math.Max(count, _itemPool[_depth].Length * 2)];
        }

        return _itemPool[_depth];
    }

    /// <summary>
    /// A NaN limit does not apply, and a NaN value comes back as NaN. The minimum is tested last
    /// and so beats a smaller maximum: 100 with minimum 80 and maximum 60 gives 80.
    /// </summary>
    private static float Clamp(float value, float min, float max)
    {
        if (!float.IsNaN(max) && value > max)
        {
            value = max;
        }

        if (!float.IsNaN(min) && value < min)
        {
            value = min;
        }

        return value;
    }

    /// <summary>A container as its children see it: its size, padding and borders, and its axes.</summary>
    private readonly struct FlexBox
    {
        public FlexBox(VisualElement parent)
        {
            ComputedStyle ps = parent.ResolvedStyle;
            Style = ps;
            Width = parent.Layout.Width;
            Height = parent.Layout.Height;
            // Includes the border as well as the padding, like the other three sides, so it is the
            // offset of the content box.
            PadLeft = ps.PaddingLeft.Resolve(Width).OrZero() + ps.BorderLeftWidth;
            PadTop = ps.PaddingTop.Resolve(Width).OrZero() + ps.BorderTopWidth;
            PadRight = ps.PaddingRight.Resolve(Width).OrZero() + ps.BorderRightWidth;
            PadBottom = ps.PaddingBottom.Resolve(Width).OrZero() + ps.BorderBottomWidth;
            // Padding and borders larger than the box leave no content space rather than a
            // negative one.
            ContentWidth = MathF.Max(0f, Width - PadLeft - PadRight);
            ContentHeight = MathF.Max(0f, Height - PadTop - PadBottom);
            Row = ps.FlexDirection is FlexDirection.Row or FlexDirection.RowReverse;
            Reverse = ps.FlexDirection is FlexDirection.RowReverse or FlexDirection.ColumnReverse;
            // The main axis is horizontal for a row: a box 200 wide with padding 10 and border 1
            // on each side has a main space of 178.
            MainSpace = Row ? ContentWidth : ContentHeight;
            CrossSpace = Row ? ContentHeight : ContentWidth;
        }

        public ComputedStyle Style { get; }

        public float Width { get; }

        public float Height { get; }

        public float PadLeft { get; }

        public float PadTop { get; }

        public float PadRight { get; }

        public float PadBottom { get; }

        public float ContentWidth { get; }

        public float ContentHeight { get; }

        public bool Row { get; }

        public bool Reverse { get; }

        public float MainSpace { get; }

        public float CrossSpace { get; }
    }

    /// <summary>
    /// A mutable struct changed in place through ref locals into the buffer; writes to a copy would
    /// be lost.
    /// </summary>
    private struct FlexItem
    {
        public VisualElement Element;
        public float MarginMainStart;
        public float MarginMainEnd;
        public float MarginCrossStart;
        public float MarginCrossEnd;
        /// <summary>
        /// The four limits are NaN when the style sets none.
        /// </summary>
        public float MinMain;
        public float MaxMain;
        public float MinCross;
        public float MaxCross;
        public float Grow;
        public float Shrink;
        public float AspectRatio;
        public float Basis;
        /// <summary>
        /// Starts as the clamped basis and is overwritten when the line grows or shrinks.
        /// </summary>
        public float Main;
        public float Cross;
        /// <summary>
        /// The size the style gives across the line, already clamped, or NaN when it must be
        /// stretched or measured.
        /// </summary>
        public float FixedCross;
        /// <summary>
        /// Both positions are relative to the container's content box and already include the
        /// item's start margin.
        /// </summary>
        public float MainPos;
        public float CrossPos;
        public Align Align;
        public bool Stretch;
        /// <summary>
        /// Has meaning just while one line's flexible lengths are being resolved.
        /// </summary>
        public bool Frozen;
        public int Line;
    }
}
