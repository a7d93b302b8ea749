namespace OrbitBastion.Engine.Core;

/// <summary>One clock: the seconds of the current frame and the seconds since start.</summary>
public sealed class Clock
{
    /// <summary>Seconds that passed in the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the clock started.</summary>
    public double Time { get; private set; }

    internal void Advance(float delta)
    {
        DeltaTime = delta;
        Time += delta;
    }
}
