using Stackfort.Game;
using Stackfort.Platform;

namespace Stackfort.Bench;

/// <summary>
/// The frame loop of the real "Game" scene with nobody playing: time and bytes allocated per frame in steady state.
/// The target is zero bytes: nothing in the loop should allocate while nothing happens.
/// </summary>
public static class FrameBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 20000;
        StaticState.ResetAll();
        World world = World.Create(new WorldOptions { DataFolder = null, Seed = 1, Input = new ScriptedInput(), EchoLog = false, RunRequestedCollections = true });
        GameContent.Register(world);
        world.Scenes.LoadNow(GameContent.GameScene);
        for (int i = 0; i < 600; i++) world.Step(Dt); // past the first frames, the tweens' and pools' first growth

        var times = new FrameTimes(frames);
        for (int i = 0; i < frames; i++)
        {
            times.Begin();
            world.Step(Dt);
            times.End();
        }

        Console.WriteLine($"frame loop, idle Game scene: {world.BehaviourCount} behaviours, {world.DrawList.Count} draw commands, {frames} frames");
        Console.WriteLine($"  {times.Mean * 1000:0.0} us per frame; {times.TimeLine()}");
        Console.WriteLine($"  {times.AllocationLine()}");
        world.Shutdown();
        return 0;
    }
}
