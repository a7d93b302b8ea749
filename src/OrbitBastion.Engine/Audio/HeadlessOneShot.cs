namespace OrbitBastion.Engine.Audio;

/// <summary>A one-shot the headless backend was asked to play, with its volume and the real time it started.</summary>
public readonly record struct HeadlessOneShot(AudioClip Clip, float Volume, double RealTime);
