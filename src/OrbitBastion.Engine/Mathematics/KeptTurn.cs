using System.Numerics;

namespace OrbitBastion.Engine.Mathematics;

/// <summary>
/// A turn by an angle in degrees that keeps its cosine and sine while the angle stays exactly the same:
/// most things turn rarely and are asked to turn points every frame.
/// </summary>
public struct KeptTurn
{
    private uint _degreeBits;
    private float _cos = 1f;
    private float _sin;

    public KeptTurn()
    {
    }

    /// <summary><paramref name="vector"/> turned anticlockwise by <paramref name="degrees"/>.</summary>
    public Vector2 Apply(Vector2 vector, float degrees)
    {
        uint bits = BitConverter.SingleToUInt32Bits(degrees);
        if (bits != _degreeBits)
        {
            float radians = degrees * MathF.PI / 180f;
            _cos = MathF.Cos(radians);
            _sin = MathF.Sin(radians);
            _degreeBits = bits;
        }

        return new Vector2(vector.X * _cos - vector.Y * _sin, vector.X * _sin + vector.Y * _cos);
    }
}
