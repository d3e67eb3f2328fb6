/*
 * Plays one headless scripted match and turns its outcome into a report and an exit code. Run
 * reads its options as name and value pairs, then hands them to ScriptedMatch.Play with a callback
 * that prints a line as a wave starts. Those lines read the game's static managers while the match
 * is under way; the closing lines use the result Play returns.
 */
using Stackfort.Game;
using Stackfort.Platform;

namespace Stackfort.Bench;

/// <summary>
/// A headless match with a fixed seed and the scripted player (<see cref="ScriptedPlayer"/>) with one of its build
/// orders (<see cref="BuildOrders"/>; cannons by default). Prints every wave as it starts, how far the player got
/// and what a frame costs.
/// </summary>
public static class AutoplayBench
{
    public static int Run(string[] args)
    {
        int seed = 1, waves = 15, maxMinutes = 60;
        string build = "cannons";
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            // --build assigns the name first and then looks it up, so an unknown build fails like
            // an unreadable number and ends in the usage text.
            bool ok = args[i] switch
            {
                "--seed" => int.TryParse(args[i + 1], out seed),
                "--waves" => int.TryParse(args[i + 1], out waves),
                "--minutes" => int.TryParse(args[i + 1], out maxMinutes),
                "--build" => BuildOrders.ByName.ContainsKey(build = args[i + 1]),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine("usage: autoplay [--seed N] [--waves N] [--minutes N of game time at most] [--build " + BuildOrders.Names + "]");
                return 2;
            }
        }

        ScriptedMatch.Result r = ScriptedMatch.Play(seed, build, waves, maxMinutes, (wave, frames) =>
            Console.WriteLine($"  wave {wave,3} starts at {frames * ScriptedMatch.Dt,7:0.0} s: credits {GameManager.Coins,8:0.#}, tower health {GameManager.TowerHealth,5:0.#}, floors {ModuleManager.TowerHeight,3}, modules {ModuleManager.GetTotalModuleCount(),3}"),
            Console.Error);

        Console.WriteLine($"autoplay: seed {seed}, {build} build, {(r.GameOver ? "game over" : "still standing")} in wave {r.WaveReached}");
        Console.WriteLine($"  credits {r.Credits:0.##}, tower health {r.TowerHealth:0.##}, floors {r.Floors}, modules placed {r.PlacedByKind.Sum()} ({string.Join(", ", r.PlacedByKind)} by kind), floors bought {r.FloorsBought}");
        Console.WriteLine($"  frames simulated {r.Frames} ({r.Frames * ScriptedMatch.Dt / 60:0.0} min of game time), exceptions {r.Exceptions}");
        // Milliseconds over frames times 1000 gives microseconds; Math.Max keeps a match of zero
        // frames from dividing by zero.
        Console.WriteLine($"  {r.Milliseconds / Math.Max(1, r.Frames) * 1000:0.0} us per frame, {r.AllocatedBytes / (double)Math.Max(1, r.Frames):0} bytes allocated per frame (the player's own work included)");
        Console.WriteLine($"  frame loop alone: {r.Times.TimeLine()}; {r.Times.AllocationLine()}");
        // Passing takes no exceptions and the wave asked for, capped at 15: --waves 5 must reach
        // wave 5, --waves 40 only wave 15.
        return r.Exceptions == 0 && r.WaveReached >= Math.Min(waves, 15) ? 0 : 1;
    }
}
