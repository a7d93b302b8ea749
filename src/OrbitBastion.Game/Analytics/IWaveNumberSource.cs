namespace OrbitBastion.Game.AnalyticsEvents;

/// <summary>What raises the number of each new wave of a battle (the wave generator).</summary>
public interface IWaveNumberSource
{
    event Action<int>? WaveNumberChanged;
}
