namespace OrbitBastion.Engine.Scenes;

/// <summary>Something an <see cref="ActiveSet{T}"/> can hold: it remembers where in the set it sits.</summary>
internal interface IActiveSetMember
{
    /// <summary>The position in the set, or -1 when not in it.</summary>
    int SetIndex { get; set; }
}
