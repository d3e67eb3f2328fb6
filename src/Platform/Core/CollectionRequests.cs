using System.Diagnostics;

namespace Stackfort.Platform;

/// <summary>
/// Garbage collections at moments the game picks, instead of whenever the runtime runs out of young space. A
/// collection costs about what it has to move, and what survives a young collection is moved: left to the runtime,
/// the first collection after a match is set up moves the whole tower (5-15 ms, in the middle of a wave), and a
/// later one everything that waves made since (pool growth, bought modules). Asked for when a match is set up (a
/// full one, twice, after which the tower is in the oldest generation and never moved again) and as each wave begins (a young one, which moves
/// only what the wave before made), every collection falls where a frame can afford it, and one the runtime still
/// starts on its own finds next to nothing to move. The request runs at the end of the frame that made it.
/// </summary>
public sealed class CollectionRequests
{
    private readonly World _world;
    private int _pending = -1;

    internal CollectionRequests(World world) => _world = world;

    /// <summary>Whether requests run; when off (tests) they are only counted.</summary>
    public bool Enabled { get; set; }

    /// <summary>Requests made, whether they ran or not.</summary>
    public int Requested { get; private set; }

    /// <summary>Collections run.</summary>
    public int Run { get; private set; }

    /// <summary>The milliseconds they took, in all and the longest.</summary>
    public (double Total, double Longest) Ms { get; private set; }

    /// <summary>The generation of the last request, and the frame it was made in (-1 before the first).</summary>
    public (int Generation, int Frame) Last { get; private set; } = (-1, -1);

    /// <summary>Asks for a collection of this generation and the younger ones (0: young, 2 or more: full) at the end of this frame.</summary>
    public void Request(int generation)
    {
        generation = Math.Clamp(generation, 0, GC.MaxGeneration);
        _pending = Math.Max(_pending, generation);
        Requested++;
        Last = (generation, _world.Time.FrameCount);
    }

    /// <summary>Asks for a full collection at the end of this frame: what the scene has made so far is kept for good.</summary>
    public void RequestFull() => Request(GC.MaxGeneration);

    /// <summary>The frame loop's call at the end of the frame: the pending request, the oldest generation asked for.</summary>
    internal void RunRequested()
    {
        if (_pending < 0) return;
        int generation = _pending;
        _pending = -1;
        if (!Enabled) return;
        long start = Stopwatch.GetTimestamp();
        GC.Collect(generation, GCCollectionMode.Forced, blocking: true, compacting: generation == GC.MaxGeneration);
        // A collection moves what survives one generation up: a second full one takes the young survivors of the
        // first into the oldest generation too, where no young collection ever looks at them again.
        if (generation == GC.MaxGeneration) GC.Collect(generation, GCCollectionMode.Forced, blocking: true, compacting: false);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Ms = (Ms.Total + ms, Math.Max(Ms.Longest, ms));
        Run++;
    }
}
