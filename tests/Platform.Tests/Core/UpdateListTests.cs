namespace Stackfort.Platform.Tests;

/// <summary>
/// The frame loop visits only the behaviours that override its every-frame calls; whoever does override one must
/// still get it, in the order the behaviours were born, also after others died.
/// </summary>
public class UpdateListTests
{
    private static readonly List<string> Journal = new();

    private class OnlyUpdate : Behaviour
    {
        public string Label = "";
        protected override void Update() => Journal.Add(Label + ".update");
    }

    private sealed class DerivedUpdate : OnlyUpdate
    {
        protected override void LateUpdate() => Journal.Add(Label + ".late");
    }

    private sealed class OnlyLate : Behaviour
    {
        public string Label = "";
        protected override void LateUpdate() => Journal.Add(Label + ".late");
    }

    private sealed class Quiet : Behaviour
    {
        protected override void Start() => Journal.Add("quiet.start");
    }

    [Fact]
    public void EachBehaviourGetsExactlyTheCallsItOverridesInBirthOrder()
    {
        Journal.Clear();
        World w = TestWorld.Create();
        SceneObject a = Spawn(w, new OnlyLate { Label = "a" });
        Spawn(w, new Quiet());
        SceneObject b = Spawn(w, new OnlyUpdate { Label = "b" });
        Spawn(w, new DerivedUpdate { Label = "c" });

        w.RunFrames(1);
        Assert.Equal(new[] { "quiet.start", "b.update", "c.update", "a.late", "c.late" }, Journal);

        // The dead leave every list; the living keep their order and newcomers come last.
        b.Destroy();
        w.RunFrames(1);
        Spawn(w, new OnlyUpdate { Label = "d" });
        a.Destroy(); // goes at the end of the next frame, after its last late call
        Journal.Clear();
        w.RunFrames(2);
        Assert.Equal(new[] { "c.update", "d.update", "a.late", "c.late", "c.update", "d.update", "c.late" }, Journal);
    }

    /// <summary>
    /// Deaths a few at a time, before and after the lists are compacted: every frame the living alone update, in
    /// birth order, and the world counts exactly them.
    /// </summary>
    [Fact]
    public void TheLivingUpdateInBirthOrderAndAreCountedExactlyWhileTheDeadAreClearedAway()
    {
        Journal.Clear();
        World w = TestWorld.Create();
        var random = new Random(4);
        var living = new List<SceneObject>();
        for (int i = 0; i < 400; i++) living.Add(Spawn(w, new OnlyUpdate { Label = $"{i}" }));
        w.RunFrames(1);
        while (living.Count > 20)
        {
            for (int k = random.Next(1, 12); k > 0 && living.Count > 20; k--)
            {
                int at = random.Next(living.Count);
                living[at].Destroy();
                living.RemoveAt(at);
            }
            w.RunFrames(1); // the destroys go at its end
            Journal.Clear();
            w.RunFrames(1);
            Assert.Equal(living.Select(o => o.GetComponent<OnlyUpdate>()!.Label + ".update"), Journal);
            Assert.Equal(living.Count, w.BehaviourCount);
        }
    }

    private sealed class Actor : Behaviour
    {
        public Action? Act;
        protected override void Update()
        {
            Journal.Add("p.update");
            Act?.Invoke();
            Act = null;
        }
    }

    private sealed class Sleeper : OnlyUpdate
    {
        protected override void OnDisable() => Journal.Add(Label + ".disable");
        protected override void LateUpdate() => Journal.Add(Label + ".late");
        public void Rest(bool rest) => Resting = rest;
    }

    public enum Change { EnableTarget, DisableTarget, DeactivateTarget, ReactivateTarget, DestroyTarget, RestTarget, WakeTarget }

    /// <summary>
    /// An update that changes another behaviour's state takes effect in the same pass, as far as the pass has not
    /// gone by it: the later target gets (or loses) its call at once, the earlier one from its next pass on. The
    /// frame's calls are the actor's and the target's (t), which updates, updates late and notes its disabling; a
    /// resting target is skipped without being disabled.
    /// </summary>
    [Theory]
    [InlineData(Change.EnableTarget, false, "p.update t.update t.late")]
    [InlineData(Change.EnableTarget, true, "p.update t.late")]
    [InlineData(Change.DisableTarget, false, "p.update t.disable")]
    [InlineData(Change.DisableTarget, true, "t.update p.update t.disable")]
    [InlineData(Change.DeactivateTarget, false, "p.update t.disable")]
    [InlineData(Change.RestTarget, false, "p.update")]
    [InlineData(Change.RestTarget, true, "t.update p.update")]
    [InlineData(Change.WakeTarget, false, "p.update t.update t.late")]
    [InlineData(Change.WakeTarget, true, "p.update t.late")]
    [InlineData(Change.ReactivateTarget, false, "p.update t.update t.late")]
    [InlineData(Change.ReactivateTarget, true, "p.update t.late")]
    [InlineData(Change.DestroyTarget, false, "p.update t.update t.late t.disable")]
    public void AChangeMadeByAnUpdateCountsFromTheNextVisitOfThePass(Change change, bool targetFirst, string calls)
    {
        Journal.Clear();
        World w = TestWorld.Create();
        var target = new Sleeper { Label = "t" };
        var actor = new Actor();
        SceneObject? t = targetFirst ? Spawn(w, target) : null;
        Spawn(w, actor);
        t ??= Spawn(w, target);
        w.RunFrames(1);
        if (change == Change.EnableTarget) target.Enabled = false;
        if (change == Change.ReactivateTarget) t.SetActive(false);
        if (change == Change.WakeTarget) target.Rest(true);
        w.RunFrames(1);
        actor.Act = change switch
        {
            Change.EnableTarget => () => target.Enabled = true,
            Change.DisableTarget => () => target.Enabled = false,
            Change.DeactivateTarget => () => t.SetActive(false),
            Change.ReactivateTarget => () => t.SetActive(true),
            Change.RestTarget => () => target.Rest(true),
            Change.WakeTarget => () => target.Rest(false),
            _ => () => t.Destroy(),
        };
        Journal.Clear();
        w.RunFrames(1);
        Assert.Equal(calls, string.Join(" ", Journal));
    }

    private static SceneObject Spawn(World w, Behaviour b)
    {
        var o = new SceneObject(b.GetType().Name);
        o.AddComponent(b);
        w.Spawn(o);
        return o;
    }
}
