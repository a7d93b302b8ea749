namespace OrbitBastion.Engine.UI;

/// <summary>The main axis of a flex container.</summary>
public enum FlexDirection
{
    Column,
    ColumnReverse,
    Row,
    RowReverse,
}
