using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Randomness;

namespace OrbitBastion.Engine.Rendering;

/// <summary>
/// Particles simulated on the CPU: a steady emission rate and timed bursts over cycles of
/// <see cref="Duration"/> seconds, each particle with its own lifetime, speed, size and colour, shrinking
/// and fading over its life under <see cref="Gravity"/>. The particles live in arrays sized once, so a
/// running system allocates nothing per frame: what every frame moves and ages in one, what only drawing
/// reads (birth size and colour) in another, so the step over thousands of systems reads no more than it
/// must. Every random draw comes from the engine's generator.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private ParticleMotion[] _motion = [];
    private ParticleLook[] _looks = [];

    // The turn of the last world-space birth with its cosine and sine: an emitter keeps its heading for many births.
    private KeptTurn _birthTurn = new();
    private float _densityCredit;

    // What every frame's step reads and writes, side by side in one block of the object.
    private StepState _step = new() { Duration = 5f, Looping = true, EmissionRate = 10f, Space = SimulationSpace.Local, Clock = TimeMode.Game };

    /// <summary>The most particles alive at once; further births are dropped.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _step.Duration;
        set => _step.Duration = value;
    }

    /// <summary>True starts a new cycle when one ends; false stops emitting after the first.</summary>
    public bool Looping
    {
        get => _step.Looping;
        set => _step.Looping = value;
    }

    /// <summary>Starts playing as soon as the object is first shown.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate
    {
        get => _step.EmissionRate;
        set => _step.EmissionRate = value;
    }

    /// <summary>Bursts of each cycle; kept in time order when the system starts playing.</summary>
    public List<ParticleBurst> Bursts { get; } = [];

    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>World units per second at birth.</summary>
    public FloatRange StartSpeed { get; set; } = 1f;

    /// <summary>Diameter in world units at birth.</summary>
    public FloatRange StartSize { get; set; } = 0.1f;

    /// <summary>Birth colour; each particle gets a random blend between this and <see cref="StartColorAlt"/>.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>The other end of the birth colour range; the same as <see cref="StartColor"/> when not set.</summary>
    public Color? StartColorAlt { get; set; }

    /// <summary>Size multiplier at birth and at death, blended linearly over the life.</summary>
    public (float Start, float End) SizeOverLifetime { get; set; } = (1f, 1f);

    /// <summary>Colour multiplier at birth and at death, blended linearly over the life.</summary>
    public (Color Start, Color End) ColorOverLifetime { get; set; } = (Color.White, Color.White);

    public ParticleShape Shape { get; set; } = ParticleShape.Circle;

    /// <summary>Radius of the birth circle in world units (0: from the centre).</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Half angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Acceleration of every particle, world units per second squared.</summary>
    public Vector2 Gravity
    {
        get => _step.Gravity;
        set => _step.Gravity = value;
    }

    public SimulationSpace SimulationSpace
    {
        get => _step.Space;
        set => _step.Space = value;
    }

    /// <summary>Which clock drives the simulation.</summary>
    public TimeMode TimeMode
    {
        get => _step.Clock;
        set => _step.Clock = value;
    }

    /// <summary>Resource path of the particle texture; null draws a soft round dot.</summary>
    public string? Texture { get; set; }

    public BlendMode Blend { get; set; } = BlendMode.Additive;

    /// <summary>True while the system emits.</summary>
    public bool IsPlaying => _step.Emitting;

    /// <summary>True while the system emits or any particle is still alive.</summary>
    public bool IsAlive => _step.Emitting || _step.Count > 0;

    /// <summary>
    /// Raised when the system stops being alive: it no longer emits and its last particle is gone, whether
    /// by age, by <see cref="Stop"/> or by <see cref="Clear"/>.
    /// </summary>
    public event Action? Stopped;

    /// <summary>How many particles are alive.</summary>
    public int ParticleCount => _step.Count;

    /// <summary>The live particles, for drawing.</summary>
    public ParticleList Particles => new(_motion, _looks, _step.Count);

    /// <summary>Starts (or restarts) a cycle: emission from zero and every burst again.</summary>
    public void Play()
    {
        EnsureCapacity();
        if (Bursts.Count > 1)
        {
            Bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        }
        _step.CycleTime = 0f;
        _step.EmissionDebt = 0f;
        _step.NextBurst = 0;
        _step.Emitting = true;
        // Bursts at time zero happen on play, not a frame later.
        FireDueBursts();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        bool wasAlive = IsAlive;
        _step.Emitting = false;
        if (clear)
        {
            _step.Count = 0;
        }

        RaiseStoppedIfDead(wasAlive);
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        bool wasAlive = IsAlive;
        _step.Count = 0;
        RaiseStoppedIfDead(wasAlive);
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        GameRandom random = Engine.Random;
        for (int i = 0; i < count && _step.Count < _motion.Length; i++)
        {
            Spawn(random);
        }
    }

    /// <summary>Size of <paramref name="particle"/> now, in world units.</summary>
    public float CurrentSize(in Particle particle)
    {
        (float start, float end) = SizeOverLifetime;
        return particle.StartSize * (start + (end - start) * particle.NormalizedAge);
    }

    /// <summary>Colour of <paramref name="particle"/> now.</summary>
    public Color CurrentColor(in Particle particle)
    {
        (Color start, Color end) = ColorOverLifetime;
        return particle.StartColor * Color.Lerp(start, end, particle.NormalizedAge);
    }

    /// <summary>World position of <paramref name="particle"/>.</summary>
    public Vector2 WorldPosition(in Particle particle) =>
        SimulationSpace == SimulationSpace.World ? particle.Position : Transform.TransformPoint(particle.Position);

    /// <summary>Advances the system by <paramref name="deltaSeconds"/>: ages, moves, retires, then emits.</summary>
    public void Simulate(float deltaSeconds)
    {
        if (deltaSeconds <= 0f)
        {
            return;
        }

        bool wasAlive = IsAlive;
        Vector2 gravityStep = Gravity * deltaSeconds;
        if (SimulationSpace == SimulationSpace.Local && Gravity != Vector2.Zero)
        {
            // Gravity pulls down in the world, whichever way the emitter is turned.
            gravityStep = RotateVector(gravityStep, -Transform.Rotation);
        }

        ParticleMotion[] motion = _motion;
        int count = _step.Count;
        int i = 0;
        while (i < count)
        {
            ref ParticleMotion particle = ref motion[i];
            particle.Age += deltaSeconds;
            if (particle.Age >= particle.Lifetime)
            {
                // The last one fills the gap, as the drawing order has always had it.
                count--;
                particle = motion[count];
                _looks[i] = _looks[count];
                continue;
            }

            particle.Velocity += gravityStep;
            particle.Position += particle.Velocity * deltaSeconds;
            i++;
        }

        _step.Count = count;

        if (_step.Emitting)
        {
            AdvanceEmission(deltaSeconds);
        }

        RaiseStoppedIfDead(wasAlive);
    }

    protected override void Awake()
    {
        EnsureCapacity();
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void Update() =>
        Simulate(TimeMode == TimeMode.Real ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime);

    private void AdvanceEmission(float deltaSeconds)
    {
        GameRandom random = Engine.Random;
        float remaining = deltaSeconds;
        while (remaining > 0f && _step.Emitting)
        {
            float step = Math.Min(remaining, Duration - _step.CycleTime);
            _step.CycleTime += step;
            remaining -= step;

            _step.EmissionDebt += EmissionRate * step;
            int births = (int)_step.EmissionDebt;
            _step.EmissionDebt -= births;
            for (int b = 0; b < births && _step.Count < _motion.Length; b++)
            {
                Spawn(random);
            }

            FireDueBursts();
            if (_step.CycleTime >= Duration)
            {
                if (Looping && Duration > 0f)
                {
                    _step.CycleTime = 0f;
                    _step.NextBurst = 0;
                    FireDueBursts();
                }
                else
                {
                    _step.Emitting = false;
                }
            }
        }
    }

    private void FireDueBursts()
    {
        GameRandom random = Engine.Random;
        while (_step.NextBurst < Bursts.Count && Bursts[_step.NextBurst].Time <= _step.CycleTime)
        {
            int count = Bursts[_step.NextBurst++].Count;
            for (int b = 0; b < count && _step.Count < _motion.Length; b++)
            {
                Spawn(random);
            }
        }
    }

    private void Spawn(GameRandom random)
    {
        // A thinner field keeps an even share of the births, counted rather than drawn by chance.
        float density = Engine.Rendering.ParticleDensity;
        if (density < 1f)
        {
            _densityCredit += density;
            if (_densityCredit < 1f)
            {
                return;
            }

            _densityCredit -= 1f;
        }

        Vector2 position;
        Vector2 direction;
        if (Shape == ParticleShape.Cone)
        {
            // Up is +y in the emitter's space; spread within the half angle on either side.
            float angle = random.Range(-ConeAngle, ConeAngle) * MathF.PI / 180f;
            direction = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
            float across = random.Range(-ShapeRadius, ShapeRadius);
            position = new Vector2(across, 0f);
        }
        else
        {
            float angle = random.Range(0f, MathF.Tau);
            direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Square root keeps births evenly spread over the disc rather than bunched at the centre.
            position = direction * (ShapeRadius * MathF.Sqrt(random.Value));
        }

        Vector2 velocity = direction * Draw(random, StartSpeed);
        if (SimulationSpace == SimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = _birthTurn.Apply(velocity, Transform.Rotation);
        }

        Color color = StartColorAlt is { } alt ? Color.Lerp(StartColor, alt, random.Value) : StartColor;
        float lifetime = Math.Max(Draw(random, StartLifetime), 1e-4f);
        float size = Draw(random, StartSize);
        int slot = _step.Count++;
        _motion[slot] = new ParticleMotion { Position = position, Velocity = velocity, Age = 0f, Lifetime = lifetime };
        _looks[slot] = new ParticleLook { StartSize = size, StartColor = color };
    }

    private void EnsureCapacity()
    {
        int capacity = Math.Max(1, MaxParticles);
        if (_motion.Length != capacity)
        {
            bool wasAlive = IsAlive;
            Array.Resize(ref _motion, capacity);
            Array.Resize(ref _looks, capacity);
            _step.Count = Math.Min(_step.Count, capacity);
            RaiseStoppedIfDead(wasAlive);
        }
    }

    private void RaiseStoppedIfDead(bool wasAlive)
    {
        if (wasAlive && !IsAlive)
        {
            Stopped?.Invoke();
        }
    }

    private static float Draw(GameRandom random, FloatRange range) =>
        range.Min == range.Max ? range.Min : random.Range(range.Min, range.Max);

    private static Vector2 RotateVector(Vector2 vector, float degrees)
    {
        float radians = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        return new Vector2(vector.X * cos - vector.Y * sin, vector.X * sin + vector.Y * cos);
    }

    private struct StepState
    {
        public int Count;
        public float CycleTime;
        public float EmissionDebt;
        public int NextBurst;
        public float Duration;
        public float EmissionRate;
        public Vector2 Gravity;
        public SimulationSpace Space;
        public TimeMode Clock;
        public bool Emitting;
        public bool Looping;
    }
}
