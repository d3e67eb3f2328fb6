namespace Stackfort.Platform;

/// <summary>How a host (the window, a test, a simulation) sets up a world.</summary>
public sealed class WorldOptions
{
    /// <summary>Folder of the preference store, log file and screenshots; null keeps everything in memory.</summary>
    public string? DataFolder { get; set; }

    public int Seed { get; set; } = Environment.TickCount;

    public IAssetSource? Assets { get; set; }

    public IInputSource? Input { get; set; }

    public IAudioBackend? Audio { get; set; }

    public ScreenSize Screen { get; set; } = ScreenSize.Portrait;

    /// <summary>Echo log lines to stderr.</summary>
    public bool EchoLog { get; set; } = true;

    /// <summary>Write the log into the data folder.</summary>
    public bool LogToFile { get; set; } = true;

    /// <summary>
    /// Run the collections the game asks for (see <see cref="CollectionRequests"/>). Hosts that play (the window, the
    /// benchmarks) turn it on; tests, which set up thousands of matches in one process, leave it off.
    /// </summary>
    public bool RunRequestedCollections { get; set; }
}
