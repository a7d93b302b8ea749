using System.Numerics;
using EngineColor = OrbitBastion.Engine.Mathematics.Color;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// A 64-bit digest of everything a frame would show. Two frames with the same digest look the same, so
/// the second need not be drawn.
/// </summary>
public struct FrameFingerprint
{
    private const ulong Multiplier = 0x9E3779B97F4A7C15UL;

    public ulong Value { get; private set; }

    public void Add(int value) => Value = (BitOperations.RotateLeft(Value, 23) ^ (uint)value ^ ((ulong)(uint)value << 32)) * Multiplier;

    public void Add(bool value) => Add(value ? 1 : 0);

    public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public void Add(Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }

    public void Add(EngineColor color)
    {
        Add(color.R);
        Add(color.G);
        Add(color.B);
        Add(color.A);
    }

    public void Add(string? text) => Add(text is null ? 0 : text.Length ^ text.GetHashCode(StringComparison.Ordinal));
}
