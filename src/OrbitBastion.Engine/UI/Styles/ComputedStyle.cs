/*
 * Holds the resolved style of one element as plain fields that are refilled in place. Reset comes
 * first in a pass, because it overwrites every field with the initial or inherited value;
 * declarations then go on top through Apply and SetCustomProperty, and a later one for the same
 * property wins. The two comparison methods split a change into one that affects layout and one
 * that affects drawing alone, and CopyFrom takes over another style whole. Arrays and the
 * custom-property table are passed on by reference, so the code replaces them instead of editing
 * them, except for a table the style owns.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// Every style property of one element after the sheets, the inline style and inheritance were applied
/// (and, for the animated properties, where their transitions stand now).
/// </summary>
[SuppressMessage("Design", "CA1051", Justification = "Read by layout and drawing for every element every frame; fields keep those reads plain.")]
public sealed class ComputedStyle
{
    /// <summary>
    /// One empty table stands in for every style without custom properties, which saves an
    /// allocation per element. It must stay empty: an entry written here would appear in all styles
    /// that point to it. SetCustomProperty keeps to this by copying the table before its first
    /// write.
    /// </summary>
    private static readonly Dictionary<string, string> NoCustomProperties = new(StringComparer.Ordinal);

    /// <summary>
    /// Fields without an initializer start at the zero value of their type, which for this enum is
    /// Flex. Reset writes the same start values explicitly, so a change to an initial value has to
    /// be made in both places.
    /// </summary>
    public DisplayStyle Display;
    public Position Position;
    /// <summary>
    /// Auto stands for "no offset given" and differs from a zero length, which would be a real
    /// offset. LayoutEquals compares the offsets, so moving a box this way counts as a layout
    /// change, whereas Translate counts as paint.
    /// </summary>
    public Length Left = Length.Auto;
    public Length Top = Length.Auto;
    public Length Right = Length.Auto;
    public Length Bottom = Length.Auto;
    public Length Width = Length.Auto;
    public Length Height = Length.Auto;
    public Length MinWidth = Length.Auto;
    public Length MinHeight = Length.Auto;
    /// <summary>
    /// With Auto as the initial value a box has no upper limit; a zero length here would be a limit
    /// of nothing.
    /// </summary>
    public Length MaxWidth = Length.Auto;
    public Length MaxHeight = Length.Auto;
    public FlexDirection FlexDirection;
    public Wrap FlexWrap;
    public float FlexGrow;
    /// <summary>
    /// Starts at 1 and not at the zero of its type, so items give up room by default when their
    /// container is too small, as in CSS. FlexGrow starts at 0, so spare room is not taken unless a
    /// rule asks for it.
    /// </summary>
    public float FlexShrink = 1f;
    public Length FlexBasis = Length.Auto;

    /// <summary>
    /// Width over height that the box keeps when flexing squeezes its main size: the cross size gives up
    /// room to match (a round picture stays round on a short screen). 0 keeps no ratio.
    /// </summary>
    public float AspectRatio;
    public Justify JustifyContent;
    public Align AlignItems = Align.Stretch;
    /// <summary>
    /// Starts at Auto, the zero member, which leaves the choice to the parent's AlignItems.
    /// AlignItems itself starts at Stretch.
    /// </summary>
    public Align AlignSelf;
    /// <summary>
    /// Margins and padding hold the default Length of a new object until Reset gives them an
    /// explicit zero in pixels, so call Reset before reading a fresh style.
    /// </summary>
    public Length MarginLeft;
    public Length MarginTop;
    public Length MarginRight;
    public Length MarginBottom;
    public Length PaddingLeft;
    public Length PaddingTop;
    public Length PaddingRight;
    public Length PaddingBottom;
    /// <summary>
    /// Border widths are plain numbers, so unlike margins they cannot be Auto. They take up room in
    /// the box and are therefore compared by LayoutEquals, while the border's colour and radii are
    /// compared by PaintEquals.
    /// </summary>
    public float BorderLeftWidth;
    public float BorderTopWidth;
    public float BorderRightWidth;
    public float BorderBottomWidth;
    public UiColor BorderColor = UiColor.Clear;
    public float BorderTopLeftRadius;
    public float BorderTopRightRadius;
    public float BorderBottomRightRadius;
    public float BorderBottomLeftRadius;
    public UiColor BackgroundColor = UiColor.Clear;
    public string? BackgroundImage;
    public ScaleMode BackgroundScaleMode = ScaleMode.StretchToFill;
    public UiColor ImageTintColor = UiColor.White;
    /// <summary>
    /// Inherited: Reset takes it from the parent, and white is used only where there is no parent.
    /// The same goes for the font size, the two text alignments, white space, visibility and the
    /// custom properties; the other properties start afresh on each element.
    /// </summary>
    public UiColor Color = UiColor.White;
    public float FontSize = DefaultFontSize;
    public TextAlign TextAlign;
    public VerticalAlign VerticalAlign;
    public WhiteSpace WhiteSpace;
    /// <summary>
    /// Compared by PaintEquals and not by LayoutEquals, so a change here does not count as one that
    /// moves or sizes boxes.
    /// </summary>
    public Overflow Overflow;
    /// <summary>
    /// 1 is the neutral value. The zero of the type would make a fresh element fully transparent,
    /// just as a zero Scale would shrink it to nothing.
    /// </summary>
    public float Opacity = 1f;
    public Visibility Visibility;
    public Translate Translate = Translate.None;
    public Vector2 Scale = Vector2.One;
    public float Rotate;
    /// <summary>
    /// The four transition arrays are parallel: index i of each describes the same transition. They
    /// are null when nothing declares them. Neither comparison method looks at them, so two styles
    /// can be equal in layout and paint and still differ in their transitions.
    /// </summary>
    public string[]? TransitionProperty;
    public float[]? TransitionDuration;
    public float[]? TransitionDelay;
    /// <summary>
    /// Holds EasingMode members as floats, for example 0 for Ease and 3 for EaseOut, because the
    /// value travels in the same number array type as durations and delays.
    /// </summary>
    public float[]? TransitionTimingFunction;

    /// <summary>Custom properties ("--progress-color"), inherited; shared with the parent until an element sets its own.</summary>
    public Dictionary<string, string> CustomProperties = NoCustomProperties;

    /// <summary>
    /// Used for an element without a parent. Descendants get it by inheritance until a declaration
    /// sets another size, so changing it rescales all text that has no size of its own.
    /// </summary>
    public const float DefaultFontSize = 32f;

    /// <summary>True when the element owns its custom-property table (it set one of its own).</summary>
    internal bool OwnsCustomProperties;

    /// <summary>Resets to the initial values, taking the inherited ones from <paramref name="parent"/>.</summary>
    public void Reset(ComputedStyle? parent)
    {
        // These properties are not inherited, so the parent is ignored here. The object is reused
        // between passes, and a field left out of this list would keep the value of a rule that no
        // longer matches.
        Display = DisplayStyle.Flex;
        Position = Position.Relative;
        Left = Top = Right = Bottom = Length.Auto;
        Width = Height = MinWidth = MinHeight = MaxWidth = MaxHeight = Length.Auto;
        FlexDirection = FlexDirection.Column;
        FlexWrap = Wrap.NoWrap;
        FlexGrow = 0f;
        FlexShrink = 1f;
        FlexBasis = Length.Auto;
        AspectRatio = 0f;
        JustifyContent = Justify.FlexStart;
        AlignItems = Align.Stretch;
        AlignSelf = Align.Auto;
        // An explicit zero length and not Auto: in flex layout an auto margin would take up the
        // free space and push the box aside.
        MarginLeft = MarginTop = MarginRight = MarginBottom = Length.Px(0f);
        PaddingLeft = PaddingTop = PaddingRight = PaddingBottom = Length.Px(0f);
        BorderLeftWidth = BorderTopWidth = BorderRightWidth = BorderBottomWidth = 0f;
        BorderColor = UiColor.Clear;
        BorderTopLeftRadius = BorderTopRightRadius = BorderBottomRightRadius = BorderBottomLeftRadius = 0f;
        BackgroundColor = UiColor.Clear;
        BackgroundImage = null;
        BackgroundScaleMode = ScaleMode.StretchToFill;
        ImageTintColor = UiColor.White;
        Overflow = Overflow.Visible;
        Opacity = 1f;
        Translate = Translate.None;
        Scale = Vector2.One;
        Rotate = 0f;
        TransitionProperty = null;
        TransitionDuration = null;
        TransitionDelay = null;
        TransitionTimingFunction = null;
        // Has to be cleared together with the table below. If it stayed true from an earlier pass,
        // the next SetCustomProperty would write straight into the parent's table, or into the
        // shared empty one.
        OwnsCustomProperties = false;
        // A root has nothing to inherit from, so it gets fixed start values.
        if (parent is null)
        {
            Color = UiColor.White;
            FontSize = DefaultFontSize;
            TextAlign = TextAlign.Left;
            VerticalAlign = VerticalAlign.Top;
            WhiteSpace = WhiteSpace.Normal;
            Visibility = Visibility.Visible;
            CustomProperties = NoCustomProperties;
        }
        else
        {
            // The parent's values are read as they stand now, so the parent has to be resolved
            // before its children. With a parent at FontSize 40, the child starts at 40 and a
            // later declaration may still replace it.
            Color = parent.Color;
            FontSize = parent.FontSize;
            TextAlign = parent.TextAlign;
            VerticalAlign = parent.VerticalAlign;
            WhiteSpace = parent.WhiteSpace;
            Visibility = parent.Visibility;
            // Shares the parent's table without copying. An element that sets no custom property
            // of its own therefore costs no allocation.
            CustomProperties = parent.CustomProperties;
        }
    }

    /// <summary>Sets one custom property, copying the inherited table first.</summary>
    internal void SetCustomProperty(string name, string value)
    {
        // Copy on first write. If the parent has "--a" and this element sets "--b", the new table
        // holds both and the parent's still holds only "--a". Further calls in the same pass find
        // the flag set and write into the copy directly.
        if (!OwnsCustomProperties)
        {
            // The ordinal comparer is passed again because the copy constructor does not take it
            // over from the source; names stay case-sensitive.
            CustomProperties = new Dictionary<string, string>(CustomProperties, StringComparer.Ordinal);
            OwnsCustomProperties = true;
        }

        // The indexer overwrites an existing name, so a later declaration beats an earlier or
        // inherited one, where Add would throw.
        CustomProperties[name] = value;
    }

    /// <summary>Applies one parsed declaration.</summary>
    public void Apply(StyleProperty property, in StyleValue v)
    {
        // Each property reads just the one slot of the value that fits its type, so the value must
        // have been built for this property: a length stored for a keyword property would be
        // ignored and the keyword slot read instead. A property without a case leaves the style
        // unchanged. A new property needs a case here as well as lines in Reset, CopyFrom and one
        // of the comparisons.
        switch (property)
        {
            // Keywords are stored as the integer of the enum member, so 1 becomes
            // DisplayStyle.None. The cast does not check the range.
            case StyleProperty.Display: Display = (DisplayStyle)v.Keyword; break;
            case StyleProperty.Position: Position = (Position)v.Keyword; break;
            case StyleProperty.Left: Left = v.Length; break;
            case StyleProperty.Top: Top = v.Length; break;
            case StyleProperty.Right: Right = v.Length; break;
            case StyleProperty.Bottom: Bottom = v.Length; break;
            case StyleProperty.Width: Width = v.Length; break;
            case StyleProperty.Height: Height = v.Length; break;
            case StyleProperty.MinWidth: MinWidth = v.Length; break;
            case StyleProperty.MinHeight: MinHeight = v.Length; break;
            case StyleProperty.MaxWidth: MaxWidth = v.Length; break;
            case StyleProperty.MaxHeight: MaxHeight = v.Length; break;
            case StyleProperty.FlexDirection: FlexDirection = (FlexDirection)v.Keyword; break;
            case StyleProperty.FlexWrap: FlexWrap = (Wrap)v.Keyword; break;
            case StyleProperty.FlexGrow: FlexGrow = v.Number; break;
            case StyleProperty.FlexShrink: FlexShrink = v.Number; break;
            case StyleProperty.FlexBasis: FlexBasis = v.Length; break;
            case StyleProperty.AspectRatio: AspectRatio = v.Number; break;
            case StyleProperty.JustifyContent: JustifyContent = (Justify)v.Keyword; break;
            case StyleProperty.AlignItems: AlignItems = (Align)v.Keyword; break;
            case StyleProperty.AlignSelf: AlignSelf = (Align)v.Keyword; break;
            case StyleProperty.MarginLeft: MarginLeft = v.Length; break;
            case StyleProperty.MarginTop: MarginTop = v.Length; break;
            case StyleProperty.MarginRight: MarginRight = v.Length; break;
            case StyleProperty.MarginBottom: MarginBottom = v.Length; break;
            case StyleProperty.PaddingLeft: PaddingLeft = v.Length; break;
            case StyleProperty.PaddingTop: PaddingTop = v.Length; break;
            case StyleProperty.PaddingRight: PaddingRight = v.Length; break;
            case StyleProperty.PaddingBottom: PaddingBottom = v.Length; break;
            case StyleProperty.BorderLeftWidth: BorderLeftWidth = v.Number; break;
            case StyleProperty.BorderTopWidth: BorderTopWidth = v.Number; break;
            case StyleProperty.BorderRightWidth: BorderRightWidth = v.Number; break;
            case StyleProperty.BorderBottomWidth: BorderBottomWidth = v.Number; break;
            case StyleProperty.BorderColor: BorderColor = v.Color; break;
            case StyleProperty.BorderTopLeftRadius: BorderTopLeftRadius = v.Number; break;
            case StyleProperty.BorderTopRightRadius: BorderTopRightRadius = v.Number; break;
            case StyleProperty.BorderBottomRightRadius: BorderBottomRightRadius = v.Number; break;
            case StyleProperty.BorderBottomLeftRadius: BorderBottomLeftRadius = v.Number; break;
            case StyleProperty.BackgroundColor: BackgroundColor = v.Color; break;
            case StyleProperty.BackgroundImage: BackgroundImage = v.Text; break;
            case StyleProperty.BackgroundScaleMode: BackgroundScaleMode = (ScaleMode)v.Keyword; break;
            case StyleProperty.ImageTintColor: ImageTintColor = v.Color; break;
            case StyleProperty.Color: Color = v.Color; break;
            case StyleProperty.FontSize: FontSize = v.Number; break;
            case StyleProperty.TextAlign: TextAlign = (TextAlign)v.Keyword; break;
            case StyleProperty.VerticalAlign: VerticalAlign = (VerticalAlign)v.Keyword; break;
            case StyleProperty.WhiteSpace: WhiteSpace = (WhiteSpace)v.Keyword; break;
            case StyleProperty.Overflow: Overflow = (Overflow)v.Keyword; break;
            case StyleProperty.Opacity: Opacity = v.Number; break;
            case StyleProperty.Visibility: Visibility = (Visibility)v.Keyword; break;
            case StyleProperty.Translate: Translate = v.Translate; break;
            // The horizontal and vertical factors share the two-component slot.
            case StyleProperty.Scale: Scale = v.Pair; break;
            case StyleProperty.Rotate: Rotate = v.Number; break;
            // The array is taken over by reference, so elements matched by the same declaration
            // share it; do not change its items in place.
            case StyleProperty.TransitionProperty: TransitionProperty = v.Names; break;
            case StyleProperty.TransitionDuration: TransitionDuration = v.Numbers; break;
            case StyleProperty.TransitionDelay: TransitionDelay = v.Numbers; break;
            case StyleProperty.TransitionTimingFunction: TransitionTimingFunction = v.Numbers; break;
        }
    }

    /// <summary>Copies every value of <paramref name="other"/>.</summary>
    public void CopyFrom(ComputedStyle other)
    {
        Display = other.Display;
        Position = other.Position;
        Left = other.Left;
        Top = other.Top;
        Right = other.Right;
        Bottom = other.Bottom;
        Width = other.Width;
        Height = other.Height;
        MinWidth = other.MinWidth;
        MinHeight = other.MinHeight;
        MaxWidth = other.MaxWidth;
        MaxHeight = other.MaxHeight;
        FlexDirection = other.FlexDirection;
        FlexWrap = other.FlexWrap;
        FlexGrow = other.FlexGrow;
        FlexShrink = other.FlexShrink;
        FlexBasis = other.FlexBasis;
        AspectRatio = other.AspectRatio;
        JustifyContent = other.JustifyContent;
        AlignItems = other.AlignItems;
        AlignSelf = other.AlignSelf;
        MarginLeft = other.MarginLeft;
        MarginTop = other.MarginTop;
        MarginRight = other.MarginRight;
        MarginBottom = other.MarginBottom;
        PaddingLeft = other.PaddingLeft;
        PaddingTop = other.PaddingTop;
        PaddingRight = other.PaddingRight;
        PaddingBottom = other.PaddingBottom;
        BorderLeftWidth = other.BorderLeftWidth;
        BorderTopWidth = other.BorderTopWidth;
        BorderRightWidth = other.BorderRightWidth;
        BorderBottomWidth = other.BorderBottomWidth;
        // Covers the colours, radii, background, transform and visibility fields. The text
        // alignments, although compared as paint, are copied separately below.
        CopyPaintFrom(other);
        FontSize = other.FontSize;
        TextAlign = other.TextAlign;
        VerticalAlign = other.VerticalAlign;
        WhiteSpace = other.WhiteSpace;
        TransitionProperty = other.TransitionProperty;
        TransitionDuration = other.TransitionDuration;
        TransitionDelay = other.TransitionDelay;
        TransitionTimingFunction = other.TransitionTimingFunction;
        // Both styles now point to the same table.
        CustomProperties = other.CustomProperties;
        // Not copied from the source on purpose of sharing: with the flag cleared, this style
        // makes its own copy before its first write and leaves the source's table alone.
        OwnsCustomProperties = false;
    }

    /// <summary>True when every value that moves or sizes boxes (or text) is the same in both.</summary>
    public bool LayoutEquals(ComputedStyle o) =>
        Display == o.Display && Position == o.Position && Left == o.Left && Top == o.Top && Right == o.Right && Bottom == o.Bottom
        && Width == o.Width && Height == o.Height && MinWidth == o.MinWidth && MinHeight == o.MinHeight
        && MaxWidth == o.MaxWidth && MaxHeight == o.MaxHeight && FlexDirection == o.FlexDirection && FlexWrap == o.FlexWrap
        && FlexGrow == o.FlexGrow && FlexShrink == o.FlexShrink && FlexBasis == o.FlexBasis && AspectRatio == o.AspectRatio && JustifyContent == o.JustifyContent
        && AlignItems == o.AlignItems && AlignSelf == o.AlignSelf && MarginLeft == o.MarginLeft && MarginTop == o.MarginTop
        && MarginRight == o.MarginRight && MarginBottom == o.MarginBottom && PaddingLeft == o.PaddingLeft && PaddingTop == o.PaddingTop
        && PaddingRight == o.PaddingRight && PaddingBottom == o.PaddingBottom && BorderLeftWidth == o.BorderLeftWidth
        && BorderTopWidth == o.BorderTopWidth && BorderRightWidth == o.BorderRightWidth && BorderBottomWidth == o.BorderBottomWidth
        && FontSize == o.FontSize && WhiteSpace == o.WhiteSpace;

    /// <summary>True when everything drawn from the style is the same in both.</summary>
    public bool PaintEquals(ComputedStyle o) =>
        BorderColor == o.BorderColor && BorderTopLeftRadius == o.BorderTopLeftRadius && BorderTopRightRadius == o.BorderTopRightRadius
        && BorderBottomRightRadius == o.BorderBottomRightRadius && BorderBottomLeftRadius == o.BorderBottomLeftRadius
        && BackgroundColor == o.BackgroundColor && BackgroundImage == o.BackgroundImage && BackgroundScaleMode == o.BackgroundScaleMode
        && ImageTintColor == o.ImageTintColor && Color == o.Color && TextAlign == o.TextAlign && VerticalAlign == o.VerticalAlign
        && Overflow == o.Overflow && Opacity == o.Opacity && Visibility == o.Visibility && Translate == o.Translate
        && Scale == o.Scale && Rotate == o.Rotate;

    /// <summary>
    /// Copies only part of what PaintEquals compares: TextAlign and VerticalAlign are left to
    /// CopyFrom. Another caller that wants all paint values would have to copy those two as well.
    /// </summary>
    private void CopyPaintFrom(ComputedStyle other)
    {
        BorderColor = other.BorderColor;
        BorderTopLeftRadius = other.BorderTopLeftRadius;
        BorderTopRightRadius = other.BorderTopRightRadius;
        BorderBottomRightRadius = other.BorderBottomRightRadius;
        BorderBottomLeftRadius = other.BorderBottomLeftRadius;
        BackgroundColor = other.BackgroundColor;
        BackgroundImage = other.BackgroundImage;
        BackgroundScaleMode = other.BackgroundScaleMode;
        ImageTintColor = other.ImageTintColor;
        Color = other.Color;
        Overflow = other.Overflow;
        Opacity = other.Opacity;
        Visibility = other.Visibility;
        Translate = other.Translate;
        Scale = other.Scale;
        Rotate = other.Rotate;
    }
}
