/*
 * Parses the command line, builds the asset registry, and then either writes the assets or
 * collects the existing ones before verifying them. Main settles the options and output folder and
 * turns expected failures into messages; Run does the work and prints the report. Both share the
 * exit codes: 0 when verification finds no problems, 1 for invalid definitions, folder errors or
 * verification problems, and 2 for a bad command line or an output folder that cannot be found.
 * Problems and errors go to standard error, the rest of the report to standard output.
 */
using System.Globalization;
using Stackfort.AssetGen.Core;
using Stackfort.AssetGen.Themes;

namespace Stackfort.AssetGen;

/// <summary>
/// Regenerates the game's sprites, tiles and sounds into the assets folder, then reads them back and checks them.
/// Usage: assetgen [outputDir] [--sheet contactSheet.png] [--verify-only]
/// </summary>
public static class Program
{
    private const string Usage = "Usage: assetgen [outputDir] [--sheet file.png] [--verify-only]";

    public static int Main(string[] args)
    {
        string? outputDirectory = null;
        string? sheetPath = null;
        bool verifyOnly = false;
        for (int i = 0; i < args.Length; i++)
        {
            // As the last argument, --sheet has no value, fails this test and ends up reported as
            // an unknown option. Otherwise the next argument is taken as the path, even if it
            // starts with dashes.
            if (args[i] == "--sheet" && i + 1 < args.Length)
            {
                sheetPath = args[++i];
            }
            else if (args[i] == "--verify-only")
            {
                verifyOnly = true;
            }
            else if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"assetgen: unknown option \"{args[i]}\". {Usage}");
                return 2;
            }
            else if (outputDirectory is null)
            {
                outputDirectory = args[i];
            }
            else
            {
                Console.Error.WriteLine($"assetgen: unexpected argument \"{args[i]}\". {Usage}");
                return 2;
            }
        }

        // The search from the current directory runs only when no folder was given.
        outputDirectory ??= RepoLocator.FindAssetsDirectory(Directory.GetCurrentDirectory());
        if (outputDirectory is null)
        {
            Console.Error.WriteLine(
                $"assetgen: no {RepoLocator.SolutionFile} found above {Directory.GetCurrentDirectory()}; pass the output folder as the first argument.");
            return 2;
        }

        outputDirectory = Path.GetFullPath(outputDirectory);
        AssetRegistry registry;
        try
        {
            // Built before any output step, so an invalid definition ends the run without reaching
            // the writer.
            registry = AssetCatalog.Build();
        }
        catch (ArgumentException exception)
        {
            Console.Error.WriteLine($"assetgen: the asset definitions are invalid: {exception.Message}");
            return 1;
        }

        try
        {
            return Run(registry, outputDirectory, sheetPath, verifyOnly);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"assetgen: could not use the folder {outputDirectory}: {exception.Message}");
            return 1;
        }
    }

    private static int Run(AssetRegistry registry, string outputDirectory, string? sheetPath, bool verifyOnly)
    {
        // Either branch must come before the steps below, since the verifier, the foreign-file
        // report and the totals all read writer.Files.
        var writer = new AssetWriter(outputDirectory);
        if (verifyOnly)
        {
            writer.CollectExisting(registry);
        }
        else
        {
            writer.WriteAll(registry);
        }

        var verifier = new AssetVerifier(outputDirectory);
        // Must run before Sounds and Problems are read for the report and the exit code.
        verifier.Verify(registry, writer.Files);

        foreach (var sound in verifier.Sounds)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {sound.RelativePath,-34} {sound.Seconds,6:0.000} s  peak {sound.PeakDbfs,6:0.00} dBFS  rms {sound.RmsDbfs,6:0.0} dBFS"));
        }

        // Runs before the contact sheet is written, so a sheet newly placed inside the output
        // folder is not listed until a later run.
        ReportForeignFiles(outputDirectory, writer.Files);

        if (sheetPath is not null)
        {
            var pages = ContactSheet.Write(registry, outputDirectory, sheetPath);
            // A null extension strips the old one, so out/sheet.png gives out/sheet-scene.png
            // beside it.
            var scenePath = Path.ChangeExtension(sheetPath, null) + "-scene.png";
            ScenePreview.Write(registry, outputDirectory, scenePath);
            Console.WriteLine($"  contact sheet: {string.Join(", ", pages)}; scene preview: {Path.GetFullPath(scenePath)}");
        }

        foreach (var problem in verifier.Problems)
        {
            Console.Error.WriteLine($"assetgen: {problem}");
        }

        long bytes = 0;
        int changed = 0;
        int png = 0, json = 0, wav = 0;
        foreach (var file in writer.Files)
        {
            bytes += file.Bytes;
            changed += file.Changed ? 1 : 0;
            png += file.RelativePath.EndsWith(".png", StringComparison.Ordinal) ? 1 : 0;
            json += file.RelativePath.EndsWith(".json", StringComparison.Ordinal) ? 1 : 0;
            wav += file.RelativePath.EndsWith(".wav", StringComparison.Ordinal) ? 1 : 0;
        }

        var verdict = verifier.Problems.Count == 0 ? "verified" : $"{verifier.Problems.Count} PROBLEMS";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"assetgen: {writer.Files.Count} files ({png} png, {json} json, {wav} wav), {bytes:N0} bytes, {changed} changed, {verdict} -> {outputDirectory}"));
        // Problems do not stop the run early: the sheet, the problem list and the totals are still
        // produced, and only the exit code reports failure.
        return verifier.Problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Files in the output folder that no definition produced: reported, never deleted.</summary>
    private static void ReportForeignFiles(string outputDirectory, IReadOnlyList<GeneratedFile> files)
    {
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            known.Add(file.RelativePath);
        }

        foreach (var path in Directory.EnumerateFiles(outputDirectory, "*", SearchOption.AllDirectories))
        {
            // Registered paths are compared with forward slashes and exact case, so on Windows
            // ui\a.png must become ui/a.png before the lookup or it would be reported as foreign.
            var relative = Path.GetRelativePath(outputDirectory, path).Replace(Path.DirectorySeparatorChar, '/');
            if (!known.Contains(relative))
            {
                Console.WriteLine($"  not generated here (left alone): {relative}");
            }
        }
    }
}
