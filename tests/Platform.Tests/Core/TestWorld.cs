/*
 * Supplies the fixed setting for engine tests: a world with scripted input, no data folder and a
 * quiet log, stepped by hand at 60 frames a second so that times can be worked out from frame
 * counts. Probe records the order of life-cycle calls.
 */
namespace Stackfort.Platform.Tests;

/// <summary>A fresh in-memory world for engine tests.</summary>
internal static class TestWorld
{
    public const float Dt = 1f / 60f;

    public static World Create(int seed = 1) => World.Create(new WorldOptions
    {
        Seed = seed,
        EchoLog = false,
        DataFolder = null,
        Input = new ScriptedInput(),
    });

    public static void RunFrames(this World w, int frames)
    {
        for (int i = 0; i < frames; i++) w.Step(Dt);
    }
}

/// <summary>Writes every life-cycle call into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Give several probes the same list to see the order of calls between them.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";
    public Action? OnUpdate;

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");

    protected override void Start()
    {
        Note("start");
    }

    protected override void Update()
    {
        Note("update");
        // Runs after the note, so whatever the callback journals comes behind this update.
        OnUpdate?.Invoke();
    }

    protected override void LateUpdate() => Note("late");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
}
