using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Rendering;

/// <summary>
/// A visual component: plain data that the host draws while the component is active and enabled.
/// Lower <see cref="SortingOrder"/> draws first; at equal order the deeper object (larger z) draws first.
/// </summary>
public abstract class Renderer : Component
{
    private int _layer;
    private int _sortingOrder;

    /// <summary>Draw order among renderers; lower first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder != value)
            {
                _sortingOrder = value;
                SceneObject?.Engine.Rendering.DepthsChanged();
            }
        }
    }

    /// <summary>Which cameras draw it: one of 32 layers (0 by default), matched against each camera's culling mask.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    /// <summary>When the renderer was last enabled; keeps the draw order stable among equals.</summary>
    internal long Sequence { get; set; }

    /// <summary>The sorting order and depth the draw order last placed it by.</summary>
    internal int PlacedSortingOrder { get; set; }

    internal float PlacedDepth { get; set; }

    /// <summary>The number the draw order knows this showing by.</summary>
    internal int DrawId { get; set; }

    /// <summary>True while the registry counts it among the shown renderers.</summary>
    internal bool IsShown { get; set; }

    protected override void OnEnable() => Engine.Rendering.Add(this);

    protected override void OnDisable() => Engine.Rendering.Remove(this);
}
