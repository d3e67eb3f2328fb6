namespace Stackfort.Platform;

/// <summary>
/// A particle emitter and its live particles. It emits at a steady rate and in timed bursts for Duration
/// seconds (again and again when looping) from a point, a circle or a cone, and the particles fly under gravity
/// and drag, shrink or grow and fade linearly toward their end factors, and die at their lifetime. It simulates
/// in game time in the particle phase of the frame, so it stands still while the game is paused, and draws as
/// one Particles command whose renderer is this system (the backend reads <see cref="Particles"/>).
/// Randomness comes from the particle simulator's own generator, never from the game's.
/// The arrays are sized to MaxParticles when the system comes alive, so its first play (a module's first shot or a
/// death burst, in the middle of a fight), simulating and drawing allocate nothing.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private const int DefaultMaxParticles = 256;
    private const int MaxParticlesCap = 100_000;

    private Particle[] _particles = Array.Empty<Particle>();
    private Vec2[] _localPosition = Array.Empty<Vec2>();
    private Vec2[] _localVelocity = Array.Empty<Vec2>();
    private int _maxParticles = DefaultMaxParticles;
    private int _count;
    private bool _emitting;
    private float _time;
    private float _emitCredit;
    private float _duration = 5f;
    private Vector4Rect _bounds;

    public Sprite? Sprite { get; set; }

    /// <summary>Seconds of emission (one cycle when looping).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0 ? value : 0.001f;
    }

    public bool Loop { get; set; } = true;

    /// <summary>Starts playing when its object comes alive.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = new(1f, 1f);

    /// <summary>World units per second along the particle's start direction.</summary>
    public FloatRange StartSpeed { get; set; } = new(1f, 1f);

    /// <summary>World units.</summary>
    public FloatRange StartSize { get; set; } = new(0.1f, 0.1f);

    /// <summary>Degrees about z.</summary>
    public FloatRange StartRotation { get; set; } = new(0f, 0f);

    public ColorRange StartColor { get; set; } = Rgba.White;

    /// <summary>World units per second squared.</summary>
    public Vec2 Gravity { get; set; }

    /// <summary>Velocity lost per second, as a rate: speed falls by the factor e^(−Drag·t).</summary>
    public float Drag { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Point;

    /// <summary>Radius of the Circle shape, world units.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Half-width of the Cone shape in degrees, either side of the object's right axis.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Size factor a particle reaches at the end of its life (1 keeps its size).</summary>
    public float SizeOverLifetime { get; set; } = 1f;

    /// <summary>Alpha factor a particle reaches at the end of its life (0 fades it out).</summary>
    public float AlphaOverLifetime { get; set; } = 1f;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    /// <summary>The most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            int n = Math.Clamp(value, 0, MaxParticlesCap);
            if (value > MaxParticlesCap) Log($"MaxParticles {value} is more than {MaxParticlesCap}; using {MaxParticlesCap}.");
            if (n == _maxParticles) return;
            _maxParticles = n;
            bool had = _count > 0;
            _count = Math.Min(_count, n);
            if (_particles.Length > 0) SizeBuffers();
            CountChanged(had);
        }
    }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    /// <summary>World rectangle around the live particles (as of the last simulation step).</summary>
    public Vector4Rect Bounds => _bounds;

    /// <summary>Starts emitting from the beginning of a cycle; live particles stay. Does nothing while emitting.</summary>
    public void Play()
    {
        if (_emitting) return;
        if (_particles.Length != _maxParticles) SizeBuffers();
        _emitting = true;
        _time = 0;
        _emitCredit = 0;
        OwnerOrNull?.World?.Particles.Wake(this);
    }

    // The simulator's bookkeeping: when the system joined its world (0 while in none), and whether it is on the
    // simulator's list of playing systems.
    internal long JoinOrder;
    internal bool InPlayingList;

    private void SizeBuffers()
    {
        ArrayGrowth.Resize(ref _particles, _maxParticles);
        ArrayGrowth.Resize(ref _localPosition, _maxParticles);
        ArrayGrowth.Resize(ref _localVelocity, _maxParticles);
    }

    /// <summary>Stops emitting; the live particles finish their lives unless clear is set.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear()
    {
        bool had = _count > 0;
        _count = 0;
        CountChanged(had);
    }

    // Drawable only with particles alive: most systems (death bursts, hit sparks) stand empty most of the time, and
    // the draw-list snapshot then passes them by without a look.
    private protected override bool HasContent => _count > 0;

    private void CountChanged(bool had)
    {
        if (had != _count > 0) DrawableChanged();
    }

    internal override void Register(World world)
    {
        base.Register(world);
        world.Particles.Add(this);
        if (_particles.Length != _maxParticles) SizeBuffers();
        if (PlayOnAwake) Play();
    }

    internal override void Unregister(World world)
    {
        base.Unregister(world);
        world.Particles.Remove(this);
    }

    internal void Simulate(float dt, Random random)
    {
        // Idle (most death bursts, most of the time): nothing to age, emit or place, and its object's placement,
        // often under a turning turret, need not be worked out.
        if (_count == 0 && !_emitting)
        {
            _bounds = default;
            return;
        }
        bool had = _count > 0;
        SceneObject o = Owner;
        Vec3 origin3 = o.Position;
        var origin = new Vec2(origin3.X, origin3.Y);
        float rotation = o.Rotation;
        bool local = SimulationSpace == SimulationSpace.Local;

        if (dt > 0)
        {
            Age(dt, local ? Mathx.Rotate(Gravity, -rotation) : Gravity, local);
            if (_emitting) Emit(dt, random, origin, rotation, local);
        }
        if (local) ToWorld(origin, rotation);
        UpdateBounds();
        CountChanged(had);
    }

    private void Age(float dt, Vec2 gravity, bool local)
    {
        float drag = Drag > 0 && float.IsFinite(Drag) ? MathF.Exp(-Drag * dt) : 1f;
        float sizeEnd = SizeOverLifetime, alphaEnd = AlphaOverLifetime;
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            // A hair of slack so a lifetime that is a whole number of frames ends on that frame despite rounding.
            if (p.Age >= p.Lifetime - 1e-5f)
            {
                RemoveAt(i);
                continue;
            }
            if (local)
            {
                ref Vec2 v = ref _localVelocity[i];
                v = (v + gravity * dt) * drag;
                _localPosition[i] += v * dt;
            }
            else
            {
                p.Velocity = (p.Velocity + gravity * dt) * drag;
                p.Position += p.Velocity * dt;
            }
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (sizeEnd - 1f) * t);
            p.Color = p.StartColor.WithAlpha(p.StartColor.A * (1f + (alphaEnd - 1f) * t));
            i++;
        }
    }

    private void RemoveAt(int i)
    {
        int last = --_count;
        if (i == last) return;
        _particles[i] = _particles[last];
        _localPosition[i] = _localPosition[last];
        _localVelocity[i] = _localVelocity[last];
    }

    private void Emit(float dt, Random random, Vec2 origin, float rotation, bool local)
    {
        float start = _time, end = _time + dt;
        float duration = _duration;

        // Bursts whose time falls in [start, end) of this step, in every cycle the step touches when looping.
        for (int b = 0; b < Bursts.Count; b++)
        {
            ParticleBurst burst = Bursts[b];
            if (burst.Count <= 0 || burst.Time < 0 || burst.Time >= duration) continue;
            if (Loop)
            {
                for (int cycle = (int)MathF.Floor(start / duration); cycle * duration <= end; cycle++)
                {
                    float t = cycle * duration + burst.Time;
                    if (t >= start && t < end) Spawn(burst.Count, random, origin, rotation, local);
                }
            }
            else if (burst.Time >= start && burst.Time < end) Spawn(burst.Count, random, origin, rotation, local);
        }

        float emittingFor = Loop ? dt : MathF.Max(0, MathF.Min(end, duration) - start);
        if (EmissionRate > 0 && float.IsFinite(EmissionRate))
        {
            _emitCredit += EmissionRate * emittingFor;
            int n = (int)_emitCredit;
            _emitCredit -= n;
            if (n > 0) Spawn(n, random, origin, rotation, local);
        }

        if (Loop) _time = end % duration;
        else
        {
            _time = end;
            if (end >= duration) _emitting = false;
        }
    }

    private void Spawn(int n, Random random, Vec2 origin, float rotation, bool local)
    {
        for (int k = 0; k < n && _count < _particles.Length; k++)
        {
            Vec2 dir, offset = Vec2.Zero;
            switch (Shape)
            {
                case ParticleShape.Circle:
                {
                    float a = (float)random.NextDouble() * MathF.Tau;
                    dir = new Vec2(MathF.Cos(a), MathF.Sin(a));
                    offset = dir * (MathF.Max(0, ShapeRadius) * MathF.Sqrt((float)random.NextDouble()));
                    break;
                }
                case ParticleShape.Cone:
                {
                    float a = (rotation + ((float)random.NextDouble() * 2f - 1f) * ShapeAngle) * Mathx.Deg2Rad;
                    dir = new Vec2(MathF.Cos(a), MathF.Sin(a));
                    break;
                }
                default:
                {
                    float a = (float)random.NextDouble() * MathF.Tau;
                    dir = new Vec2(MathF.Cos(a), MathF.Sin(a));
                    break;
                }
            }
            Vec2 velocity = dir * StartSpeed.Sample(random);
            float size = StartSize.Sample(random);
            Rgba color = StartColor.Sample(random);
            int i = _count++;
            _particles[i] = new Particle
            {
                Position = origin + offset,
                Velocity = velocity,
                Age = 0,
                Lifetime = MathF.Max(1e-3f, StartLifetime.Sample(random)),
                Size = size,
                Rotation = StartRotation.Sample(random),
                Color = color,
                StartSize = size,
                StartColor = color,
            };
            if (local)
            {
                _localPosition[i] = Mathx.Rotate(offset, -rotation);
                _localVelocity[i] = Mathx.Rotate(velocity, -rotation);
            }
        }
    }

    /// <summary>Local-space particles ride with their object: their world placement follows its position and turn.</summary>
    private void ToWorld(Vec2 origin, float rotation)
    {
        float r = rotation * Mathx.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        for (int i = 0; i < _count; i++)
        {
            Vec2 lp = _localPosition[i], lv = _localVelocity[i];
            _particles[i].Position = origin + new Vec2(lp.X * c - lp.Y * s, lp.X * s + lp.Y * c);
            _particles[i].Velocity = new Vec2(lv.X * c - lv.Y * s, lv.X * s + lv.Y * c);
        }
    }

    private void UpdateBounds()
    {
        if (_count == 0)
        {
            _bounds = default;
            return;
        }
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            float h = MathF.Abs(p.Size) * 0.75f; // half a diagonal, roughly: rotated quads reach past half the size
            minX = MathF.Min(minX, p.Position.X - h);
            minY = MathF.Min(minY, p.Position.Y - h);
            maxX = MathF.Max(maxX, p.Position.X + h);
            maxY = MathF.Max(maxY, p.Position.Y + h);
        }
        _bounds = new Vector4Rect(minX, minY, maxX, maxY);
    }

    internal override void Emit(DrawList list, bool overlay)
    {
        if (_count == 0) return;
        Vector4Rect b = _bounds;
        float z = Owner.Position.Z;
        var centre = new Vec3((b.MinX + b.MaxX) * 0.5f, (b.MinY + b.MaxY) * 0.5f, z);
        if (!overlay && !list.IsVisible(centre, MathF.Max(b.MaxX - b.MinX, b.MaxY - b.MinY) * 0.5f)) return;
        Material m = SharedMaterial;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Particles,
            Renderer = this,
            Sprite = Sprite,
            Position = centre,
            Size = new Vec2(b.MaxX - b.MinX, b.MaxY - b.MinY),
            Pivot = new Vec2(0.5f, 0.5f),
            Color = m.Color,
            WhiteFlash = m.WhiteFlash,
            Overlay = overlay,
            Order = SortingOrder,
        });
    }

    private void Log(string text) => Warn(text);
}
