using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// The part of the view that an opaque box of a screen paints over (a full-screen slide inside its
/// frame): the world and the screens below it are not drawn there. The box is written into the depth
/// buffer before the passes draw, and what lies under it is drawn with a depth test that fails there,
/// so the software rasteriser shades only what shows around the box.
/// </summary>
internal sealed class OpaqueCover
{
    /// <summary>A box smaller than this share of the view saves too little to be worth the extra draw.</summary>
    public const float SmallestShare = 0.25f;

    /// <summary>What lies under the box fails this test inside it; elsewhere, and in targets without depth, it passes.</summary>
    public static readonly DepthStencilState Outside = new()
    {
        DepthBufferEnable = true,
        DepthBufferWriteEnable = false,
        DepthBufferFunction = CompareFunction.Less,
    };

    private static readonly DepthStencilState WriteBox = new()
    {
        DepthBufferEnable = true,
        DepthBufferWriteEnable = true,
        DepthBufferFunction = CompareFunction.Always,
    };

    private static readonly BlendState NoColour = new() { ColorWriteChannels = ColorWriteChannels.None };

    /// <summary>
    /// Finds the box of the frame's topmost screen and writes it into the depth buffer, which the frame's
    /// clear has just reset; sets what the passes draw under it.
    /// </summary>
    public static void Prepare(RenderFrame frame, UiSystem? ui)
    {
        frame.HiddenBelowDocument = -1;
        if (ui is null || frame.WorldCovered || frame.Device.PresentationParameters.DepthStencilFormat == DepthFormat.None)
        {
            return;
        }

        int document = ui.TopmostHidingDocument(out Engine.UI.Rect box);
        if (document < 0)
        {
            return;
        }

        // Only whole pixels inside the box: a pixel the box only partly paints still shows what is under it.
        float scale = ui.Documents[document].Panel.Scale;
        int left = Math.Max(0, (int)MathF.Ceiling(box.X * scale));
        int top = Math.Max(0, (int)MathF.Ceiling(box.Y * scale));
        int right = Math.Min(frame.Area.Width, (int)MathF.Floor(box.XMax * scale));
        int bottom = Math.Min(frame.Area.Height, (int)MathF.Floor(box.YMax * scale));
        if (right <= left || bottom <= top || (right - left) * (float)(bottom - top) < SmallestShare * frame.Area.Width * frame.Area.Height)
        {
            return;
        }

        frame.Flush();
        frame.Batch.Begin(SpriteSortMode.Deferred, NoColour, SamplerState.PointClamp, WriteBox, RasterizerState.CullNone);
        frame.Batch.Draw(frame.Textures.WhitePixel, new Rectangle(left, top, right - left, bottom - top), Color.White);
        frame.Batch.End();
        frame.HiddenBelowDocument = document;
    }
}
