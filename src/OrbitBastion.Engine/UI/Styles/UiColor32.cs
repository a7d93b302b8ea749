namespace OrbitBastion.Engine.UI;

/// <summary>An 8-bit-per-channel colour, as vertices carry it.</summary>
public readonly record struct UiColor32(byte R, byte G, byte B, byte A);
