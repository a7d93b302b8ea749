/*
 * Draws a share of an ellipse by keeping one full mesh and submitting only the leading part of its
 * index list. A new progress value, set from code or a layout attribute, only marks the element
 * for repaint; the geometry is brought up to date in GenerateVisual, which the constructor hooks
 * up. The colour arrives separately, through the resolved custom style.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Game.UI;

/// <summary>
/// A pie that fills clockwise from 12 o'clock with <c>progress</c> (0…100), in the colour of the custom
/// style property "--progress-color"; the reload overlay of ability buttons.
/// </summary>
public sealed class RadialProgress : VisualElement
{
#pragma warning disable IDE1006 // The class name and step count keep the names layouts and screens know.
    public const string ussClassName = "radial-progress";
    [SuppressMessage("Naming", "CA1707", Justification = "The step count keeps the name screens know.")]
    public const int k_NumSteps = 200;
#pragma warning restore IDE1006
    public const string ProgressColorProperty = "--progress-color";
    public const float MeshBorderSize = 10f;

    /// <summary>
    /// Built with the same k_NumSteps that DrawnSteps scales by, so the index count taken in
    /// GenerateVisual matches the mesh.
    /// </summary>
    private readonly EllipseMesh m_ProgressMesh = new(k_NumSteps);
    private float m_Progress;

    public RadialProgress()
    {
        AddToClassList(ussClassName);
        RegisterCallback<CustomStyleResolvedEvent>(OnCustomStyleResolved);
        GenerateVisualContent = GenerateVisual;
    }

    /// <summary>The filled share, 0 to 100; values outside are drawn clamped.</summary>
#pragma warning disable IDE1006 // Layouts and screens know the property by this name.
    public float progress
#pragma warning restore IDE1006
    {
        get => m_Progress;
        set
        {
            // Kept unclamped: after setting 150 the getter returns 150, while DrawnSteps stops at
            // 200.
            m_Progress = value;
            MarkDirtyRepaint();
        }
    }

    /// <summary>The mesh, for inspection.</summary>
    public EllipseMesh Mesh => m_ProgressMesh;

    /// <summary>How many of the 200 steps the current progress draws.</summary>
    public int DrawnSteps => (int)MathF.Floor(Math.Clamp(m_Progress, 0f, 100f) * k_NumSteps / 100f);

    protected override bool ApplyAttribute(string attribute, string value)
    {
        if (attribute == "progress")
        {
            // The invariant culture reads "12.5" alike on every system; malformed text throws a
            // FormatException.
            progress = float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture);
            return true;
        }

        return base.ApplyAttribute(attribute, value);
    }

    private void OnCustomStyleResolved(CustomStyleResolvedEvent evt)
    {
        if (evt.TryGetColor(ProgressColorProperty, out UiColor color))
        {
            m_ProgressMesh.Color = color;
        }

        if (m_ProgressMesh.IsDirty)
        {
            MarkDirtyRepaint();
        }
    }

    private void GenerateVisual(MeshGenerationContext context)
    {
        Rect content = ContentRect;
        float w = content.Width / 2f;
        float h = content.Height / 2f;
        // These are half extents, so content under 4 units wide or high draws nothing.
        if (w < 2f || h < 2f)
        {
            return;
        }

        m_ProgressMesh.Width = w;
        m_ProgressMesh.Height = h;
        m_ProgressMesh.BorderSize = MeshBorderSize;
        m_ProgressMesh.UpdateMesh();
        int steps = DrawnSteps;
        // Progress below 0.5 floors to zero steps, and nothing is allocated.
        if (steps == 0)
        {
            return;
        }

        // Each step takes six indices: progress 37.4 gives 74 steps and 444 indices. All vertices
        // are still written, so the indices stay valid.
        MeshWriteData mesh = context.Allocate(m_ProgressMesh.vertices.Length, 6 * steps);
        mesh.SetAllVertices(m_ProgressMesh.vertices);
        mesh.SetAllIndices(m_ProgressMesh.indices.AsSpan(0, 6 * steps));
    }
}
