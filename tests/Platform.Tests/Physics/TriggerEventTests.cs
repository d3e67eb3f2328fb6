/*
 * Drives a world frame by frame with a few circle and box areas and compares the trigger calls
 * they cause with exact expected lists. Each test spawns objects whose behaviours write into one
 * shared list, changes a placement, size or state, runs frames, and then reads the list, clearing
 * it between phases so that later checks see only new calls. A frame steps the triggers first and
 * runs the updates after, so a change made between frames shows in the next frame's calls, while
 * one made during an update waits a frame longer. Overlaps end before others begin within a step.
 */
namespace Stackfort.Platform.Tests;

/// <summary>Begin and end calls through the frame loop: moving, teleporting, resizing, disabling, destroying.</summary>
public class TriggerEventTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the world and the journal
    /// start empty every time.
    /// </summary>
    private readonly World _w = TestWorld.Create();
    private readonly List<string> _j = new();

    /// <summary>
    /// Touching distance is 1 + 0.5 = 1.5. The start at -3.05 with steps of 0.1 keeps B at least
    /// 0.05 away from that distance in every frame, so float rounding cannot shift the frame in
    /// which a call comes.
    /// </summary>
    [Fact]
    public void AMovingAreaBeginsOnceWhenItArrivesAndEndsOnceWhenItLeaves()
    {
        _w.Spawn(Areas.Circle("A", 0, 0, 1, _j));
        SceneObject b = _w.Spawn(Areas.Circle("B", -3.05f, 0, 0.5f, _j));
        var seen = new List<string>();
        for (int f = 0; f < 60; f++)
        {
            b.Position = new Vec3(-3.05f + 0.1f * (f + 1), 0, 0); // crosses A between x = -1.5 and x = 1.5
            _w.RunFrames(1);
            foreach (string call in _j.Calls()) seen.Add($"{f}:{call}");
            _j.Clear();
        }
        // B is at -1.45 after 16 moves (frame 15) and at 1.55 after 46 (frame 45).
        Assert.Equal(new[] { "15:A+B", "15:B+A", "45:A-B", "45:B-A" }, seen);
    }

    /// <summary>
    /// The whole journal is compared here, update lines included, because the place of the trigger
    /// calls among the updates is what is tested. B moves in its second update, so the begin comes
    /// ahead of the updates of frame 3; it leaves in its fourth, so the end opens frame 5.
    /// </summary>
    [Fact]
    public void PlacementChangedInUpdateIsSeenByTheNextFramesStepBeforeItsUpdates()
    {
        _w.Spawn(Areas.Box("A", 0, 0, 1, 1, _j));
        SceneObject b = _w.Spawn(Areas.Circle("B", 10, 0, 0.5f, _j));
        var jb = b.GetComponent<TriggerJournal>()!;
        int frame = 0;
        // The journal writes its update line before it runs this action, so a move made here
        // always follows the "B.update" of the same frame.
        jb.OnUpdate = () =>
        {
            if (++frame == 2) b.Position = new Vec3(0.5f, 0.5f, 0); // teleport onto A's corner
            if (frame == 4) b.Position = new Vec3(-20, 5, 0); // and far away
        };
        _w.RunFrames(5);
        Assert.Equal(new[]
        {
            "A.update", "B.update", "A.update", "B.update",
            "A+B", "B+A", "A.update", "B.update",
            "A.update", "B.update",
            "A-B", "B-A", "A.update", "B.update",
        }, _j);
    }

    /// <summary>
    /// Enemy's centre is about 2.5005 from Range's, so with its own radius of 0.5 they meet once
    /// Range's radius passes about 2.0005: 1 is too small, 2.1 reaches and 1.9 lets go again. The
    /// flame stands at x 2.4 to 2.6, outside even the largest range, so only the enemy can meet it.
    /// </summary>
    [Fact]
    public void ResizingACircleOrABoxIsANewPlacementAtTheNextStep()
    {
        SceneObject range = _w.Spawn(Areas.Circle("Range", 0, 0, 1, _j));
        SceneObject flame = _w.Spawn(Areas.Box("Flame", 2.5f, 3, 0.2f, 0.2f, _j));
        _w.Spawn(Areas.Circle("Enemy", 2.5f, 0.05f, 0.5f, _j));
        _w.RunFrames(1);
        Assert.Empty(_j.Calls());

        range.GetComponent<CircleArea>()!.Radius = 2.1f; // a range upgrade
        _w.RunFrames(1);
        Assert.Equal(new[] { "Range+Enemy", "Enemy+Range" }, _j.Calls());

        _j.Clear();
        var box = flame.GetComponent<BoxArea>()!;
        int grown = 0;
        // The limit of 40 ends the loop if no call ever comes; the count checked below then fails
        // instead of the test hanging.
        while (grown < 40 && _j.Calls().Length == 0)
        {
            // The flame grows downward from its top at y = 3.1; the enemy's top is at y = 0.55.
            box.Size += new Vec2(0, 0.1f);
            // Size grows evenly around the centre, so the centre must drop by half the growth to
            // hold the top still. At a height of 2.6 the offset is -1.2, the centre is at y = 1.8
            // and the box spans 0.5 to 3.1.
            box.Offset = new Vec2(0, (0.2f - box.Size.Y) / 2);
            _w.RunFrames(1);
            grown++;
        }
        Assert.Equal(24, grown); // 2.5 high it ends at y = 0.6, 2.6 high at 0.5
        Assert.Equal(new[] { "Flame+Enemy", "Enemy+Flame" }, _j.Calls());

        _j.Clear();
        range.GetComponent<CircleArea>()!.Radius = 1.9f;
        _w.RunFrames(1);
        Assert.Equal(new[] { "Range-Enemy", "Enemy-Range" }, _j.Calls());
    }

    /// <summary>
    /// Lying down, the bar covers y -0.1 to 0.1 and misses the coin at y 1.3 to 1.7; upright it
    /// covers y -2 to 2. The bar sits at its parent's origin, so turning either one gives the same
    /// placement.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TurningABoxOrItsParentIsANewPlacementAtTheNextStep(bool viaParent)
    {
        var parent = new SceneObject("Parent");
        SceneObject bar = Areas.Box("Bar", 0, 0, 4, 0.2f, _j);
        bar.SetParent(parent);
        _w.Spawn(parent);
        _w.Spawn(Areas.Circle("Coin", 0, 1.5f, 0.2f, _j));
        _w.RunFrames(1);
        Assert.Empty(_j.Calls());

        SceneObject turned = viaParent ? parent : bar;
        turned.Rotation = 90; // the bar now stands up through the coin
        _w.RunFrames(1);
        Assert.Equal(new[] { "Bar+Coin", "Coin+Bar" }, _j.Calls());

        _j.Clear();
        turned.Rotation = 0; // and lies down again
        _w.RunFrames(1);
        Assert.Equal(new[] { "Bar-Coin", "Coin-Bar" }, _j.Calls());
    }

    /// <summary>
    /// The box's centre stays 0.5 from A's, inside the circle, so the two overlap at every angle.
    /// The journal is not cleared between the 20 frames, so a repeated begin or a passing end would
    /// show in the list.
    /// </summary>
    [Fact]
    public void AStandingOverlapSendsOneBeginAndNothingMore()
    {
        _w.Spawn(Areas.Circle("A", 0, 0, 1, _j));
        SceneObject b = _w.Spawn(Areas.Box("B", 0.5f, 0, 1, 1, _j, rotation: 10));
        for (int f = 0; f < 20; f++)
        {
            b.Rotation += 7; // turning in place, still overlapping
            _w.RunFrames(1);
        }
        Assert.Equal(new[] { "A+B", "B+A" }, _j.Calls());
    }

    /// <summary>
    /// Only the area component is switched off. The object and its journal stay active, so A still
    /// hears the end of its own overlap, unlike when the whole object is deactivated.
    /// </summary>
    [Fact]
    public void DisablingAnAreaEndsItsOverlapsForBothSidesAndEnablingBeginsThemAgain()
    {
        SceneObject a = _w.Spawn(Areas.Circle("A", 0, 0, 1, _j));
        _w.Spawn(Areas.Circle("B", 1, 0, 1, _j));
        _w.RunFrames(1);
        _j.Clear();

        a.GetComponent<CircleArea>()!.Enabled = false;
        // Three frames rather than one, to show that the end is sent once and not repeated while
        // the area stays off.
        _w.RunFrames(3);
        Assert.Equal(new[] { "A-B", "B-A" }, _j.Calls());

        _j.Clear();
        a.GetComponent<CircleArea>()!.Enabled = true;
        _w.RunFrames(1);
        Assert.Equal(new[] { "A+B", "B+A" }, _j.Calls());
    }

    /// <summary>
    /// With the object inactive, directly or through its parent, its journal hears nothing, so B
    /// alone reports the end. Reactivating counts as a fresh meeting, and both sides hear the
    /// begin.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeactivatingAnObjectOrItsParentEndsItsOverlapsAndOnlyTheOtherSideHears(bool viaParent)
    {
        var parent = new SceneObject("Parent");
        SceneObject a = Areas.Circle("A", 0, 0, 1, _j);
        a.SetParent(parent);
        _w.Spawn(parent);
        _w.Spawn(Areas.Circle("B", 1, 0, 1, _j));
        _w.RunFrames(1);
        _j.Clear();

        (viaParent ? parent : a).SetActive(false);
        _w.RunFrames(2);
        Assert.Equal(new[] { "B-A" }, _j.Calls());

        _j.Clear();
        (viaParent ? parent : a).SetActive(true);
        _w.RunFrames(1);
        Assert.Equal(new[] { "A+B", "B+A" }, _j.Calls());
    }

    [Fact]
    public void DestroyingAnObjectEndsItsOverlapsAtTheNextStepForTheSurvivorOnly()
    {
        SceneObject a = _w.Spawn(Areas.Circle("A", 0, 0, 1, _j));
        SceneObject b = _w.Spawn(Areas.Circle("B", 1, 0, 1, _j));
        var ended = new List<TriggerArea>();
        // The journal keeps only names, so this collector is added to hold the area itself and let
        // the test check which instance was handed over.
        a.AddComponent<EndCollector>().Ended = ended;
        _w.RunFrames(1);
        _j.Clear();

        b.Destroy(); // gone at the end of this frame
        // This frame's step runs while B is still in the world, so no end is due yet; it comes
        // with the step of the following frame.
        _w.RunFrames(1);
        Assert.Empty(_j.Calls());
        Assert.True(b.IsDestroyed);

        _w.RunFrames(1);
        Assert.Equal(new[] { "A-B" }, _j.Calls());
        TriggerArea gone = Assert.Single(ended);
        // The survivor is handed the very area that left, already marked destroyed, so an end
        // handler must expect an `other` that is no longer alive.
        Assert.Same(b.GetComponent<CircleArea>(), gone);
        Assert.True(gone.IsDestroyed);
        Assert.Equal(0, _w.Triggers.OverlapCount);
        Assert.Equal(1, _w.Triggers.Count);

        _w.RunFrames(3);
        Assert.Single(ended);
    }

    /// <summary>
    /// Guards against a newcomer being mistaken for an area that has just left: the pair with the
    /// old one must end under its own name, and the new one must get a begin of its own.
    /// </summary>
    [Fact]
    public void AnAreaArrivingJustAsAnotherLeavesTheWorldGetsItsOwnBeginAndTheSurvivorEndsWithTheOneThatLeft()
    {
        _w.Spawn(Areas.Circle("A", 0, 0, 1, _j));
        SceneObject b = _w.Spawn(Areas.Circle("B", 1, 0, 1, _j));
        _w.RunFrames(1);
        b.Destroy();
        _w.RunFrames(1); // B leaves the world at the end of this frame
        _j.Clear();

        // C joins before the step that ends A's pair with B, and then ends its own pair.
        SceneObject c = _w.Spawn(Areas.Circle("C", -1, 0, 1, _j));
        _w.RunFrames(1);
        Assert.Equal(new[] { "A-B", "A+C", "C+A" }, _j.Calls());

        _j.Clear();
        c.Destroy();
        SceneObject d = _w.Spawn(Areas.Circle("D", 1.2f, 0, 1, _j)); // apart from C
        // In the first of these frames C is still present while D meets A, so the begin comes
        // first. C leaves when that frame ends, and the second frame reports "A-C" to A alone.
        _w.RunFrames(2);
        Assert.Equal(new[] { "A+D", "D+A", "A-C" }, _j.Calls());
        var listed = new List<(TriggerArea First, TriggerArea Second)>();
        _w.Triggers.CopyOverlaps(listed);
        Assert.Equal("A", listed.Single().First.Owner.Name);
        Assert.Same(d, listed.Single().Second.Owner);
    }

    /// <summary>
    /// The bullet is spawned during the updates of frame 2, after that frame's step. It gets
    /// neither a call nor an update until frame 3, where its begin comes before its first update.
    /// </summary>
    [Fact]
    public void AnAreaCreatedOverlappingSomethingBeginsAtTheNextStep()
    {
        SceneObject a = _w.Spawn(Areas.Circle("A", 0, 0, 1, _j));
        var ja = a.GetComponent<TriggerJournal>()!;
        int frame = 0;
        ja.OnUpdate = () =>
        {
            if (++frame == 2) _w.Spawn(Areas.Box("Bullet", 0.5f, 0, 0.2f, 0.2f, _j));
        };
        _w.RunFrames(3);
        Assert.Equal(new[] { "A.update", "A.update", "A+Bullet", "Bullet+A", "A.update", "Bullet.update" }, _j);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // two circles, tested in the search itself
    public void TwoAreasOfOneObjectNeverPairButEachPairsWithOthers(bool twoCircles)
    {
        var tower = new SceneObject("Tower");
        tower.AddComponent<CircleArea>().Radius = 1;
        if (twoCircles) tower.AddComponent<CircleArea>().Radius = 0.5f;
        else tower.AddComponent<BoxArea>().Size = new Vec2(1, 1);
        // One journal serves both of the tower's areas. It is called once per overlapping pair, so
        // a single listener writes "Tower+Enemy" twice.
        Areas.Listen(tower, _j);
        _w.Spawn(tower);
        SceneObject e = _w.Spawn(Areas.Circle("Enemy", 0.9f, 0, 0.5f, _j));
        _w.RunFrames(1);
        // The enemy meets both of the tower's areas; the tower's two areas never meet each other.
        Assert.Equal(new[] { "Enemy+Tower", "Enemy+Tower", "Tower+Enemy", "Tower+Enemy" }, _j.Calls().Order());
        Assert.Equal(2, _w.Triggers.OverlapCount);

        _j.Clear();
        // The enemy's left edge moves from x = 0.4 to 0.9: still inside the radius of 1, but past
        // the box's edge and the small circle's, both at 0.5. Just one of the two pairs ends.
        e.Position = new Vec3(1.4f, 0, 0); // still in the large circle, out of the box or the small circle
        _w.RunFrames(1);
        Assert.Equal(new[] { "Enemy-Tower", "Tower-Enemy" }, _j.Calls().Order());
    }

    [Fact]
    public void OnlyActiveAndEnabledBehavioursHearAndEveryOneOfThemDoes()
    {
        SceneObject a = _w.Spawn(Areas.Circle("A", 0, 0, 1, _j));
        var second = Areas.Listen(a, _j);
        second.Label = "A2";
        var off = Areas.Listen(a, _j);
        off.Label = "Aoff";
        off.Enabled = false;
        _w.Spawn(Areas.Circle("B", 1, 0, 1, _j));
        _w.RunFrames(1);
        Assert.Equal(new[] { "A+B", "A2+B", "B+A" }, _j.Calls());
    }

    /// <summary>
    /// "A+B" is still expected from the throwing journal because it writes its line before it calls
    /// OnBegin. The calls to A2 and B show that the exception stops neither the next behaviour on
    /// the same object nor the other side.
    /// </summary>
    [Fact]
    public void AnExceptionInOnTriggerBeginIsLoggedAndTheOthersStillGetTheirCalls()
    {
        SceneObject a = _w.Spawn(Areas.Circle("A", 0, 0, 1, _j));
        a.GetComponent<TriggerJournal>()!.OnBegin = _ => throw new InvalidOperationException("boom");
        var after = Areas.Listen(a, _j);
        after.Label = "A2";
        _w.Spawn(Areas.Circle("B", 1, 0, 1, _j));

        _w.RunFrames(1);

        Assert.Equal(new[] { "A+B", "A2+B", "B+A" }, _j.Calls());
        LogEntry logged = Assert.Single(_w.Log.History, e => e.Type == LogType.Exception);
        Assert.Contains("TriggerBegin of TriggerJournal on 'A'", logged.Text);
        Assert.Contains("boom", logged.Text);
    }

    /// <summary>
    /// First and Second are about 2.12 apart, more than their radii together, so each pairs only
    /// with Hub. After the move Hub is about 1.68 from Third and 3.58 from Second, which puts two
    /// ends and one begin into a single step.
    /// </summary>
    [Fact]
    public void PairsGoOutEndsFirstThenBeginsEachInIdOrder()
    {
        SceneObject hub = _w.Spawn(Areas.Circle("Hub", 0, 0, 1, _j));
        SceneObject first = _w.Spawn(Areas.Circle("First", 1.5f, 0, 1, _j));
        _w.Spawn(Areas.Circle("Second", 0, 1.5f, 1, _j));
        _w.Spawn(Areas.Circle("Third", -5, 0, 1, _j));
        _w.RunFrames(1);
        Assert.Equal(new[] { "Hub+First", "First+Hub", "Hub+Second", "Second+Hub" }, _j.Calls());

        _j.Clear();
        first.Position = new Vec3(9, 9, 0);
        hub.Position = new Vec3(-3.5f, 0.75f, 0); // leaves Second, reaches Third
        _w.RunFrames(1);
        Assert.Equal(new[] { "Hub-First", "First-Hub", "Hub-Second", "Second-Hub", "Hub+Third", "Third+Hub" }, _j.Calls());
    }

    /// <summary>
    /// A negative size loses its sign, and a size or offset that is not finite becomes 0. Each of
    /// the three assignments logs one warning, even the box size, where both parts are bad.
    /// </summary>
    [Fact]
    public void BadSizesAreLoggedAndTakenAsSafeValues()
    {
        SceneObject o = _w.Spawn(new SceneObject("Odd"));
        var circle = o.AddComponent<CircleArea>();
        var box = o.AddComponent<BoxArea>();
        circle.Radius = -2;
        box.Size = new Vec2(float.NaN, -3);
        circle.Offset = new Vec2(float.PositiveInfinity, 0);
        Assert.Equal(2, circle.Radius);
        Assert.Equal(new Vec2(0, 3), box.Size);
        Assert.Equal(Vec2.Zero, circle.Offset);
        Assert.Equal(3, _w.Log.History.Count(e => e.Type == LogType.Warning));

        // An object sent to an undefined place meets nothing, and says so once, instead of breaking the step.
        _w.Spawn(Areas.Circle("Near", 0, 0, 1, _j));
        o.Position = new Vec3(float.NaN, 0, 0);
        _w.RunFrames(3);
        Assert.Empty(_j.Calls());
        // Three warnings from the setters plus one for each of the two areas at the undefined
        // place; three frames add no more than that.
        Assert.Equal(5, _w.Log.History.Count(e => e.Type == LogType.Warning));
        Assert.Contains(_w.Log.History, e => e.Text.Contains("BoxArea on Odd") && e.Text.Contains("meets nothing"));

        o.Position = Vec3.Zero;
        _w.RunFrames(1);
        // Odd carries no journal, so only Near reports, once for the circle and once for the box,
        // which meets Near although its width is 0.
        Assert.Equal(new[] { "Near+Odd", "Near+Odd" }, _j.Calls());
    }

    /// <summary>Keeps the areas it was told have stopped overlapping.</summary>
    private sealed class EndCollector : Behaviour
    {
        /// <summary>
        /// The test puts its own list here before the first frame, so that it can read the ends
        /// without holding the behaviour.
        /// </summary>
        public List<TriggerArea> Ended = new();

        protected override void OnTriggerEnd(TriggerArea other) => Ended.Add(other);
    }
}
