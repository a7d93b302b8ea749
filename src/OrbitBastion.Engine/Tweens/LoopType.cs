namespace OrbitBastion.Engine.Tweens;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go there and back.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last ended (an endless spin).</summary>
    Incremental,
}
