/*
 * Writes a panel's draw commands in tree order, parents before children, so later commands paint
 * over earlier ones. Build starts at the root; Visit either copies an element's commands from the
 * previous list or has VisitUncached place it, draw its box and go on to its children. Opacity,
 * clip and scroll pass down in a DrawState, transforms as a matrix. Each element keeps its ranges
 * and the conditions it was drawn under in its DrawCache, which ties a build to the one just
 * before it.
 */
using System.Numerics;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// Walks a panel's tree once: places each element (layout, translate, scale, rotate, scroll offsets),
/// notes its world bounds and clip, and writes what it draws to the draw list.
/// </summary>
internal sealed class DrawListBuilder
{
    /// <summary>
    /// One context serves all elements; Begin points it at the next one, so a callback should use
    /// it only while it runs.
    /// </summary>
    private readonly MeshGenerationContext _meshContext = new();

    /// <summary>Subtrees copied from the last list rather than walked, so far (tests read it).</summary>
    public long CopiedCount { get; private set; }

    public void Build(Panel panel, UiDrawList list)
    {
        list.BeginRebuild();
        var state = new DrawState(1f, new Rect(0f, 0f, panel.Size.X, panel.Size.Y), Vector2.Zero);
        Visit(panel.Root, Matrix3x2.Identity, state, panel.Size, list, panel);
    }

    /// <summary>
    /// Decides between copying and walking. The conditions compared are the inputs that come from
    /// outside the subtree; changes inside it have to arrive through the two dirty flags.
    /// </summary>
    private void Visit(VisualElement element, Matrix3x2 parentWorld, DrawState state, Vector2 parentSize, UiDrawList list, Panel panel)
    {
        // Taken by reference so that the writes below land in the element, not in a copy of the
        // struct.
        ref DrawCache cache = ref element.Drawn;
        // The ranges only fit the list built just before. An element last drawn in version 7,
        // skipped in 8 under a hidden parent and shown again in 9 fails the test, as 7 is not 8,
        // and is walked. The check above 0 keeps a never-drawn element from matching when the list
        // is at version 1.
        if (cache.Version > 0 && cache.Version == list.Version - 1 && !element.RepaintDirty && !element.ChildRepaintDirty
            && cache.ParentWorld == parentWorld && cache.State == state && cache.Layout == element.Layout && cache.ParentSize == parentSize)
        {
            // World bounds and clips inside the subtree need no refresh, since everything they
            // derive from is unchanged.
            CopiedCount++;
            list.CopyFromPrevious(ref cache);
            return;
        }

        // Starts are taken before the walk and ends after it, so the ranges also hold the children
        // and the clip commands. An element that draws nothing gets empty ranges and is cached
        // like any other.
        cache.CommandStart = list.Count;
        cache.VertexStart = list.VertexCount;
        cache.IndexStart = list.IndexCount;
        VisitUncached(element, parentWorld, state, list, panel);
        cache.CommandEnd = list.Count;
        cache.VertexEnd = list.VertexCount;
        cache.IndexEnd = list.IndexCount;
        cache.Version = list.Version;
        cache.ParentWorld = parentWorld;
        cache.State = state;
        cache.Layout = element.Layout;
        cache.ParentSize = parentSize;
        element.RepaintDirty = false;
        element.ChildRepaintDirty = false;
    }

    private void VisitUncached(VisualElement element, Matrix3x2 parentWorld, DrawState state, UiDrawList list, Panel panel)
    {
        ComputedStyle s = element.ResolvedStyle;
        // Leaves before placing anything: the children are not visited, and the element's world
        // bounds and clip keep their earlier values.
        if (s.Display == DisplayStyle.None)
        {
            return;
        }

        Rect layout = element.Layout;
        Matrix3x2 local = LocalTransform(s, layout, state.ParentScroll);
        // Vectors are rows here, so the left matrix applies first: the element's own placement,
        // then its parent's.
        Matrix3x2 world = local * parentWorld;
        element.WorldTransform = world;
        element.WorldBound = Bounds(world, layout.Width, layout.Height);
        // This is the clip inherited from the ancestors; the element's own overflow narrows it
        // only for its children.
        element.ClipRect = state.Clip;

        float opacity = state.Opacity * s.Opacity;
        // Opacity multiplies down the tree, 0.5 inside 0.5 giving 0.25. An invisible element skips
        // only its own box; its children are still visited and may be visible themselves.
        bool drawsSelf = s.Visibility == Visibility.Visible && opacity > 0f;
        if (drawsSelf)
        {
            DrawBox(element, s, world, opacity, list, panel);
        }

        if (element.Hierarchy.Count == 0)
        {
            return;
        }

        bool clips = s.Overflow == Overflow.Hidden;
        Rect clip = state.Clip;
        if (clips)
        {
            // Clips are upright rectangles in panel space, so a rotated element clips to its
            // bounding box. The element's own box was drawn before the push, which keeps its
            // border out of this clip.
            clip = Rect.Intersect(state.Clip, Bounds(world, element.PaddingRect));
            ref UiDrawCommand push = ref list.Add(UiDrawKind.PushClip);
            push.Rect = clip;
        }

        // The offset reaches direct children only, as each level makes its own state. Being part
        // of the state, a changed offset also stops those children from being copied.
        var childState = new DrawState(opacity, clip, element.ChildrenOffset);
        var size = new Vector2(layout.Width, layout.Height);
        IReadOnlyList<VisualElement> children = element.Hierarchy;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], world, childState, size, list, panel);
        }

        // Must mirror the push above; leaving between the two would let the clip run on into later
        // siblings.
        if (clips)
        {
            list.Add(UiDrawKind.PopClip);
        }
    }

    /// <summary>
    /// The order of the steps is the paint order: background, background image, picture, border,
    /// text, then custom content on top.
    /// </summary>
    private void DrawBox(VisualElement element, ComputedStyle s, Matrix3x2 world, float opacity, UiDrawList list, Panel panel)
    {
        var box = new Rect(0f, 0f, element.Layout.Width, element.Layout.Height);
        var radii = new Vector4(s.BorderTopLeftRadius, s.BorderTopRightRadius, s.BorderBottomRightRadius, s.BorderBottomLeftRadius);
        if (s.BackgroundColor.A > 0f)
        {
            ref UiDrawCommand bg = ref list.Add(UiDrawKind.Background);
            bg.Transform = world;
            bg.Rect = box;
            bg.Color = s.BackgroundColor.WithAlpha(s.BackgroundColor.A * opacity);
            bg.Radii = radii;
        }

        if (s.BackgroundImage is { } image)
        {
            AddImage(list, world, box, image, s.BackgroundScaleMode, s.ImageTintColor, opacity, panel);
        }

        if (element is Image picture && picture.ImagePath is { } path)
        {
            AddImage(list, world, element.ContentRect, path, picture.ScaleMode, picture.TintColor, opacity, panel);
        }

        var borders = new Vector4(s.BorderLeftWidth, s.BorderTopWidth, s.BorderRightWidth, s.BorderBottomWidth);
        if (s.BorderColor.A > 0f && borders != Vector4.Zero)
        {
            ref UiDrawCommand border = ref list.Add(UiDrawKind.Border);
            border.Transform = world;
            border.Rect = box;
            border.Color = s.BorderColor.WithAlpha(s.BorderColor.A * opacity);
            border.Radii = radii;
            border.BorderWidths = borders;
        }

        if (element is TextElement text && text.Text.Length > 0 && s.Color.A > 0f)
        {
            AddText(list, world, text, s, opacity, panel);
        }

        if (element.GenerateVisualContent is { } generate)
        {
            _meshContext.Begin(list, element, new DrawState(opacity, element.ClipRect, Vector2.Zero));
            generate(_meshContext);
        }
    }

    private static void AddText(UiDrawList list, Matrix3x2 world, TextElement element, ComputedStyle s, float opacity, Panel panel)
    {
        Rect content = element.ContentRect;
        TextLayout layout = element.TextLayout;
        // Text taller than its box gets a negative offset: in the middle case, 140 in a height of
        // 100 starts 20 above the box and ends 20 below.
        float y = s.VerticalAlign switch
        {
            VerticalAlign.Middle => content.Y + ((content.Height - layout.Height) * 0.5f),
            VerticalAlign.Bottom => content.YMax - layout.Height,
            _ => content.Y,
        };
        UiColor color = s.Color.WithAlpha(s.Color.A * opacity);
        IReadOnlyList<TextLine> lines = layout.Lines;
        IReadOnlyList<TextSegment> segments = layout.Segments;
        int next = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            TextLine line = lines[i];
            float x = s.TextAlign switch
            {
                TextAlign.Center => content.X + ((content.Width - line.Width) * 0.5f),
                TextAlign.Right => content.XMax - line.Width,
                _ => content.X,
            };
            for (; next < segments.Count && segments[next].Line == i; next++)
            {
                TextSegment segment = segments[next];
                var box = new Rect(x + segment.X, y + segment.Y, segment.Width, segment.Sprite is null ? line.Height : segment.FontSize);
                // A sprite whose path cannot be found leaves its space empty, because segment
                // positions are already fixed by the text layout.
                if (segment.Sprite is { } sprite)
                {
                    // A sprite keeps its own colours; only the element's opacity reaches it.
                    if (panel.InlineSprites?.Invoke(sprite) is { } path)
                    {
                        AddImage(list, world, box, path, ScaleMode.ScaleToFit, new UiColor(1f, 1f, 1f, 1f), opacity, panel);
                    }

                    continue;
                }

                ref UiDrawCommand command = ref list.Add(UiDrawKind.Text);
                command.Transform = world;
                command.Rect = box;
                command.Color = color;
                // Each command refers to the whole text with a start and length, so no substring
                // is made per segment.
                command.Text = layout.DisplayText;
                command.TextStart = segment.Start;
                command.TextLength = segment.Length;
                command.FontSize = segment.FontSize;
            }

            y += line.Height;
        }
    }

    private static void AddImage(UiDrawList list, Matrix3x2 world, Rect box, string path, ScaleMode mode, UiColor tint, float opacity, Panel panel)
    {
        Vector2 size = panel.ImageSizes?.Invoke(path) ?? Vector2.Zero;
        Rect dest = box;
        var source = new Rect(0f, 0f, 1f, 1f);
        // With an unknown image size or an empty box there is no ratio to compute, and the whole
        // image is stretched over the box.
        if (size.X > 0f && size.Y > 0f && box.Width > 0f && box.Height > 0f)
        {
            float imageAspect = size.X / size.Y;
            float boxAspect = box.Width / box.Height;
            if (mode == ScaleMode.ScaleToFit)
            {
                // Shrinks the target and centres it: a 200 by 100 image in a 100 by 100 box
                // becomes 100 by 50, moved down by 25.
                dest = imageAspect > boxAspect
                    ? new Rect(box.X, box.Y + ((box.Height - (box.Width / imageAspect)) * 0.5f), box.Width, box.Width / imageAspect)
                    : new Rect(box.X + ((box.Width - (box.Height * imageAspect)) * 0.5f), box.Y, box.Height * imageAspect, box.Height);
            }
            else if (mode == ScaleMode.ScaleAndCrop)
            {
                // Keeps the target and trims the source, in shares of the image: the same image
                // and box take the middle half, from 0.25 with width 0.5.
                source = imageAspect > boxAspect
                    ? new Rect((1f - (boxAspect / imageAspect)) * 0.5f, 0f, boxAspect / imageAspect, 1f)
                    : new Rect(0f, (1f - (imageAspect / boxAspect)) * 0.5f, 1f, imageAspect / boxAspect);
            }
        }

        ref UiDrawCommand command = ref list.Add(UiDrawKind.Image);
        command.Transform = world;
        command.Rect = dest;
        command.SourceRect = source;
        command.ImagePath = path;
        command.Color = tint.WithAlpha(tint.A * opacity);
    }

    private static Matrix3x2 LocalTransform(ComputedStyle s, Rect layout, Vector2 parentScroll)
    {
        float tx = s.Translate.X.Resolve(layout.Width);
        float ty = s.Translate.Y.Resolve(layout.Height);
        // A length that resolves to no number counts as no shift; otherwise it would spoil the
        // transform of the whole subtree.
        tx = float.IsNaN(tx) ? 0f : tx;
        ty = float.IsNaN(ty) ? 0f : ty;
        var offset = Matrix3x2.CreateTranslation(layout.X + tx - parentScroll.X, layout.Y + ty - parentScroll.Y);
        if (s.Scale == Vector2.One && s.Rotate == 0f)
        {
            return offset;
        }

        var origin = new Vector2(layout.Width * 0.5f, layout.Height * 0.5f);
        // Scale and rotation, given in degrees, turn around the centre, hence the move there and
        // back. At scale 2 the top left corner of a 100 by 40 element goes from (0, 0) to (-50,
        // -20) before the offset.
        return Matrix3x2.CreateTranslation(-origin)
            * Matrix3x2.CreateScale(s.Scale)
            * Matrix3x2.CreateRotation(s.Rotate * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(origin)
            * offset;
    }

    private static Rect Bounds(Matrix3x2 world, float width, float height) => Bounds(world, new Rect(0f, 0f, width, height));

    /// <summary>
    /// All four corners count, since rotation can make any of them the outermost: 100 by 40 turned
    /// by 90 degrees has bounds of 40 by 100.
    /// </summary>
    private static Rect Bounds(Matrix3x2 world, Rect local)
    {
        Vector2 a = Vector2.Transform(new Vector2(local.X, local.Y), world);
        Vector2 b = Vector2.Transform(new Vector2(local.XMax, local.Y), world);
        Vector2 c = Vector2.Transform(new Vector2(local.X, local.YMax), world);
        Vector2 d = Vector2.Transform(new Vector2(local.XMax, local.YMax), world);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>What a subtree inherits while it is drawn.</summary>
    internal readonly record struct DrawState(float Opacity, Rect Clip, Vector2 ParentScroll);
}
