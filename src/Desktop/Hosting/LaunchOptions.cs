namespace Stackfort.Desktop;

/// <summary>What the command line asked for; null means "the default".</summary>
public sealed record LaunchOptions
{
    /// <summary>Folder of the preference store, the log and screenshots.</summary>
    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    /// <summary>The scene to start in.</summary>
    public string? Scene { get; init; }

    /// <summary>Development aids (the key shortcuts) are on.</summary>
    public bool Dev { get; init; }

    /// <summary>Quit cleanly after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame here when quitting.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The listener (master) volume, 0..1.</summary>
    public float? Volume { get; init; }

    /// <summary>A journal to play back instead of playing.</summary>
    public string? Replay { get; init; }
}
