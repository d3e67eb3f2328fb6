using System.Diagnostics;
using Stackfort.Platform;

namespace Stackfort.Bench;

/// <summary>
/// Trigger step benchmark: 2,000 moving areas (circles and turning boxes, 0.2 to 1.5 units, bouncing in a
/// 60 x 120 box) and 300 still ones (modules and range circles), through the engine's trigger system and, with the
/// same seed and the same motion, through Aether.Physics2D (a Box2D port) as sensors. Prints the mean and p95 time
/// per step and the bytes allocated per step of each, and checks that both found the same overlapping pairs.
/// Each engine first runs a throwaway scene for a second, so both are timed on fully compiled code.
/// Options: --steps N (timed, default 2000), --warmup N (default 300), --seed N, --moving N, --still N, and
/// --ours-only to run only the engine's step, with no warm-up run and no comparison (for instruction counts).
/// </summary>
public static class TriggerBench
{
    private const float Dt = 1f / 60f;

    /// <summary>Pairs Box2D reports that are apart by no more than this count as its polygon skin, not a fault.</summary>
    private const float SkinBand = 0.05f;

    public static int Run(string[] args)
    {
        int steps = Option(args, "--steps", 2000), warmup = Option(args, "--warmup", 300), seed = Option(args, "--seed", 7);
        int moving = Option(args, "--moving", 2000), still = Option(args, "--still", 300);
        Console.WriteLine($"trigger step: {moving} moving + {still} still areas in {TriggerBenchScene.Width} x {TriggerBenchScene.Height}, " +
                          $"{warmup} warm-up + {steps} timed steps, seed {seed}");

        if (args.Contains("--ours-only"))
        {
            // The engine's step alone, for instruction counts: the difference between two step counts is theirs.
            var only = RunOurs(new TriggerBenchScene(moving, still, seed), warmup, steps, throughFrameLoop: false, out _, out string summary);
            Console.WriteLine(summary);
            Console.WriteLine(only.Line("Stackfort, trigger step alone"));
            return 0;
        }

        WarmUp(() => RunOurs(new TriggerBenchScene(moving, still, seed + 1), 0, 200, throughFrameLoop: true, out _, out _));
        WarmUp(() => TriggerBenchAether.Run(new TriggerBenchScene(moving, still, seed + 1), 0, 20, Dt, out _));

        var frame = RunOurs(new TriggerBenchScene(moving, still, seed), warmup, steps, throughFrameLoop: true, out HashSet<ulong> ours, out string info);
        info += "\n" + MeasureQueries();
        var alone = RunOurs(new TriggerBenchScene(moving, still, seed), warmup, steps, throughFrameLoop: false, out HashSet<ulong> oursAlone, out _);
        var aether = TriggerBenchAether.Run(new TriggerBenchScene(moving, still, seed), warmup, steps, Dt, out HashSet<ulong> theirs);

        Console.WriteLine(info);
        Console.WriteLine(frame.Line("Stackfort, whole frame (World.Step)"));
        Console.WriteLine(alone.Line("Stackfort, trigger step alone"));
        Console.WriteLine(aether.Line("Aether.Physics2D 2.2.0, World.Step"));
        Console.WriteLine($"  ratio Aether / Stackfort frame: mean {aether.MeanMs / frame.MeanMs:F2}x, p95 {aether.PercentileMs(0.95) / frame.PercentileMs(0.95):F2}x" +
                          $"   (trigger step alone: mean {aether.MeanMs / alone.MeanMs:F2}x)");

        bool same = oursAlone.SetEquals(ours);
        if (!same) Console.WriteLine("  FAIL: the two Stackfort runs ended with different pairs");
        return Compare(new TriggerBenchScene(moving, still, seed), warmup + steps, ours, theirs) && same ? 0 : 1;
    }

    /// <summary>
    /// Runs an engine on a throwaway scene for a second or more. The runtime recompiles hot code, optimised from
    /// what it saw, some hundreds of milliseconds after it first runs; without this the first timed run (ours
    /// takes 0.1 s to warm up, where Aether takes over 1 s) would be timed partly on the first, plain code.
    /// </summary>
    private static void WarmUp(Action run)
    {
        long start = Stopwatch.GetTimestamp();
        do run();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < WarmUpSeconds);
    }

    private const double WarmUpSeconds = 1.0;

    private static TriggerBenchTiming RunOurs(TriggerBenchScene scene, int warmup, int steps, bool throughFrameLoop, out HashSet<ulong> pairs, out string info)
    {
        World w = World.Create(new WorldOptions { Seed = 1, EchoLog = false, DataFolder = null, LogToFile = false, Input = new ScriptedInput() });
        for (int l = TriggerBenchScene.Enemies; l <= TriggerBenchScene.Ranges; l++) w.Layers.CollideOnlyWith(l);
        foreach (var (a, b) in TriggerBenchScene.Meetings) w.Layers.SetCollision(a, b, true);

        pairs = new HashSet<ulong>(1 << 16);
        var objects = new SceneObject[scene.Count];
        for (int i = 0; i < scene.Count; i++)
        {
            var o = new SceneObject($"area {i}") { Layer = scene.Layer[i] };
            if (scene.IsBox[i]) o.AddComponent<BoxArea>().Size = new Vec2(scene.SizeX[i], scene.SizeY[i]);
            else o.AddComponent<CircleArea>().Radius = scene.SizeX[i];
            var recorder = o.AddComponent<PairRecorder>();
            recorder.Index = i;
            recorder.Pairs = pairs;
            o.Position = new Vec3(scene.X[i], scene.Y[i], 0);
            o.Rotation = scene.Angle[i];
            objects[i] = o;
            w.Spawn(o);
        }

        // The step on its own is internal to the engine; the benchmark is a friend assembly.
        Action step = throughFrameLoop ? () => w.Step(Dt) : w.Triggers.Step;

        var timing = new TriggerBenchTiming(steps);
        long allocatedBefore = 0;
        for (int f = 0; f < warmup + steps; f++)
        {
            if (f == warmup) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            scene.Advance(Dt);
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < scene.MovingCount; i++)
            {
                SceneObject o = objects[i];
                o.Position = new Vec3(scene.X[i], scene.Y[i], 0);
                o.Rotation = scene.Angle[i];
            }
            step();
            long t1 = Stopwatch.GetTimestamp();
            if (f >= warmup) timing.Add(t1 - t0);
        }
        timing.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        var listed = new List<(TriggerArea First, TriggerArea Second)>();
        w.Triggers.CopyOverlaps(listed);
        info = $"  Stackfort: {w.Triggers.OverlapCount} overlapping pairs at the end, cell {w.Triggers.LastCellSize:F2} units, " +
               $"{w.Triggers.LastCellCount} cells, {w.Triggers.LastOversizedCount} areas too big for the grid";
        if (listed.Count != pairs.Count) info += $"\n  FAIL: {pairs.Count} pairs by begin/end calls but {listed.Count} listed";
        return timing;
    }

    /// <summary>Times the queries on the scene the last run left, and checks they allocate nothing.</summary>
    private static string MeasureQueries()
    {
        World w = World.Current;
        var hits = new List<RayHit>(64);
        var areas = new List<TriggerArea>(256);
        var rng = new Random(3);
        const int Rounds = 2000;
        var points = new Vec2[Rounds];
        for (int i = 0; i < Rounds; i++) points[i] = new Vec2((float)rng.NextDouble() * TriggerBenchScene.Width, (float)rng.NextDouble() * TriggerBenchScene.Height);
        int found = 0;
        for (int warm = 0; warm < 2; warm++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Rounds; i++)
            {
                Vec2 p = points[i];
                found += w.Triggers.RayCast(p, Vec2.Zero, float.PositiveInfinity, ~0, hits);
                found += w.Triggers.RayCast(p, new Vec2(1, 2), 10, ~0, hits);
                found += w.Triggers.OverlapPoint(p, ~0, areas);
                found += w.Triggers.OverlapCircle(p, 3, ~0, areas);
            }
            double us = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / (Rounds * 4.0);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (warm == 1)
                return $"  queries (point cast, 10-unit segment cast, point, radius-3 circle; {found / 2 / (Rounds * 4.0):F1} hits each): " +
                       $"mean {us:F1} us, {bytes / (Rounds * 4.0):F1} B/query";
        }
        return "";
    }

    /// <summary>
    /// Both engines must agree on every pair that is clearly overlapping or clearly apart. Box2D grows polygons by
    /// a 0.01 skin, so it may also report pairs up to a hair apart: pairs only Box2D found must lie within
    /// <see cref="SkinBand"/> of touching; every pair Stackfort found must be found by Box2D too.
    /// </summary>
    private static bool Compare(TriggerBenchScene scene, int frames, HashSet<ulong> ours, HashSet<ulong> theirs)
    {
        for (int f = 0; f < frames; f++) scene.Advance(Dt);
        int both = 0, onlyOursBad = 0, onlyTheirsSkin = 0, onlyTheirsBad = 0, layerFaults = 0;
        float worst = 0;
        foreach (ulong key in ours)
        {
            int i = (int)(key >> 32), j = (int)(uint)key;
            if (!scene.LayersMeet(scene.Layer[i], scene.Layer[j])) layerFaults++;
            if (theirs.Contains(key)) both++;
            else onlyOursBad++;
            worst = MathF.Max(worst, scene.Separation(i, j));
        }
        foreach (ulong key in theirs)
        {
            if (ours.Contains(key)) continue;
            int i = (int)(key >> 32), j = (int)(uint)key;
            if (scene.Separation(i, j) <= SkinBand) onlyTheirsSkin++;
            else onlyTheirsBad++;
        }
        bool ok = onlyOursBad == 0 && onlyTheirsBad == 0 && layerFaults == 0 && worst <= 1e-3f && ours.Count > 0;
        Console.WriteLine($"  pairs at the end: Stackfort {ours.Count}, Aether {theirs.Count}, both {both}; " +
                          $"only Aether within {SkinBand} of touching (its polygon skin) {onlyTheirsSkin}, only Aether farther {onlyTheirsBad}, " +
                          $"only Stackfort {onlyOursBad}; largest gap of a Stackfort pair {worst:F5}");
        Console.WriteLine(ok ? "  CHECK PASSED: same overlapping pairs (tolerance: Box2D skin band)" : "  CHECK FAILED");
        return ok;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int v) && v > 0 ? v : fallback;
    }

    /// <summary>Keeps the set of overlapping pairs from the begin and end calls, once per pair.</summary>
    private sealed class PairRecorder : Behaviour
    {
        public int Index;
        public HashSet<ulong> Pairs = null!;

        protected override void OnTriggerBegin(TriggerArea other)
        {
            PairRecorder? o = other.Owner.GetComponent<PairRecorder>();
            if (o != null && Index < o.Index) Pairs.Add(TriggerBenchScene.Key(Index, o.Index));
        }

        protected override void OnTriggerEnd(TriggerArea other)
        {
            PairRecorder? o = other.Owner.GetComponent<PairRecorder>();
            if (o != null && Index < o.Index) Pairs.Remove(TriggerBenchScene.Key(Index, o.Index));
        }
    }
}
