namespace Stackfort.Platform.Tests;

/// <summary>
/// Only the playing particle systems are stepped, and they draw from the particles' random sequence in the order
/// they joined the world, whatever order they started playing in and however often they went idle between.
/// </summary>
public class ParticleOrderTests
{
    // Three systems of random bursts, played in the frames and the order given, each burst over before the next.
    private static List<Particle[]> Run(int[][] playOrderByRound)
    {
        World w = TestWorld.Create(5);
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject($"S{i}") { LocalPosition = new Vec3(i * 3, 0, 0) };
            systems.Add(o.AddComponent(new ParticleSystem
            {
                PlayOnAwake = false, Loop = false, Duration = 0.1f, EmissionRate = 0, StartLifetime = new(0.2f, 0.4f),
                StartSpeed = new(0.5f, 3f), StartSize = new(0.1f, 0.3f), Shape = ParticleShape.Circle, ShapeRadius = 0.5f,
            }));
            systems[i].Bursts.Add(new ParticleBurst(0, 5));
            w.Spawn(o);
        }
        var seen = new List<Particle[]>();
        foreach (int[] order in playOrderByRound)
        {
            foreach (int s in order) systems[s].Play();
            w.Step(TestWorld.Dt);
            foreach (ParticleSystem s in systems) seen.Add(s.Particles.ToArray());
            for (int f = 0; f < 40; f++) w.Step(TestWorld.Dt); // every burst dies out: the systems go idle
            Assert.All(systems, s => Assert.False(s.IsPlaying));
        }
        return seen;
    }

    [Fact]
    public void SystemsDrawTheirRandomNumbersInTheOrderTheyJoinedTheWorld()
    {
        List<Particle[]> joinedOrder = Run([[0, 1, 2], [0, 2], [1, 2], [0, 1, 2]]);
        List<Particle[]> otherOrder = Run([[2, 1, 0], [2, 0], [2, 1], [1, 2, 0]]);
        Assert.Equal(joinedOrder.Count, otherOrder.Count);
        Assert.Contains(joinedOrder, p => p.Length == 5);
        for (int i = 0; i < joinedOrder.Count; i++) Assert.Equal(joinedOrder[i], otherOrder[i]);
    }
}
