using System.Diagnostics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Stackfort.Bench;

/// <summary>
/// The benchmark scene through Aether.Physics2D as sensor fixtures with begin and end contact callbacks. Box2D
/// never pairs two non-dynamic bodies, so the moving areas are dynamic bodies (no gravity, never asleep, placed
/// every frame like the engine's objects) and the still ones static bodies. Continuous collision is off and the
/// contact manager runs on one thread, as the engine does; sensors take no part in solving.
/// </summary>
internal static class TriggerBenchAether
{
    public static TriggerBenchTiming Run(TriggerBenchScene scene, int warmup, int steps, float dt, out HashSet<ulong> pairs)
    {
        Settings.ContinuousPhysics = false;
        var world = new AWorld(AVec.Zero);
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;

        var found = new HashSet<ulong>(1 << 16);
        pairs = found;
        world.ContactManager.BeginContact = contact =>
        {
            found.Add(Key(contact));
            return true;
        };
        world.ContactManager.EndContact = contact => found.Remove(Key(contact));

        var bodies = new Body[scene.Count];
        for (int i = 0; i < scene.Count; i++)
        {
            bool moves = i < scene.MovingCount;
            Body b = world.CreateBody(new AVec(scene.X[i], scene.Y[i]), scene.Angle[i] * MathF.PI / 180f, moves ? BodyType.Dynamic : BodyType.Static);
            b.SleepingAllowed = !moves;
            Fixture f = scene.IsBox[i] ? b.CreateRectangle(scene.SizeX[i], scene.SizeY[i], 1f, AVec.Zero) : b.CreateCircle(scene.SizeX[i], 1f);
            f.IsSensor = true;
            f.Tag = i;
            f.CollisionCategories = (Category)(1 << scene.Layer[i]);
            f.CollidesWith = (Category)Meets(scene.Layer[i]);
            bodies[i] = b;
        }

        var timing = new TriggerBenchTiming(steps);
        long allocatedBefore = 0;
        for (int f = 0; f < warmup + steps; f++)
        {
            if (f == warmup) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            scene.Advance(dt);
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < scene.MovingCount; i++) bodies[i].SetTransform(new AVec(scene.X[i], scene.Y[i]), scene.Angle[i] * MathF.PI / 180f);
            world.Step(dt);
            long t1 = Stopwatch.GetTimestamp();
            if (f >= warmup) timing.Add(t1 - t0);
        }
        timing.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return timing;
    }

    private static ulong Key(Contact c) => TriggerBenchScene.Key((int)c.FixtureA.Tag, (int)c.FixtureB.Tag);

    private static int Meets(int layer)
    {
        int mask = 0;
        foreach (var (a, b) in TriggerBenchScene.Meetings)
        {
            if (a == layer) mask |= 1 << b;
            if (b == layer) mask |= 1 << a;
        }
        return mask;
    }
}
