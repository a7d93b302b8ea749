namespace OrbitBastion.Engine.Routines;

/// <summary>Yielded by a routine: resume after this many seconds of game time. Safe to reuse.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
