using Stackfort.Game;
using Stackfort.Platform;

namespace Stackfort.SaveSweep;

/// <summary>
/// One start of the game on a data folder, headless: the real world, scenes and store, a fixed time step and a
/// scripted pointer, from clean process state, with the log going to the folder's log file as in the window.
/// </summary>
public sealed class HeadlessRun : IDisposable
{
    public const float Dt = 1f / 60f;

    public HeadlessRun(string dataFolder, string scene)
    {
        StaticState.ResetAll();
        GameContent.DevMode = false;
        Input = new ScriptedInput();
        World = World.Create(new WorldOptions
        {
            DataFolder = dataFolder,
            Seed = 1,
            Input = Input,
            EchoLog = false,
            Assets = new FolderAssetSource(FolderAssetSource.FindDefaultRoot()),
        });
        GameContent.Register(World);
        World.Scenes.LoadNow(scene);
    }

    public World World { get; }

    public ScriptedInput Input { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>Steps until the condition holds, at most this many seconds of frames; says whether it did.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        for (int i = 0; i < (int)(maxSeconds / Dt); i++)
        {
            if (condition()) return true;
            World.Step(Dt);
        }
        return condition();
    }

    /// <summary>Lines that say the game itself went wrong: exceptions, errors and failed assertions.</summary>
    public int FaultLines => World.Log.History.Count(e => e.Type is LogType.Exception or LogType.Error or LogType.Assertion);

    public void Dispose() => World.Shutdown();
}
