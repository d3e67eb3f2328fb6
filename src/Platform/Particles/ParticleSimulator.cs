namespace Stackfort.Platform;

/// <summary>
/// Advances every particle system whose object is active, in the particle phase of the frame, by the frame's
/// game time. Its random generator is seeded from the world seed but is its own, so effects never change the
/// course of a seeded match.
/// </summary>
public sealed class ParticleSimulator
{
    private readonly World _world;
    private readonly List<ParticleSystem> _systems = new();
    private Random _random;

    internal ParticleSimulator(World world)
    {
        _world = world;
        _random = new Random(Mix(world.Random.Seed));
    }

    public int SystemCount => _systems.Count;

    /// <summary>Live particles over every system.</summary>
    public int LiveParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _systems.Count; i++) n += _systems[i].ParticleCount;
            return n;
        }
    }

    /// <summary>Restarts the particles' random sequence (a replay that wants the same effects).</summary>
    public void Reseed(int seed) => _random = new Random(Mix(seed));

    internal void Add(ParticleSystem s) => _systems.Add(s);

    internal void Remove(ParticleSystem s) => _systems.Remove(s);

    internal void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        for (int i = 0; i < _systems.Count; i++)
        {
            ParticleSystem s = _systems[i];
            if (s.IsDestroyed || !s.Owner.ActiveInHierarchy) continue;
            try
            {
                s.Simulate(dt, _random);
            }
            catch (Exception e)
            {
                _world.Log.Exception(e, $"Particles of '{s.Owner.Name}'");
            }
        }
    }

    // Keeps the particle sequence from mirroring the game's own generator built from the same seed.
    private static int Mix(int seed) => unchecked(seed * -1640531535 + 0x2545F491);
}
