/*
 * Pins down what a write to a Destructible's Health does: which events it raises, in which order,
 * and when the object dies and disappears. Watched spawns a target and writes its events as text
 * into a shared list, which the tests compare with the expected sequence. Further tests write
 * health from inside a handler, look at the frame of death, and cover the maximum, the creation
 * and the watch count.
 */
namespace Stackfort.Game.Tests;

public sealed class HealthModelTests : IDisposable
{
    private readonly ModuleKit _kit = new();
    /// <summary>
    /// Filled by the handlers that Watched attaches. Tests clear it after their setup writes when
    /// only later events matter.
    /// </summary>
    private readonly List<string> _events = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The handlers are attached after spawning, so the health change made by the creation is not
    /// in the list.
    /// </summary>
    private Destructible Watched(float startHealth)
    {
        Destructible d = _kit.SpawnTarget(startHealth);
        SceneObject self = d.Owner;
        d.OnHit += (source, damage) => _events.Add($"hit {Name(source, self)} {damage}");
        d.OnHealthChange += (source, oldValue, newValue) => _events.Add($"change {Name(source, self)} {oldValue} {newValue}");
        d.OnDeath += source => _events.Add($"death {Name(source, self)}");
        // This event is static and hears the death of any Destructible, so the name check matters
        // most here.
        Destructible.OnAnyDeath += source => _events.Add($"anyDeath {Name(source, self)}");
        return d;
    }

    // Every event names the damaged object itself.
    private static string Name(SceneObject source, SceneObject self) => source == self ? "self" : "other:" + source.Name;

    /// <summary>
    /// An equal write raises nothing and a rise raises only the change. A drop raises the hit
    /// first, with the amount lost. At zero or below, the two death events follow. Health is not
    /// clamped: from 50 to -7 the damage is 57 and -7 stays.
    /// </summary>
    [Theory]
    [InlineData(50f, 50f, new string[0])]
    [InlineData(50f, 80f, new[] { "change self 50 80" })]
    [InlineData(50f, 30f, new[] { "hit self 20", "change self 50 30" })]
    [InlineData(50f, 0f, new[] { "hit self 50", "change self 50 0", "death self", "anyDeath self" })]
    [InlineData(50f, -7f, new[] { "hit self 57", "change self 50 -7", "death self", "anyDeath self" })]
    public void AHealthWriteRaisesItsEventsInOrder(float start, float written, string[] expected)
    {
        Destructible d = Watched(start);
        d.Health = written;
        Assert.Equal(expected, _events);
        Assert.Equal(written, d.Health);
        Assert.Equal(written <= 0f, d.isDead);
    }

    [Fact]
    public void KillWritesMinusOne()
    {
        Destructible d = Watched(50f);
        d.Kill();
        // The damage is 51 because the write goes from 50 to -1.
        Assert.Equal(new[] { "hit self 51", "change self 50 -1", "death self", "anyDeath self" }, _events);
        Assert.Equal(-1f, d.Health);
    }

    [Fact]
    public void ADeadObjectIgnoresEveryWriteAndDiesOnce()
    {
        Destructible d = Watched(50f);
        d.Health = 0f;
        _events.Clear();

        d.Kill();
        d.Health = 30f;
        d.Health = -5f;
        // Raising the maximum would normally raise health as well; on a dead object it must not
        // bring any back.
        d.SetMaxHealthAndAdd(500f);

        Assert.Empty(_events);
        Assert.Equal(0f, d.Health);
        Assert.True(d.isDead);
    }

    [Fact]
    public void AHandlerThatKillsDuringAHitAnnouncesTheDeathOnce()
    {
        Destructible d = Watched(50f);
        // The handler writes during the outer write of 40, and its -3 must stand when both are
        // done. Its own write does not loop, since writing -3 over -3 raises nothing.
        d.OnHit += (_, _) => d.Health = -3f;
        d.Health = 40f;
        Assert.Equal(1, _events.Count(e => e == "death self"));
        Assert.Equal(1, _events.Count(e => e == "anyDeath self"));
        Assert.Equal(-3f, d.Health);
    }

    /// <summary>
    /// Whether the object dies has to be decided on the health left after the hit handlers. Here 0
    /// has become 5 by then, so neither the death event nor the removal may follow.
    /// </summary>
    [Fact]
    public void AHandlerThatHealsDuringAFatalHitKeepsTheObjectAlive()
    {
        Destructible d = Watched(50f);
        d.OnHit += (_, _) => d.Health = 5f;
        d.Health = 0f;
        Assert.DoesNotContain("death self", _events);
        Assert.False(d.isDead);
        Assert.Equal(5f, d.Health);
        // A dead object is gone after the frame, so this step shows that no removal was left
        // pending.
        _kit.H.Step();
        Assert.False(d.Owner.IsDestroyed);
    }

    [Fact]
    public void TheDeadObjectStaysReadableUntilTheEndOfTheFrameOfDeath()
    {
        Destructible d = _kit.SpawnTarget(50f);
        SceneObject o = d.Owner;
        FrameProbe probe = FrameProbe.Spawn(_kit.World);
        bool killed = false;
        bool existedAtLateStep = false;
        // NaN equals no health value, so the check for 0 passes only if the late step really read
        // the health.
        float healthAtLateStep = float.NaN;
        // The kill happens in the frame's normal step and the reading in its late step, all within
        // the single Step below.
        probe.EveryFrame = () =>
        {
            if (killed) return;
            killed = true;
            d.Health = 0f;
        };
        probe.Late = () =>
        {
            if (!killed || !SceneObject.Exists(o)) return;
            existedAtLateStep = true;
            healthAtLateStep = d.Health;
        };

        _kit.H.Step();

        Assert.True(killed);
        Assert.True(existedAtLateStep);
        Assert.Equal(0f, healthAtLateStep);
        Assert.True(o.IsDestroyed);
        Assert.Null(_kit.World.Find("Target"));
    }

    [Fact]
    public void HealthMayBeWrittenAboveTheMaximumAndStaysThere()
    {
        Destructible d = Watched(100f);
        d.Health = 150f;
        // Frames pass to show that nothing pulls the health down to the maximum later.
        _kit.H.Step(3);
        Assert.Equal(150f, d.Health);
        Assert.Equal(100f, d.MaxHealth);
    }

    [Fact]
    public void WritingTheMaximumChangesNoHealthAndRaisesNothing()
    {
        Destructible d = Watched(100f);
        // Well below the current health, and still the health is not cut to fit.
        d.MaxHealth = 20f;
        Assert.Empty(_events);
        Assert.Equal(100f, d.Health);
        Assert.Equal(20f, d.MaxHealth);
    }

    [Fact]
    public void SetMaxHealthAndAddMovesHealthByTheChangeOfTheMaximum()
    {
        Destructible d = Watched(100f);
        d.Health = 70f;
        _events.Clear();
        // The maximum rises by 30, from 100 to 130, so health goes from 70 to 100.
        d.SetMaxHealthAndAdd(130f);
        Assert.Equal((130f, 100f), (d.MaxHealth, d.Health));
        Assert.Equal(new[] { "change self 70 100" }, _events);
    }

    [Fact]
    public void UnwatchingEndsOneWatchOfThatHookAndNoOther()
    {
        Destructible d = _kit.SpawnTarget(50f);
        ColliderHook first = new SceneObject("first").AddComponent<ColliderHook>(), second = new SceneObject("second").AddComponent<ColliderHook>();
        d.Watch(first);
        d.Watch(second);
        // Watching the same hook twice counts as two watches, three with the other hook, and each
        // Unwatch takes away one.
        d.Watch(first);

        d.Unwatch(first);
        Assert.Equal(2, d.WatcherCount);
        d.Unwatch(first);
        d.Unwatch(first); // no longer watching: nothing happens
        Assert.Equal(1, d.WatcherCount);
        d.Unwatch(second);
        Assert.Equal(0, d.WatcherCount);
    }

    [Fact]
    public void CreationSetsMaximumAndHealthFromTheStartHealth()
    {
        var o = new SceneObject("Enemy");
        Destructible d = o.AddComponent<Destructible>();
        d.startHealth = 40f;
        var seen = new List<(float, float)>();
        d.OnHealthChange += (_, oldValue, newValue) => seen.Add((oldValue, newValue));
        _kit.World.Spawn(o);

        // Health stands at 1 before the creation sets it, so the one change reported runs from 1
        // to 40.
        Assert.Equal(new[] { (1f, 40f) }, seen);
        // Without a module base there is no health track: the maximum stays the start health.
        _kit.H.Step(2);
        Assert.Equal((40f, 40f), (d.MaxHealth, d.Health));
    }

    [Fact]
    public void AnObjectWithoutHealthDiesDuringItsCreation()
    {
        int deaths = 0;
        // Subscribed before the spawn, because the object dies while it is being created. It is
        // removed only in the next frame.
        Destructible.OnAnyDeath += _ => deaths++;
        Destructible d = _kit.SpawnTarget(0f);
        Assert.True(d.isDead);
        Assert.Equal(1, deaths);
        _kit.H.Step();
        Assert.True(d.Owner.IsDestroyed);
    }

    [Fact]
    public void AnyDeathIsRaisedForEveryDyingObject()
    {
        var dead = new List<string>();
        Destructible.OnAnyDeath += source => dead.Add(source.Name);
        Destructible a = _kit.SpawnTarget(10f, "A");
        Destructible b = _kit.SpawnTarget(10f, "B");
        b.Kill();
        a.Health -= 10f;
        // The order is that of the deaths, not of the spawning: B was killed first. A dies by an
        // ordinary write that brings it to exactly 0.
        Assert.Equal(new[] { "B", "A" }, dead);
    }
}
