using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A short burst of particles thrown out from the object's position when <see cref="Play"/> is
/// called, simulated in world space with game time in the frame update (so headless runs see the
/// same particles the window draws). Particles fall with <see cref="Gravity"/>, shrink and fade out
/// over their lifetime. Each burst has its own seeded generator, so effects never change the game's
/// random sequence.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    private Particle[] m_particles = [];
    private int m_alive;
    private GameRandom? m_random;
    private bool m_seeded;

    /// <summary>Particles per <see cref="Play"/>.</summary>
    public int Count { get; set; } = 20;

    /// <summary>Colour at birth.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Colour at the end of a particle's life (alpha fades towards it).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Launch speed, m/s; each particle gets between half and all of it.</summary>
    public float Speed { get; set; } = 3f;

    /// <summary>Seconds a particle lives; each gets between 70 % and all of it.</summary>
    public float Lifetime { get; set; } = 0.8f;

    /// <summary>Downward acceleration, m/s².</summary>
    public float Gravity { get; set; } = 9.81f;

    /// <summary>Starting edge length in metres.</summary>
    public float Size { get; set; } = 0.15f;

    /// <summary>Throws particles only into the upper half of the sphere (debris off the ground).</summary>
    public bool Upwards { get; set; } = true;

    /// <summary>Seed of this burst's generator.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Plays once each time the burst is enabled, so an effect template bursts where it is copied.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Particles alive now.</summary>
    public int AliveCount => m_alive;

    /// <summary>True while any particle lives.</summary>
    public bool IsPlaying => m_alive > 0;

    /// <summary>The living particles, read only; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => m_particles.AsSpan(0, m_alive);

    /// <summary>Throws <see cref="Count"/> new particles from the current position; earlier ones live on.</summary>
    public void Play()
    {
        int n = Math.Max(0, Count);
        if (m_particles.Length < m_alive + n)
        {
            Array.Resize(ref m_particles, m_alive + n);
        }
        m_random ??= new GameRandom(Seed);
        if (!m_seeded)
        {
            // Seeded at the first play, so a seed set after the copy was made still counts.
            m_random.InitState(Seed);
            m_seeded = true;
        }
        Vector3 origin = m_owner != null ? Transform.Position : Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            Vector3 dir = m_random.OnUnitSphere;
            if (Upwards)
            {
                dir.Y = MathF.Abs(dir.Y);
            }
            m_particles[m_alive++] = new Particle
            {
                Position = origin,
                Velocity = dir * Speed * m_random.Range(0.5f, 1f),
                Lifetime = Lifetime * m_random.Range(0.7f, 1f),
                Size = Size,
            };
        }
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => m_alive = 0;

    /// <summary>The colour of a particle at its age, for drawing.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(Color, EndColor, p.NormalizedAge);

    /// <summary>The edge length of a particle at its age, for drawing: it shrinks to nothing.</summary>
    public static float SizeOf(in Particle p) => p.Size * (1f - p.NormalizedAge);

    /// <summary>A copy gets its own particles, sized for one burst, and generator, so its first play allocates nothing.</summary>
    internal override void ResetRuntimeState()
    {
        m_particles = new Particle[Math.Max(0, Count)];
        m_alive = 0;
        m_random = new GameRandom(Seed);
        m_seeded = false;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        m_owner?.Runtime?.Rendering.Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    /// <remarks>The particles go with it: frozen ones must not come back when it plays again on enable.</remarks>
    protected internal override void OnDisable()
    {
        m_alive = 0;
        m_owner?.Runtime?.Rendering.Remove(this);
    }

    /// <inheritdoc/>
    protected internal override void OnUpdate()
    {
        if (m_alive == 0)
        {
            return;
        }
        float dt = SceneObject.Runtime?.Time.DeltaTime ?? 0f;
        Advance(dt);
    }

    internal void Advance(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * dt, 0f);
        int write = 0;
        for (int i = 0; i < m_alive; i++)
        {
            Particle p = m_particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            m_particles[write++] = p;
        }
        m_alive = write;
    }
}
