/*
 * Pins down when a behaviour's callbacks run: probes write "label.event" entries into one shared
 * list, which is compared whole or in part with the order expected. Make puts a labelled probe on
 * a new object, and nothing is written until that object is spawned and active. Creating and
 * enabling happen inside the call that spawns or reactivates, starting and updating inside a
 * frame, and the disabling and destroying of a destroyed object at the frame's end. Where a test
 * clears the list therefore decides which callbacks it sees.
 */
namespace Stackfort.Platform.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The object comes back unspawned. A child is attached to its parent here, so spawning the
    /// root later brings the child in with it and a test spawns the root alone.
    /// </summary>
    private static (SceneObject obj, Probe probe) Make(World w, List<string> journal, string label, SceneObject? parent = null)
    {
        var o = new SceneObject(label);
        var p = o.AddComponent<Probe>();
        p.Journal = journal;
        p.Label = label;
        if (parent != null) o.SetParent(parent);
        return (o, p);
    }

    [Fact]
    public void SpawningRunsCreateAndEnableAtOnceObjectByObjectThenStartsBeforeAnyUpdate()
    {
        World w = TestWorld.Create();
        var j = new List<string>();
        var (root, _) = Make(w, j, "root");
        var (child, _) = Make(w, j, "child", root);
        // A second probe on the same object shows the order within an object: components go in the
        // order they were added, and each is created and enabled before the next one is created.
        var second = child.AddComponent<Probe>();
        second.Journal = j;
        second.Label = "child2";

        w.Spawn(root);
        Assert.Equal(new[] { "root.create", "root.enable", "child.create", "child.enable", "child2.create", "child2.enable" }, j);

        j.Clear();
        w.RunFrames(1);
        // Each phase passes over all three probes before the next begins, so no update can meet a
        // probe that has not started.
        Assert.Equal(new[] { "root.start", "child.start", "child2.start", "root.update", "child.update", "child2.update", "root.late", "child.late", "child2.late" }, j);
    }

    [Fact]
    public void CloneMadeDuringUpdateIsCreatedAtOnceAndStartsNextFrameBeforeAnyUpdate()
    {
        World w = TestWorld.Create();
        var j = new List<string>();
        w.Resources.RegisterTemplate("Prefabs/Test", () =>
        {
            var o = new SceneObject("clone");
            var p = o.AddComponent<Probe>();
            p.Journal = j;
            p.Label = "clone";
            return o;
        });
        var (spawner, sp) = Make(w, j, "spawner");
        bool made = false;
        // The flag keeps this to one clone; without it the second frame would make another, and
        // its create and enable would show up in the journal checked below.
        sp.OnUpdate = () =>
        {
            if (made) return;
            made = true;
            w.Instantiate("Prefabs/Test", position: new Vec3(1, 2, 0));
            j.Add("after-instantiate");
        };
        w.Spawn(spawner);
        w.RunFrames(1);
        // The clone has no update or late entry in this frame, although it was born in the middle
        // of the update phase.
        Assert.Equal(new[] { "spawner.create", "spawner.enable", "spawner.start", "spawner.update", "clone.create", "clone.enable", "after-instantiate", "spawner.late" }, j);

        j.Clear();
        w.RunFrames(1);
        // The clone's start comes ahead of the spawner's update, but within the update phase the
        // spawner, which was spawned first, still goes first.
        Assert.Equal(new[] { "clone.start", "spawner.update", "clone.update", "spawner.late", "clone.late" }, j);
        Assert.Equal(new Vec3(1, 2, 0), w.Find("clone")!.Position);
    }

    [Fact]
    public void DeactivationDisablesAndStopsRoutinesReactivationEnables()
    {
        World w = TestWorld.Create();
        var j = new List<string>();
        var (root, _) = Make(w, j, "root");
        var (child, cp) = Make(w, j, "child", root);
        w.Spawn(root);
        w.RunFrames(1);
        int ticks = 0;
        // The routine belongs to the child, while only the root is switched off below, so stopping
        // it has to reach down the branch.
        Routine r = cp.StartRoutine(Count());

        System.Collections.IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        j.Clear();
        root.SetActive(false);
        Assert.Equal(new[] { "root.disable", "child.disable" }, j);
        Assert.False(r.IsRunning);
        // Noted after the deactivation, so earlier ticks do not count; only growth over the next
        // three frames would fail the test.
        int before = ticks;
        w.RunFrames(3);
        Assert.Equal(before, ticks);
        Assert.DoesNotContain("child.update", j);

        j.Clear();
        root.SetActive(true);
        Assert.Equal(new[] { "root.enable", "child.enable" }, j);
        w.RunFrames(1);
        Assert.Contains("child.update", j);
        Assert.DoesNotContain("child.start", j); // started once only
    }

    [Fact]
    public void ObjectBornInactiveIsCreatedOnlyWhenFirstActivated()
    {
        World w = TestWorld.Create();
        var j = new List<string>();
        var (o, _) = Make(w, j, "o");
        // Switched off before the spawn, so creation itself is put off, not just the start: the
        // journal stays empty through the spawn and two frames.
        o.SetActive(false);
        w.Spawn(o);
        w.RunFrames(2);
        Assert.Empty(j);
        o.SetActive(true);
        w.RunFrames(1);
        Assert.Equal(new[] { "o.create", "o.enable", "o.start", "o.update", "o.late" }, j);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        World w = TestWorld.Create();
        var j = new List<string>();
        var (a, ap) = Make(w, j, "a");
        var (b, _) = Make(w, j, "b");
        w.Spawn(a);
        w.Spawn(b);
        w.RunFrames(1);
        bool seenAlive = false;
        // Object a was spawned first and updates first, so b is already marked for destruction
        // when its own update comes. The journal shows that b still gets its update and late
        // update in that frame.
        ap.OnUpdate = () =>
        {
            if (!b.IsDestroyPending && !b.IsDestroyed) b.Destroy();
            seenAlive = SceneObject.Exists(b) && b.Name == "b";
        };
        j.Clear();
        w.RunFrames(1);
        Assert.True(seenAlive); // readable for the rest of the frame
        Assert.True(b.IsDestroyed);
        Assert.False(SceneObject.Exists(b));
        Assert.Equal(new[] { "a.update", "b.update", "a.late", "b.late", "b.disable", "b.destroy" }, j);
        Assert.Null(w.Find("b"));
        Assert.False(SceneObject.Exists(null));
    }

    [Fact]
    public void DestroyingAParentDestroysItsChildren()
    {
        World w = TestWorld.Create();
        var j = new List<string>();
        var (root, _) = Make(w, j, "root");
        var (child, _) = Make(w, j, "child", root);
        w.Spawn(root);
        w.RunFrames(1);
        j.Clear();
        root.Destroy();
        w.RunFrames(1);
        Assert.True(child.IsDestroyed);
        // The whole branch is disabled before any of it is destroyed, with the parent ahead of the
        // child in both passes.
        Assert.Equal(new[] { "root.update", "child.update", "root.late", "child.late", "root.disable", "child.disable", "root.destroy", "child.destroy" }, j);
    }

    [Fact]
    public void SceneLoadDisablesThenDestroysAllButSurvivorsAtTheEndOfTheFrame()
    {
        World w = TestWorld.Create();
        var j = new List<string>();
        SceneObject? survivor = null;
        w.Scenes.Register("A", world =>
        {
            var (o, _) = Make(world, j, "a");
            world.Spawn(o);
            if (survivor == null)
            {
                var (s, _) = Make(world, j, "keep");
                s.SurvivesSceneLoad = true;
                world.Spawn(s);
                survivor = s;
            }
        });
        w.Scenes.Register("B", world =>
        {
            var (o, _) = Make(world, j, "b");
            world.Spawn(o);
        });
        w.Scenes.LoadNow("A");
        w.RunFrames(1);
        j.Clear();
        w.Scenes.Load("B");
        Assert.Equal("A", w.Scenes.Current); // not before the frame ends
        w.RunFrames(1);
        Assert.Equal("B", w.Scenes.Current);
        int updateA = j.IndexOf("a.update");
        Assert.True(updateA >= 0);
        // The filter keeps "a.disable" and "a.destroy", drops "a.update" and "a.late", and keeps
        // whatever b writes. There is no "b.start", because the new scene is built at the end of
        // the frame, after that frame's starts.
        Assert.Equal(new[] { "a.disable", "a.destroy", "b.create", "b.enable" }, j.Where(s => s.StartsWith("a.d") || s.StartsWith("b.")).ToArray());
        Assert.True(SceneObject.Exists(survivor));
        Assert.Null(w.Find("a"));
    }

    [Fact]
    public void ExceptionInABehaviourIsLoggedWithItsStackAndTheLoopGoesOn()
    {
        World w = TestWorld.Create();
        var j = new List<string>();
        var (bad, bp) = Make(w, j, "bad");
        var (good, _) = Make(w, j, "good");
        // Thrown on every update. It must cut short that one callback only: over three frames good
        // gets three updates and bad itself still gets three late updates.
        bp.OnUpdate = () => throw new InvalidOperationException("boom");
        w.Spawn(bad);
        w.Spawn(good);
        w.RunFrames(3);
        Assert.Equal(3, j.Count(s => s == "good.update"));
        Assert.Equal(3, j.Count(s => s == "bad.late"));
        LogEntry e = w.Log.History.First(l => l.Type == LogType.Exception);
        Assert.Contains("boom", e.Text);
        Assert.Contains("Probe", e.Text);
        // The throwing lambda is written inside this method, so its stack frame carries the
        // method's name; finding it shows that the logged trace reaches back to where the
        // exception was thrown.
        Assert.Contains(nameof(ExceptionInABehaviourIsLoggedWithItsStackAndTheLoopGoesOn), e.StackTrace);
    }

    [Fact]
    public void DisabledBeforeItsFirstFrameStartsWhenEnabled()
    {
        World w = TestWorld.Create();
        var j = new List<string>();
        var (o, p) = Make(w, j, "o");
        w.Spawn(o);
        // Create and enable already ran inside the spawn, so only the start is still owed, and it
        // must wait through the two frames spent disabled.
        p.Enabled = false;
        w.RunFrames(2);
        Assert.DoesNotContain("o.start", j);
        p.Enabled = true;
        w.RunFrames(1);
        // Counted over the whole journal, so a start that came early or came twice would fail
        // here.
        Assert.Equal(1, j.Count(s => s == "o.start"));
        Assert.Contains("o.update", j);
    }
}
