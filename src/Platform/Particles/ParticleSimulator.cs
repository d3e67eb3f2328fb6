namespace Stackfort.Platform;

/// <summary>
/// Advances every playing particle system whose object is active, in the particle phase of the frame, by the
/// frame's game time, in the order the systems joined the world. Its random generator is seeded from the world seed but is its own, so effects never change the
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

    // The systems that are playing (emitting, or with particles alive), in the order they joined: only these are
    // stepped, as an idle one has nothing to age or emit and draws no random number. A system joins it when it
    // starts playing and leaves it after the step that finds it idle, so most death bursts, most of the time, cost
    // the step nothing.
    private readonly List<ParticleSystem> _playing = new();
    private long _joined;

    internal void Add(ParticleSystem s)
    {
        s.JoinOrder = ++_joined;
        _systems.Add(s);
        _playing.EnsureCapacity(_systems.Count); // room made as systems join, so starting to play allocates nothing
        if (s.IsPlaying) Wake(s);
    }

    internal void Remove(ParticleSystem s)
    {
        _systems.Remove(s);
        if (s.InPlayingList) _playing.Remove(s);
        s.InPlayingList = false;
        s.JoinOrder = 0;
    }

    /// <summary>A system of this world has started playing: it is stepped from this frame's particle phase on.</summary>
    internal void Wake(ParticleSystem s)
    {
        if (s.InPlayingList || s.JoinOrder == 0) return;
        int at = _playing.Count;
        while (at > 0 && _playing[at - 1].JoinOrder > s.JoinOrder) at--;
        _playing.Insert(at, s);
        s.InPlayingList = true;
    }

    internal void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        int kept = 0;
        for (int i = 0; i < _playing.Count; i++)
        {
            ParticleSystem s = _playing[i];
            if (!s.IsDestroyed && s.Owner.ActiveInHierarchy)
            {
                try
                {
                    s.Simulate(dt, _random);
                }
                catch (Exception e)
                {
                    _world.Log.Exception(e, $"Particles of '{s.Owner.Name}'");
                }
            }
            if (s.IsPlaying) _playing[kept++] = s;
            else s.InPlayingList = false;
        }
        _playing.RemoveRange(kept, _playing.Count - kept);
    }

    // Keeps the particle sequence from mirroring the game's own generator built from the same seed.
    private static int Mix(int seed) => unchecked(seed * -1640531535 + 0x2545F491);
}
