using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using OrbitBastion.Engine.Mathematics;

namespace OrbitBastion.Engine.Rendering;

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
[SuppressMessage("Design", "CA1051", Justification = "Plain particle data, updated in place in the system's pool.")]
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Age as a fraction of the lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Min(Age / Lifetime, 1f) : 1f;
}

/// <summary>What a frame moves and ages of one particle.</summary>
internal struct ParticleMotion
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
}

/// <summary>What only drawing reads of one particle.</summary>
internal struct ParticleLook
{
    public float StartSize;
    public Color StartColor;
}

/// <summary>The live particles of one system at one moment, each read as a whole <see cref="Particle"/>.</summary>
public readonly ref struct ParticleList
{
    private readonly ReadOnlySpan<ParticleMotion> _motion;
    private readonly ReadOnlySpan<ParticleLook> _looks;

    internal ParticleList(ParticleMotion[] motion, ParticleLook[] looks, int count)
    {
        _motion = motion.AsSpan(0, count);
        _looks = looks.AsSpan(0, count);
    }

    public int Length => _motion.Length;

    public Particle this[int index]
    {
        get
        {
            ref readonly ParticleMotion motion = ref _motion[index];
            ref readonly ParticleLook look = ref _looks[index];
            return new Particle
            {
                Position = motion.Position,
                Velocity = motion.Velocity,
                Age = motion.Age,
                Lifetime = motion.Lifetime,
                StartSize = look.StartSize,
                StartColor = look.StartColor,
            };
        }
    }

    public Particle[] ToArray()
    {
        var copy = new Particle[Length];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = this[i];
        }

        return copy;
    }

    public Enumerator GetEnumerator() => new(this);

    /// <summary>Walks the particles in their order without allocating.</summary>
    public ref struct Enumerator
    {
        private readonly ParticleList _list;
        private int _index;

        internal Enumerator(ParticleList list)
        {
            _list = list;
            _index = -1;
        }

        public readonly Particle Current => _list[_index];

        public bool MoveNext() => ++_index < _list.Length;
    }
}
