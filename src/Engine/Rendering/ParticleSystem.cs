using System.Numerics;

namespace Cellblast.Engine;

/// <summary>
/// An emitter of short-lived particles. The app simulates them after the frame calls; a headless app keeps the
/// playing state and the emission count but no particles, so effects cost nothing there.
/// </summary>
public sealed class ParticleSystem : Component
{
    private readonly List<Particle> _particles = new();
    private Random _random = new(1);
    private float _playTime;
    private float _emitDebt;

    public Color StartColor = Color.White;
    public float StartSize = 0.3f;
    public float StartSpeed = 2f;
    public float StartLifetime = 1f;

    /// <summary>Particles a second while playing.</summary>
    public float EmissionRate = 10f;

    /// <summary>How strongly the physics gravity pulls the particles (0 floats, 1 falls).</summary>
    public float Gravity;

    /// <summary>Seconds a play lasts before emission stops, unless <see cref="Loop"/>.</summary>
    public float Duration = 1f;

    public bool Loop = true;
    public bool PlayOnAwake;

    /// <summary>Radius of the sphere around the object in which particles are born.</summary>
    public float ShapeRadius = 0.2f;

    /// <summary>Speed of the whole effect (2 plays it twice as fast).</summary>
    public float SimulationSpeed = 1f;

    /// <summary>Particles shrink to nothing over their life.</summary>
    public bool ShrinkOverLifetime = true;

    /// <summary>Drawn with additive blending (fire, glow).</summary>
    public bool Additive;

    public int MaxParticles = 2000;

    /// <summary>True between <see cref="Play"/> and the end of emission (and of the last particle).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Every particle asked for since the start, kept or not.</summary>
    public long EmittedCount { get; private set; }

    public IReadOnlyList<Particle> Particles => _particles;
    public int ParticleCount => _particles.Count;

    protected internal override void Awake()
    {
        _random = new Random((int)SceneObject.Id * 7919 + 17);
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0;
        _emitDebt = 0;
    }

    /// <summary>Stops emitting; particles already out live their lives.</summary>
    public void Stop()
    {
        IsPlaying = false;
    }

    public void Clear() => _particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles at once with the start values.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn(RandomPointInShape(), StartColor);
    }

    /// <summary>Emits one particle at a world position in a colour.</summary>
    public void EmitOne(Vector3 position, Color color) => Spawn(position, color);

    protected internal override void LateUpdate()
    {
        float dt = App.Time.DeltaTime * SimulationSpeed;
        if (IsPlaying)
        {
            _playTime += dt;
            bool emitting = Loop || _playTime <= Duration;
            if (emitting && EmissionRate > 0 && !App.Headless)
            {
                _emitDebt += EmissionRate * dt;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            if (!emitting && _particles.Count == 0) IsPlaying = false;
        }
        if (App.Headless || _particles.Count == 0) return;

        var gravity = App.Physics.Gravity * Gravity * dt;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
    }

    /// <summary>Size of a particle now, after shrinking.</summary>
    public float SizeOf(in Particle p) => ShrinkOverLifetime ? p.Size * (1f - p.Progress) : p.Size;

    private void Spawn(Vector3 position, Color color)
    {
        EmittedCount++;
        if (App.Headless || _particles.Count >= MaxParticles) return;
        _particles.Add(new Particle
        {
            Position = position,
            Velocity = RandomDirection() * StartSpeed,
            Color = color,
            Size = StartSize,
            Lifetime = MathF.Max(0.01f, StartLifetime),
        });
    }

    private Vector3 RandomPointInShape() => Transform.Position + RandomDirection() * ShapeRadius * MathF.Cbrt((float)_random.NextDouble());

    private Vector3 RandomDirection()
    {
        // Uniform on the unit sphere.
        float z = (float)_random.NextDouble() * 2f - 1f;
        float a = (float)_random.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
