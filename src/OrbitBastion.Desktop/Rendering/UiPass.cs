using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// Draws the shown UI documents over the world, lowest sort order first, each from its panel's draw list
/// scaled from the reference resolution to the play area.
/// </summary>
public sealed class UiPass : IRenderPass, IDisposable
{
    public const string PassName = "UI";

    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private static readonly RasterizerState Unclipped = new() { CullMode = CullMode.None };

    private readonly Dictionary<Panel, UiGeometry> _geometry = [];
    private readonly HashSet<Panel> _shown = [];
    private readonly List<Panel> _gone = [];
    private BasicEffect? _effect;

    public string Name => PassName;

    /// <summary>
    /// Makes the effect and draws one empty triangle with it, so that GL has built its program before the
    /// first frame needs it (a software GL compiles it on first use). Nothing shows: the frame clears first.
    /// </summary>
    public void Prepare(GraphicsDevice device)
    {
        BasicEffect effect = Effect(device);
        using var texture = new Texture2D(device, 1, 1);
        texture.SetData([Color.Transparent]);
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        device.RasterizerState = Unclipped;
        effect.Texture = texture;
        effect.CurrentTechnique.Passes[0].Apply();
        VertexPositionColorTexture[] corner = [default, default, default];
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, corner, 0, corner.Length, [0, 1, 2], 0, 1);
    }

    public void Draw(RenderFrame frame)
    {
        frame.Flush();
        GraphicsDevice device = frame.Device;
        BasicEffect effect = Effect(device);
        var area = new Rectangle(frame.Area.X, frame.Area.Y, frame.Area.Width, frame.Area.Height);
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0f, area.Width, area.Height, 0f, 0f, 1f);
        device.BlendState = BlendState.AlphaBlend;
        device.SamplerStates[0] = SamplerState.LinearClamp;

        _shown.Clear();
        IReadOnlyList<UIDocument> documents = frame.Engine.UI.Documents;
        for (int i = 0; i < documents.Count; i++)
        {
            Panel panel = documents[i].Panel;
            _shown.Add(panel);
            // Documents under one that covers the view cannot be seen; their geometry waits.
            if (i < frame.FirstShownDocument)
            {
                continue;
            }

            if (!_geometry.TryGetValue(panel, out UiGeometry? geometry))
            {
                geometry = new UiGeometry(device);
                _geometry.Add(panel, geometry);
            }

            geometry.Update(panel.DrawList, panel.Scale, area, frame.Textures, frame.Fonts);
            // Documents below one with an opaque box are left undrawn inside it.
            device.DepthStencilState = i < frame.HiddenBelowDocument ? OpaqueCover.Outside : DepthStencilState.None;
            Submit(device, effect, geometry, area);
        }

        device.DepthStencilState = DepthStencilState.None;

        // A scissor left on the last clip would cut the next frame's world and unclipped UI to it.
        device.RasterizerState = Unclipped;
        device.ScissorRectangle = area;
        ForgetClosedPanels();
    }

    public void Dispose() => _effect?.Dispose();

    private BasicEffect Effect(GraphicsDevice device) =>
        _effect ??= new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false };

    private static void Submit(GraphicsDevice device, BasicEffect effect, UiGeometry geometry, Rectangle area)
    {
        foreach (UiBatch batch in geometry.Batches)
        {
            if (batch.Clip is { } clip)
            {
                Rectangle visible = Rectangle.Intersect(clip, area);
                if (visible.Width <= 0 || visible.Height <= 0)
                {
                    continue;
                }

                device.RasterizerState = Clipped;
                device.ScissorRectangle = visible;
            }
            else
            {
                device.RasterizerState = Unclipped;
            }

            effect.Texture = batch.Texture;
            effect.CurrentTechnique.Passes[0].Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, geometry.Vertices, 0, geometry.VertexCount, geometry.Indices, batch.IndexStart, batch.IndexCount / 3);
        }
    }

    private void ForgetClosedPanels()
    {
        if (_geometry.Count == _shown.Count)
        {
            return;
        }

        _gone.Clear();
        foreach (Panel panel in _geometry.Keys)
        {
            if (!_shown.Contains(panel))
            {
                _gone.Add(panel);
            }
        }

        foreach (Panel panel in _gone)
        {
            _geometry.Remove(panel);
        }
    }
}
