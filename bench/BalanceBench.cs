/*
 * Plays a grid of scripted matches, builds by seeds, and condenses each build's matches into one
 * table row. Run checks the options, plays the matches one after another through
 * ScriptedMatch.Play and prints a line for each. Row.Of then reduces a build's results to text and
 * averages, and the table is printed after the last match. Exceptions are summed over the whole
 * grid and alone decide between exit codes 0 and 1.
 */
using System.Globalization;
using Stackfort.Game;

namespace Stackfort.Bench;

/// <summary>
/// The balance report: the scripted player plays every build over a range of seeds, and the table says how far
/// each build gets (the lowest, middle and highest wave reached), what it earns per wave, what it buys, and which
/// enemy kinds take the most tower health. It is the tool for tuning the enemy, wave and price tables: change a
/// figure, run it again with the same seeds, and compare.
/// </summary>
public static class BalanceBench
{
    public static int Run(string[] args)
    {
        int seeds = 5, firstSeed = 1, waves = 60, maxMinutes = 90;
        var builds = new List<string>(BuildOrders.ByName.Keys);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            // The ranges matter later on: at least one seed means Row.Of has a result to index and
            // to average.
            bool ok = args[i] switch
            {
                "--seeds" => int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out seeds) && seeds is >= 1 and <= 1000,
                "--first-seed" => int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out firstSeed),
                "--waves" => int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out waves) && waves >= 1,
                "--minutes" => int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out maxMinutes) && maxMinutes >= 1,
                "--builds" => TryBuilds(args[i + 1], builds),
                _ => false,
            };
            if (!ok) return Usage();
        }
        // The loop takes whole pairs only, so a lone last argument is caught here: of three
        // arguments, the third would otherwise go unread.
        if (args.Length % 2 != 0) return Usage();

        Console.WriteLine($"balance: seeds {firstSeed}-{firstSeed + seeds - 1}, up to wave {waves} or {maxMinutes} min of game time per match");
        var rows = new List<Row>();
        long exceptions = 0;
        foreach (string build in builds)
        {
            var results = new List<ScriptedMatch.Result>();
            // Each build plays the same seeds, which is what makes the rows comparable with each
            // other.
            for (int seed = firstSeed; seed < firstSeed + seeds; seed++)
            {
                ScriptedMatch.Result r = ScriptedMatch.Play(seed, build, waves, maxMinutes, exceptionsTo: Console.Error);
                Console.WriteLine($"  {build,-8} seed {seed,3}: wave {r.WaveReached,3}{(r.GameOver ? "" : " (standing)")}, earned {r.CreditsEarned,7}, modules {string.Join("/", r.PlacedByKind)}");
                exceptions += r.Exceptions;
                results.Add(r);
            }
            rows.Add(Row.Of(build, results));
        }

        Console.WriteLine();
        Console.WriteLine($"{"build",-9} {"waves reached",-15} {"credits/wave",12} {"modules c/f/r/b",16}  tower health lost to (share of all)");
        foreach (Row row in rows)
            Console.WriteLine($"{row.Build,-9} {row.Waves,-15} {row.CreditsPerWave,12:0} {row.Modules,16}  {row.Losses}");
        Console.WriteLine($"exceptions: {exceptions}");
        return exceptions == 0 ? 0 : 1;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: balance [--seeds N] [--first-seed N] [--waves N] [--minutes N] [--builds " + BuildOrders.Names.Replace('|', ',') + "]");
        return 2;
    }

    /// <summary>
    /// Replaces the builds to play with those in a comma-separated list. The names are checked
    /// before the list is cleared, so a refused list leaves it as it was; Distinct keeps a repeated
    /// name from being played twice.
    /// </summary>
    private static bool TryBuilds(string list, List<string> builds)
    {
        string[] names = list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0 || !names.All(BuildOrders.ByName.ContainsKey)) return false;
        builds.Clear();
        builds.AddRange(names.Distinct());
        return true;
    }

    /// <summary>One build's line of the table.</summary>
    private sealed record Row(string Build, string Waves, double CreditsPerWave, string Modules, string Losses)
    {
        /// <summary>
        /// Needs at least one result, since it indexes the sorted waves and takes averages.
        /// </summary>
        public static Row Of(string build, List<ScriptedMatch.Result> results)
        {
            int[] reached = results.Select(r => r.WaveReached).Order().ToArray();
            // Lowest, middle and highest, which relies on the sort above. With an even count the
            // middle is the upper of the two: waves 8, 10, 14, 20 give 8 / 14 / 20.
            string waves = $"{reached[0]} / {reached[reached.Length / 2]} / {reached[^1]}";
            // This is the mean of each match's own rate, so a long match weighs no more than a
            // short one.
            double perWave = results.Average(r => r.CreditsEarned / (double)Math.Max(1, r.WaveReached));
            string modules = string.Join("/", Enumerable.Range(0, ModuleManager.KindCount)
                .Select(k => results.Average(r => k < r.PlacedByKind.Length ? r.PlacedByKind[k] : 0).ToString("0", CultureInfo.InvariantCulture)));

            var lost = new Dictionary<string, float>();
            foreach (ScriptedMatch.Result r in results)
                foreach ((string kind, float amount) in r.TowerHealthLostByKind) lost[kind] = lost.GetValueOrDefault(kind) + amount;
            float all = lost.Values.Sum();
            // Shows the mean loss per match and the share of the total. If one kind took 30 and 50
            // in two matches and all kinds together took 100, it reads 40 (80%). The test for zero
            // keeps the share from dividing by zero.
            string losses = all <= 0f ? "nothing"
                : string.Join(", ", lost.OrderByDescending(p => p.Value).Select(p =>
                    $"{(p.Key.Length > 0 ? p.Key : "?")} {p.Value / results.Count:0} ({p.Value / all:0%})"));
            return new Row(build, waves, perWave, modules, losses);
        }
    }
}
