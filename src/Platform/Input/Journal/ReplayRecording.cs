using System.Globalization;

namespace Stackfort.Platform;

/// <summary>
/// The journal of one run of the game, in the data folder's "replays" folder: started before the first frame,
/// finished when the game quits. A run that never reached a match leaves no journal; of the others the newest
/// <see cref="Kept"/> are kept.
/// </summary>
public sealed class ReplayRecording
{
    public const string FolderName = "replays";
    public const string Extension = ".replay";
    public const int Kept = 20;

    private readonly World _world;
    private readonly RecordingInput _input;
    private bool _finished;

    private ReplayRecording(World world, RecordingInput input)
    {
        _world = world;
        _input = input;
    }

    public string Path => _input.Writer.Path;

    public long Frames => _input.Writer.Frames;

    /// <summary>
    /// Starts recording the world's input from its next frame on. Call it right after the world is made, before
    /// anything changes its preference store, so the journal starts from what the run read. Null (and a log line)
    /// when the journal cannot be written; the game then simply runs unrecorded.
    /// </summary>
    public static ReplayRecording? Start(World world, string startScene, bool dev, float? volumeOverride)
    {
        if (world.DataFolderPath == null) return null;
        string folder = System.IO.Path.Combine(world.DataFolderPath, FolderName);
        try
        {
            Directory.CreateDirectory(folder);
            Prune(folder, Kept - 1, world.Log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"Replays: cannot use the folder '{folder}': {e.Message}; this run is not recorded.");
            return null;
        }

        var header = new JournalHeader
        {
            GameVersion = world.App.Version,
            Seed = world.Random.Seed,
            StartScene = startScene,
            Dev = dev,
            VolumeOverride = volumeOverride,
            Screen = world.Screen,
            StartedUtc = DateTime.UtcNow,
            Preferences = world.Prefs.ToFileBytes(),
        };
        JournalWriter? writer = null;
        string stamp = header.StartedUtc.ToString("yyyyMMdd'-'HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; writer == null && n <= 9; n++)
        {
            string path = System.IO.Path.Combine(folder, (n == 1 ? stamp : $"{stamp}-{n}") + Extension);
            if (File.Exists(path)) continue;
            writer = JournalWriter.Create(path, header, world.Log);
            if (writer == null) return null;
        }
        if (writer == null) return null;
        var input = new RecordingInput(world.InputSource, world, writer);
        world.InputSource = input;
        return new ReplayRecording(world, input);
    }

    /// <summary>Writes the end of the journal; one of a run that never entered <paramref name="matchScene"/> is deleted.</summary>
    public void Finish(string matchScene)
    {
        if (_finished) return;
        _finished = true;
        _input.Writer.Finish();
        if (_input.ScenesSeen.Contains(matchScene))
        {
            _world.Log.Message($"Replays: the run is in '{Path}' ({Frames} frames, {new FileInfo(Path).Length} bytes).");
            return;
        }
        try
        {
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning($"Replays: cannot delete the journal of a run without a match '{Path}': {e.Message}");
        }
    }

    /// <summary>Deletes the oldest journals (their names are their start times) until at most <paramref name="keep"/> are left.</summary>
    public static void Prune(string folder, int keep, Log log)
    {
        string[] files = Directory.GetFiles(folder, "*" + Extension);
        if (files.Length <= keep) return;
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - keep; i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Replays: cannot delete the old journal '{files[i]}': {e.Message}");
            }
        }
    }
}
