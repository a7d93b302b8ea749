using System.Numerics;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Game.UI;

/// <summary>
/// The pie of a radial progress: per step an outer vertex on an ellipse of twice the half-size and the
/// centre vertex, and two triangles joining it to the previous step.
/// </summary>
public sealed class EllipseMesh
{
    private readonly int m_NumSteps;
    private float m_Width;
    private float m_Height;
    private UiColor m_Color = new(0f, 0f, 0f, 0f);
    private float m_BorderSize;
    private bool m_IsDirty = true;

    public EllipseMesh(int numSteps)
    {
        m_NumSteps = numSteps;
        vertices = new UiVertex[2 * numSteps];
        indices = new ushort[12 * numSteps];
    }

#pragma warning disable IDE1006 // The mesh buffers keep the short names renderers know.
    public UiVertex[] vertices { get; }

    public ushort[] indices { get; }
#pragma warning restore IDE1006

    public bool IsDirty => m_IsDirty;

    public float Width
    {
        get => m_Width;
        set => SetAndMark(ref m_Width, value);
    }

    public float Height
    {
        get => m_Height;
        set => SetAndMark(ref m_Height, value);
    }

    public float BorderSize
    {
        get => m_BorderSize;
        set => SetAndMark(ref m_BorderSize, value);
    }

    /// <summary>The fill colour; a change marks the mesh dirty only when it is not negligible.</summary>
    public UiColor Color
    {
        get => m_Color;
        set
        {
            float dr = value.R - m_Color.R, dg = value.G - m_Color.G, db = value.B - m_Color.B, da = value.A - m_Color.A;
            if ((dr * dr) + (dg * dg) + (db * db) + (da * da) >= 1e-10f)
            {
                m_Color = value;
                m_IsDirty = true;
            }
        }
    }

    /// <summary>Rebuilds the vertices and indices when something changed.</summary>
    public void UpdateMesh()
    {
        if (!m_IsDirty)
        {
            return;
        }

        int n = m_NumSteps;
        float w = m_Width;
        float h = m_Height;
        UiColor32 color = m_Color.ToColor32();
        for (int i = 0; i < n; i++)
        {
            float angle = (-180f - ((i + 1) * 360f / n)) * MathF.PI / 180f;
            vertices[2 * i] = new UiVertex(new Vector3(w + (2f * w * MathF.Sin(angle)), h + (2f * h * MathF.Cos(angle)), UiVertex.NearZ), color);
            vertices[(2 * i) + 1] = new UiVertex(new Vector3(w, h, UiVertex.NearZ), color);
            int p = i > 0 ? (2 * i) - 2 : (2 * n) - 2;
            int q = i > 0 ? (2 * i) - 1 : (2 * n) - 1;
            int at = 6 * i;
            indices[at] = (ushort)p;
            indices[at + 1] = (ushort)(2 * i);
            indices[at + 2] = (ushort)((2 * i) + 1);
            indices[at + 3] = (ushort)p;
            indices[at + 4] = (ushort)((2 * i) + 1);
            indices[at + 5] = (ushort)q;
        }

        m_IsDirty = false;
    }

    private void SetAndMark(ref float field, float value)
    {
        if (field != value)
        {
            field = value;
            m_IsDirty = true;
        }
    }
}
