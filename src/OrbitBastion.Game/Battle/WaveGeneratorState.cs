namespace OrbitBastion.Game.Battle;

/// <summary>The two phases of a wave: enemies arriving, then a pause.</summary>
public enum WaveGeneratorState
{
    Generation = 0,
    Waiting = 1,
}
