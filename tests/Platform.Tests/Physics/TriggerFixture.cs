/*
 * Gives the trigger tests their test objects: a behaviour that records its calls as text, and
 * builders that make an object with one area and attach that behaviour. Builders return the object
 * unspawned, so a test can still set a parent or a layer before it enters a world. Journals given
 * the same list interleave their lines in call order, which is what lets tests compare order
 * across objects.
 */
namespace Stackfort.Platform.Tests;

/// <summary>Writes every trigger call it gets into a shared journal as "label+other" or "label-other".</summary>
internal sealed class TriggerJournal : Behaviour
{
    public List<string> Journal = new();
    public string Label = "";
    /// <summary>
    /// Runs after the journal line is written, so a handler that throws still leaves its call on
    /// record.
    /// </summary>
    public Action<TriggerArea>? OnBegin;
    public Action? OnUpdate;

    protected override void OnTriggerBegin(TriggerArea other)
    {
        Journal.Add($"{Label}+{other.Owner.Name}");
        OnBegin?.Invoke(other);
    }

    protected override void OnTriggerEnd(TriggerArea other) => Journal.Add($"{Label}-{other.Owner.Name}");

    protected override void Update()
    {
        Journal.Add($"{Label}.update");
        OnUpdate?.Invoke();
    }
}

/// <summary>Small builders for objects carrying one trigger area and a journal.</summary>
internal static class Areas
{
    public static SceneObject Circle(string name, float x, float y, float radius, List<string> journal, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer, Position = new Vec3(x, y, 0) };
        o.AddComponent<CircleArea>().Radius = radius;
        Listen(o, journal);
        return o;
    }

    /// <summary>
    /// `w` and `h` are full side lengths, centred on (x, y), and the rotation is in degrees.
    /// </summary>
    public static SceneObject Box(string name, float x, float y, float w, float h, List<string> journal, float rotation = 0, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer, Position = new Vec3(x, y, 0), Rotation = rotation };
        o.AddComponent<BoxArea>().Size = new Vec2(w, h);
        Listen(o, journal);
        return o;
    }

    /// <summary>
    /// Can be called several times on one object; each call adds a further listener. The label
    /// copies the object's name at that moment, so give listeners on one object different labels to
    /// tell their lines apart.
    /// </summary>
    public static TriggerJournal Listen(SceneObject o, List<string> journal)
    {
        var j = o.AddComponent<TriggerJournal>();
        j.Journal = journal;
        j.Label = o.Name;
        return j;
    }

    /// <summary>The journal without the update lines.</summary>
    public static string[] Calls(this List<string> journal) => journal.Where(l => !l.EndsWith(".update")).ToArray();
}
