/*
 * Builds a small world holding a camera and one particle system, advances it in fixed steps and
 * checks what the system reports: counts, particle state, playing flags and draw commands. A test
 * configures its system through Make, which spawns it without stepping, and then calls Run to let
 * frames pass. Nothing is born until the first step, so owner placement changed between the two
 * calls still decides where particles start. A particle keeps age zero through the frame that
 * bears it, which is why many frame counts are one higher than the time they stand for.
 */
namespace Stackfort.Platform.Tests;

/// <summary>Particle systems through the real frame loop; frames of 1/8 s keep ages exact in binary.</summary>
public class ParticleTests
{
    /// <summary>
    /// Eight frames make one second. Sums such as 3 * 0.125 = 0.375 carry no rounding, so tests can
    /// compare ages with plain equality and place events exactly on a frame boundary.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// The callback runs before the object is spawned, so PlayOnAwake and the bursts are set by the
    /// time the system joins the world. Without changes from it, the system emits nothing, does not
    /// loop, and has a one-second duration and lifetime.
    /// </summary>
    private static (World w, ParticleSystem ps) Make(Action<ParticleSystem> setUp, int seed = 1)
    {
        World w = TestWorld.Create(seed);
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = new Vec3(0, 0, -10) };
        cam.AddComponent(new Camera { OrthographicSize = 9 });
        w.Spawn(cam);
        var o = new SceneObject("Sparks");
        var ps = o.AddComponent(new ParticleSystem { EmissionRate = 0, Loop = false, Duration = 1, StartLifetime = 1 });
        setUp(ps);
        w.Spawn(o);
        return (w, ps);
    }

    /// <summary>
    /// After n frames, a particle from a burst at time zero has age (n - 1) / 8 s: four frames give
    /// 0.375.
    /// </summary>
    private static void Run(World w, int frames)
    {
        for (int i = 0; i < frames; i++) w.Step(Frame);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(40)]
    public void BurstSpawnsExactlyItsCount(int count)
    {
        var (w, ps) = Make(p => p.Bursts.Add(new ParticleBurst(0, count)));
        Run(w, 1);
        Assert.Equal(count, ps.ParticleCount);
        Run(w, 3);
        Assert.Equal(count, ps.ParticleCount); // one burst, no rate
    }

    /// <summary>
    /// A frame covers its start time but not its end. The burst at 0.5 is therefore absent after
    /// four frames and present after the fifth.
    /// </summary>
    [Fact]
    public void BurstsFireAtTheirTimeAndAgainEachLoop()
    {
        var (w, ps) = Make(p =>
        {
            p.Loop = true;
            p.Duration = 1;
            p.StartLifetime = 10;
            p.Bursts.Add(new ParticleBurst(0.5f, 3));
        });
        Run(w, 4); // 0 .. 0.5
        Assert.Equal(0, ps.ParticleCount);
        Run(w, 1); // 0.5 .. 0.625
        Assert.Equal(3, ps.ParticleCount);
        // Thirteen frames reach 1.625 s, past the second loop's burst at 1.5 s. The ten-second
        // lifetime keeps the first three particles, giving 3 + 3.
        Run(w, 8);
        Assert.Equal(6, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesDieAtTheirLifetime()
    {
        var (w, ps) = Make(p =>
        {
            p.Duration = 0.25f;
            p.StartLifetime = 0.5f;
            p.Bursts.Add(new ParticleBurst(0, 5));
        });
        Run(w, 1);
        Assert.Equal(5, ps.ParticleCount);
        Run(w, 3); // ages 0.375
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(0.375f, ps.Particles[0].Age);
        // Reaching the lifetime exactly is enough to die. The 0.25 s duration is long over, so the
        // last death also ends playing.
        Run(w, 1); // age 0.5
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void LifetimesAreDrawnFromTheRange()
    {
        var (w, ps) = Make(p =>
        {
            p.StartLifetime = new FloatRange(0.5f, 2f);
            p.Bursts.Add(new ParticleBurst(0, 100));
        });
        Run(w, 1);
        float min = float.MaxValue, max = 0;
        foreach (Particle p in ps.Particles)
        {
            min = MathF.Min(min, p.Lifetime);
            max = MathF.Max(max, p.Lifetime);
        }
        // With 100 draws the extremes should land near both ends of the range; a constant lifetime
        // or a narrower range would miss one of these windows.
        Assert.InRange(min, 0.5f, 0.7f);
        Assert.InRange(max, 1.8f, 2f);
        // Seventeen frames in all bring the age to 2 s, the longest lifetime that can be drawn.
        Run(w, 16); // 2 s on: all gone
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void EmissionRateEmitsPerSecondOfDuration()
    {
        var (w, ps) = Make(p =>
        {
            p.EmissionRate = 16;
            p.Duration = 1;
            p.StartLifetime = 5;
        });
        // 16 per second over 0.125 s is two per frame, so four frames give 8. Sixteen frames would
        // give 32 if the one-second duration did not end emission at 16.
        Run(w, 4);
        Assert.Equal(8, ps.ParticleCount);
        Run(w, 12);
        Assert.Equal(16, ps.ParticleCount); // emission stops after the duration
        Assert.False(ps.IsEmitting);
        // Live particles alone keep a system playing; their five-second lifetime outlasts the two
        // seconds run here.
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void StopLetsLiveParticlesFinishAndStopWithClearEndsThem()
    {
        var (w, ps) = Make(p =>
        {
            p.Loop = true;
            p.EmissionRate = 8;
            p.StartLifetime = 0.5f;
        });
        Run(w, 8);
        int alive = ps.ParticleCount;
        // One particle is born per frame and lives four frames, so about four are alive; the range
        // leaves room for one birth or death at the boundary.
        Assert.InRange(alive, 3, 5);
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Run(w, 1);
        Assert.InRange(ps.ParticleCount, 1, alive);
        // Five frames after Stop make 0.625 s, longer than the 0.5 s lifetime of even the youngest
        // particle.
        Run(w, 4);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Play();
        Run(w, 4);
        Assert.True(ps.ParticleCount > 0);
        // Clearing takes effect inside the call, so the count and the flag are checked without
        // another step.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void PlayingEmittingAndFinishedTransitions()
    {
        var (w, ps) = Make(p =>
        {
            p.PlayOnAwake = false;
            p.Duration = 0.5f;
            p.StartLifetime = 0.25f;
            p.Bursts.Add(new ParticleBurst(0, 2));
        });
        Run(w, 2);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        // Play changes both flags at once, before a frame has run.
        Assert.True(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Run(w, 4); // the duration ends
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsPlaying); // the burst's particles died at 0.25 s
        Run(w, 1);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play(); // a finished system plays again from the start
        Run(w, 1);
        // Two particles show that the burst at time zero fired again, so the replay did not carry
        // on from the old end time.
        Assert.Equal(2, ps.ParticleCount);
    }

    [Fact]
    public void PausedAtTimeScaleZero()
    {
        var (w, ps) = Make(p =>
        {
            p.Loop = true;
            p.EmissionRate = 8;
            p.StartSpeed = 2;
            p.StartLifetime = 3;
        });
        Run(w, 4);
        int count = ps.ParticleCount;
        Vec2 pos = ps.Particles[0].Position;
        float age = ps.Particles[0].Age;
        // Frames still run at scale zero but carry no time, so births, motion and ageing must all
        // stand still, to the last bit.
        w.Time.TimeScale = 0;
        Run(w, 20);
        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(pos, ps.Particles[0].Position);
        Assert.Equal(age, ps.Particles[0].Age);
        w.Time.TimeScale = 1;
        Run(w, 1);
        Assert.NotEqual(pos, ps.Particles[0].Position);
    }

    [Fact]
    public void MaxParticlesIsRespected()
    {
        var (w, ps) = Make(p =>
        {
            p.MaxParticles = 10;
            p.Loop = true;
            p.EmissionRate = 100;
            p.StartLifetime = 5;
            p.Bursts.Add(new ParticleBurst(0, 25));
        });
        // The burst alone asks for 25 and the rate adds 12.5 per frame, so the cap is hit at once
        // and stays under pressure.
        Run(w, 1);
        Assert.Equal(10, ps.ParticleCount);
        Run(w, 10);
        Assert.Equal(10, ps.ParticleCount);
        Assert.Equal(10, ps.Particles.Length);
        // Lowering the cap drops surplus particles immediately, with no step between. A cap of
        // zero lets none be born, though the system still loops.
        ps.MaxParticles = 4;
        Assert.Equal(4, ps.ParticleCount);
        ps.MaxParticles = 0;
        Run(w, 2);
        Assert.Equal(0, ps.ParticleCount);
    }

    /// <summary>
    /// A cone with angle zero leaves one direction, the object's right axis, which makes the motion
    /// predictable.
    /// </summary>
    [Fact]
    public void MotionFollowsSpeedGravityAndDrag()
    {
        var (w, ps) = Make(p =>
        {
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 0;
            p.StartSpeed = 4;
            p.StartLifetime = 5;
            p.Gravity = new Vec2(0, -8);
            p.Bursts.Add(new ParticleBurst(0, 1));
        });
        Run(w, 1); // born at the origin flying right
        Assert.Equal(Vec2.Zero, ps.Particles[0].Position);
        Assert.Equal(new Vec2(4, 0), ps.Particles[0].Velocity);
        Run(w, 4);
        Particle p = ps.Particles[0];
        // Half a second of steps: x = 4 * 0.5; the velocity picks up 8 * 0.5 downward.
        Assert.Equal(2f, p.Position.X, 4);
        Assert.Equal(-4f, p.Velocity.Y, 4);
        // Exact motion falls 8 * 0.5² / 2 = 1. Updating velocity before position in four steps
        // gives 1.25, which is accepted; position first would give 0.75, which is not.
        Assert.InRange(p.Position.Y, -1.3f, -0.9f);

        var (w2, dragged) = Make(q =>
        {
            q.Shape = ParticleShape.Cone;
            q.ShapeAngle = 0;
            q.StartSpeed = 4;
            q.StartLifetime = 5;
            q.Drag = 2;
            q.Bursts.Add(new ParticleBurst(0, 1));
        });
        Run(w2, 9); // eight steps of drag over one second
        // Eight steps of exp(-2 * 0.125) multiply to exp(-2), about 0.541 from a speed of 4.
        // Scaling by 1 - 0.25 per step would give about 0.400 and fail.
        Assert.Equal(4 * MathF.Exp(-2), dragged.Particles[0].Velocity.X, 3);
    }

    [Fact]
    public void ConeFliesAroundTheRightAxisAndCircleStartsInsideItsRadius()
    {
        var (w, cone) = Make(p =>
        {
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 20;
            p.Bursts.Add(new ParticleBurst(0, 200));
        });
        cone.Owner.Rotation = 90; // right axis points up
        Run(w, 1);
        foreach (Particle p in cone.Particles)
        {
            float angle = MathF.Atan2(p.Velocity.Y, p.Velocity.X) * Mathx.Rad2Deg;
            // The angle allows up to 20 degrees to either side of the axis, so 70 to 110 here,
            // with a tenth of a degree for rounding.
            Assert.InRange(angle, 69.9f, 110.1f);
        }

        var (w2, circle) = Make(p =>
        {
            p.Shape = ParticleShape.Circle;
            p.ShapeRadius = 2;
            p.Bursts.Add(new ParticleBurst(0, 200));
        });
        circle.Owner.LocalPosition = new Vec3(3, 1, 0);
        Run(w2, 1);
        foreach (Particle p in circle.Particles)
        {
            Vec2 offset = p.Position - new Vec2(3, 1);
            Assert.True(offset.Length() <= 2.0001f);
            // Very close to the centre the offset has no dependable direction, so those particles
            // are left out of the check.
            if (offset.Length() > 0.01f) Assert.True(Vec2.Dot(Vec2.Normalize(offset), Vec2.Normalize(p.Velocity)) > 0.999f); // outward
        }
    }

    [Fact]
    public void SizeAndAlphaMoveLinearlyToTheirEndFactors()
    {
        var (w, ps) = Make(p =>
        {
            p.StartSize = 2;
            p.StartColor = new Rgba(1, 0.5f, 0, 1);
            p.SizeOverLifetime = 0;
            p.AlphaOverLifetime = 0.5f;
            p.Bursts.Add(new ParticleBurst(0, 1));
        });
        // The birth frame and four more give age 0.5. Size goes from 2 towards 0 and is 1; alpha
        // goes from 1 towards 0.5 and is 0.75, while red, green and blue stay put.
        Run(w, 5); // half of a one-second life
        Particle p = ps.Particles[0];
        Assert.Equal(1f, p.Size, 4);
        Assert.Equal(new Rgba(1, 0.5f, 0, 0.75f), p.Color);
    }

    [Fact]
    public void StartColourIsBetweenTheTwoColours()
    {
        var (w, ps) = Make(p =>
        {
            p.StartColor = new ColorRange(new Rgba(0, 0, 0, 1), new Rgba(1, 0, 0, 1));
            p.Bursts.Add(new ParticleBurst(0, 50));
        });
        Run(w, 1);
        bool varied = false;
        foreach (Particle p in ps.Particles)
        {
            Assert.InRange(p.Color.R, 0f, 1f);
            Assert.Equal(0, p.Color.G);
            // Comparing with the first particle catches a system that picks one colour for the
            // whole burst.
            varied |= MathF.Abs(p.Color.R - ps.Particles[0].Color.R) > 0.05f;
        }
        Assert.True(varied);
    }

    /// <summary>
    /// Position is reported in world space in both modes. With zero speed, only the owner's move
    /// could shift a particle, and it must do so in local space alone.
    /// </summary>
    [Fact]
    public void LocalSpaceParticlesRideWithTheirObject()
    {
        var (w, ps) = Make(p =>
        {
            p.SimulationSpace = SimulationSpace.Local;
            p.StartSpeed = 0;
            p.StartLifetime = 5;
            p.Bursts.Add(new ParticleBurst(0, 1));
        });
        var (w2, worldPs) = Make(p =>
        {
            p.StartSpeed = 0;
            p.StartLifetime = 5;
            p.Bursts.Add(new ParticleBurst(0, 1));
        });
        Run(w, 1);
        Run(w2, 1);
        ps.Owner.LocalPosition = new Vec3(5, 2, 0);
        worldPs.Owner.LocalPosition = new Vec3(5, 2, 0);
        Run(w, 1);
        Run(w2, 1);
        Assert.Equal(new Vec2(5, 2), ps.Particles[0].Position);
        Assert.Equal(Vec2.Zero, worldPs.Particles[0].Position);
    }

    [Fact]
    public void EffectsDoNotConsumeTheGamesRandomNumbers()
    {
        var (w, ps) = Make(p =>
        {
            p.Loop = true;
            p.EmissionRate = 50;
            p.StartSpeed = new FloatRange(1, 3);
            p.StartColor = new ColorRange(Rgba.White, Rgba.Black);
        }, seed: 7);
        Run(w, 10);
        Assert.True(ps.ParticleCount > 0);
        // A new generator with the world's seed must give the same first number as the world's
        // own, which holds only if ten frames of random effects drew nothing from it.
        var fresh = new GameRandom(7);
        Assert.Equal(fresh.Range(0, 1_000_000), w.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void SameSeedGivesTheSameParticles()
    {
        Vec2 Run3(int seed)
        {
            var (w, ps) = Make(p => p.Bursts.Add(new ParticleBurst(0, 3)), seed);
            Run(w, 2);
            // The third particle depends on the draws made for the two before it, so its position
            // tests the sequence as well as the seed.
            return ps.Particles[2].Position;
        }
        Assert.Equal(Run3(5), Run3(5));
        Assert.NotEqual(Run3(5), Run3(6));
    }

    [Fact]
    public void DrawsOneCommandCulledByTheView()
    {
        var (w, ps) = Make(p =>
        {
            p.StartLifetime = 5;
            p.StartSpeed = 0;
            p.SortingOrder = 3;
            p.Bursts.Add(new ParticleBurst(0, 4));
        });
        Run(w, 1);
        DrawCommand c = Assert.Single(w.DrawList.Items.ToArray(), d => d.Renderer == ps);
        Assert.Equal(DrawKind.Particles, c.Kind);
        Assert.Equal(3, c.Order);

        // Culling must follow the particles, still at the origin, and not the owner, now far above
        // the camera's view.
        ps.Owner.LocalPosition = new Vec3(0, 50, 0); // world-space particles stay behind, in view
        Run(w, 1);
        Assert.Single(w.DrawList.Items.ToArray(), d => d.Renderer == ps);
        ps.Clear();
        Run(w, 1); // nothing alive: nothing to draw
        Assert.DoesNotContain(w.DrawList.Items.ToArray(), d => d.Renderer == ps);
    }

    /// <summary>
    /// The owner moves before the first step, so the burst is born out of view. All four particles
    /// still exist; only the draw command is dropped.
    /// </summary>
    [Fact]
    public void NewParticlesFarOutsideTheViewAreCulled()
    {
        var (w, ps) = Make(p =>
        {
            p.StartLifetime = 5;
            p.StartSpeed = 0;
            p.Bursts.Add(new ParticleBurst(0, 4));
        });
        ps.Owner.LocalPosition = new Vec3(0, 50, 0);
        Run(w, 1);
        Assert.Equal(4, ps.ParticleCount);
        Assert.DoesNotContain(w.DrawList.Items.ToArray(), d => d.Renderer == ps);
    }

    [Fact]
    public void InactiveSystemsDoNotSimulateAndDestroyedOnesLeave()
    {
        var (w, ps) = Make(p =>
        {
            p.Loop = true;
            p.EmissionRate = 8;
            p.StartLifetime = 5;
        });
        Run(w, 2);
        int count = ps.ParticleCount;
        // An inactive system neither emits nor ages its particles but stays registered; its count
        // drops only once it is destroyed and a step has run.
        ps.Owner.SetActive(false);
        Run(w, 4);
        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(1, w.Particles.SystemCount);
        ps.Owner.Destroy();
        Run(w, 1);
        Assert.Equal(0, w.Particles.SystemCount);
    }

    [Theory]
    [InlineData(24)]
    [InlineData(96)]
    public void AStoppedSystemsFirstPlayAndItsParticlesAllocateNothing(int max)
    {
        var (w, ps) = Make(p =>
        {
            p.PlayOnAwake = false;
            p.MaxParticles = max;
            p.Bursts.Add(new ParticleBurst(0, max));
        });
        // These frames let the stopped system settle into the world before measuring, so setup
        // costs are not charged to Play.
        Run(w, 2);
        Assert.False(ps.IsPlaying);

        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Play();
        Run(w, 4);
        // The counter is read before the assertions, which may allocate themselves. It covers this
        // thread only, and four frames keep the particles below their one-second lifetime.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(max, ps.ParticleCount);
        Assert.Equal(0L, allocated);
    }
}
