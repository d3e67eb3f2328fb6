using System.CommandLine;
using System.Globalization;
using System.CommandLine.Help;
using System.CommandLine.Parsing;

namespace Stackfort.Desktop;

/// <summary>
/// The program's command line. A parse either yields the options to start with, or an exit code: 0 after --help
/// or --version, 2 after an unknown option or a bad value (the problem and the usage go to stderr). Arguments are
/// taken as written: "@name" is not read as a file of further arguments.
/// </summary>
public sealed class LaunchCommand
{
    public const int UsageExitCode = 2;

    // No response files: a data folder or screenshot name that begins with '@' means just that.
    private static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    private readonly RootCommand _root;
    private readonly Option<string> _dataDir = new("--data-dir") { Description = "Folder for the preference store, the log and screenshots (default: the user's data folder).", HelpName = "DIR" };
    private readonly Option<int?> _seed = new("--seed") { Description = "Seed of the game's random numbers.", HelpName = "N" };
    private readonly Option<string> _scene = new("--scene") { Description = "The scene to start in (default: the main menu, or \"Game\").", HelpName = "NAME" };
    private readonly Option<bool> _dev = new("--dev") { Description = "Turn on the development aids (key shortcuts)." };
    private readonly Option<int?> _frames = new("--frames") { Description = "Quit cleanly after N frames (for automation).", HelpName = "N" };
    private readonly Option<string> _screenshot = new("--screenshot") { Description = "Save the last frame as a PNG here when quitting.", HelpName = "PATH" };
    private readonly Option<float?> _volume = new("--volume") { Description = "Master volume from 0 to 1.", HelpName = "0..1" };
    private readonly Option<string> _replay = new("--replay") { Description = "Play back a recorded match (a journal from the data folder's replays/) at 1x, 2x or 4x (keys 1, 2, 4; Space holds it).", HelpName = "FILE" };

    public LaunchCommand()
    {
        _seed.CustomParser = r => ParseInt(r, "--seed", int.MinValue, int.MaxValue, "a whole number");
        _frames.CustomParser = r => ParseInt(r, "--frames", 1, int.MaxValue, "a whole number of at least 1");
        _volume.CustomParser = r => ParseFloat(r, "--volume", 0f, 1f, "a number from 0 to 1");
        _dataDir.Validators.Add(r => RequireText(r, "--data-dir"));
        _scene.Validators.Add(r => RequireText(r, "--scene"));
        _screenshot.Validators.Add(r => RequireText(r, "--screenshot"));
        _replay.Validators.Add(r => RequireText(r, "--replay"));

        _root = new RootCommand("Stackfort: grow a tower of floors, arm it with cannons, flamers, repairers and banks, and survive the waves.")
        {
            _dataDir, _seed, _scene, _dev, _frames, _screenshot, _volume, _replay,
        };
        // A replay starts from what its journal recorded; these would make it another match.
        _root.Validators.Add(r =>
        {
            if (r.GetResult(_replay) == null) return;
            foreach (Option o in new Option[] { _dataDir, _seed, _scene, _dev, _volume })
                if (r.GetResult(o) != null) r.AddError($"--replay plays the recorded run as it was; {o.Name} cannot be used with it.");
        });
    }

    private static int? ParseInt(ArgumentResult r, string name, int min, int max, string expected)
    {
        string token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max) return v;
        r.AddError($"{name} takes {expected}, not '{token}'.");
        return null;
    }

    private static float? ParseFloat(ArgumentResult r, string name, float min, float max, string expected)
    {
        string token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && v >= min && v <= max) return v;
        r.AddError($"{name} takes {expected}, not '{token}'.");
        return null;
    }

    private static void RequireText(OptionResult r, string name)
    {
        string? value = r.GetValueOrDefault<string>();
        if (string.IsNullOrWhiteSpace(value)) r.AddError($"{name} needs a value.");
        // "--data-dir --dev" forgot the folder; it does not mean a folder called "--dev".
        else if (value.StartsWith('-')) r.AddError($"{name} needs a value, not '{value}' (write ./{value} for a name that begins with '-').");
        else if (value.Contains('\0')) r.AddError($"{name} cannot hold a NUL character.");
    }

    /// <summary>The options, or null and the exit code to leave with.</summary>
    public LaunchOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        ParseResult result = _root.Parse(args, Configuration);
        if (result.Errors.Count > 0)
        {
            foreach (ParseError e in result.Errors) error.WriteLine($"stackfort: {e.Message}");
            error.WriteLine();
            WriteUsage(result, error);
            exitCode = UsageExitCode;
            return null;
        }
        if (result.Action != null)
        {
            // --help and --version print and end the program.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        exitCode = 0;
        return new LaunchOptions
        {
            DataDir = result.GetValue(_dataDir),
            Seed = result.GetValue(_seed),
            Scene = result.GetValue(_scene),
            Dev = result.GetValue(_dev),
            Frames = result.GetValue(_frames),
            Screenshot = result.GetValue(_screenshot),
            Volume = result.GetValue(_volume),
            Replay = result.GetValue(_replay),
        };
    }

    /// <summary>The usage text, as --help prints it.</summary>
    public void WriteUsage(TextWriter writer) => WriteUsage(_root.Parse(Array.Empty<string>(), Configuration), writer);

    private static void WriteUsage(ParseResult result, TextWriter writer)
    {
        result.InvocationConfiguration.Output = writer;
        new HelpAction().Invoke(result);
    }
}
