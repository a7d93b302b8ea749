namespace OrbitBastion.Engine.Routines;

/// <summary>Yielded by a routine: resume after this many seconds of real time. Safe to reuse.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
