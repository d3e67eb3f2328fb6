using System.Diagnostics;
using Stackfort.Game;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// What the start does on workers while the main thread makes the world and opens the window and its GL context.
/// As soon as the data folder is known, the fonts' glyph images and the atlas's cached page are read (or the fonts
/// rasterised); once the world exists, one worker opens the audio device, starts the journal and registers the
/// content (in that order, as the world expects them), and another registers the sprites and packs the page if
/// the cache had none. Only the uploads wait for the main thread. Meanwhile the main thread does nothing with the
/// world's log and raylib's lines wait (<see cref="RaylibLog.Hold"/>); every path here is absolute, since the
/// window's opening moves the working folder for a moment.
/// </summary>
public sealed class StartupWork
{
    private readonly StartupClock _clock;
    private readonly Task<GameFonts.Prepared> _fonts;
    private readonly Task<AtlasPacking.CacheRead>? _atlasCache;
    private Task _world = Task.CompletedTask;
    private Task<AtlasPacking>? _atlas;

    private StartupWork(StartupClock clock, Task<GameFonts.Prepared> fonts, Task<AtlasPacking.CacheRead>? atlasCache)
    {
        _clock = clock;
        _fonts = fonts;
        _atlasCache = atlasCache;
    }

    /// <summary>The audio device, or null when there is none (the world's log says why).</summary>
    public RaylibAudioBackend? Audio { get; private set; }

    /// <summary>This run's journal; null for a replay or when it cannot be written.</summary>
    public ReplayRecording? Recording { get; private set; }

    /// <summary>
    /// Starts reading the caches of <paramref name="cacheFolder"/> (none when null); <paramref name="assets"/> are
    /// the world's assets to come, or null when they are only known with the world.
    /// </summary>
    public static StartupWork Begin(IAssetSource? assets, string? cacheFolder, StartupClock clock)
    {
        string? CachePath(string name) => cacheFolder == null ? null : Path.Combine(cacheFolder, name);
        Task<GameFonts.Prepared> fonts = Task.Run(() => Timed(clock, "fonts", () => GameFonts.Prepare(CachePath(FontCache.FileName))));
        Task<AtlasPacking.CacheRead>? atlas = assets == null ? null
            : Task.Run(() => Timed(clock, "atlas cache", () => AtlasPacking.ReadCache(assets, CachePath(AtlasCache.FileName))));
        return new StartupWork(clock, fonts, atlas);
    }

    /// <summary>
    /// Goes on with the world: <paramref name="recordScene"/> is the journal's start scene, or null for a run
    /// that is not recorded.
    /// </summary>
    public void Continue(World world, string? recordScene, bool dev, float? volume)
    {
        _world = Task.Run(() => Prepare(world, recordScene, dev, volume));
        // The sprites go into the world's resources, beside which the content only registers templates.
        Task<AtlasPacking.CacheRead> read = _atlasCache ?? Task.FromResult(AtlasPacking.ReadCache(world.Resources.Source, null));
        _atlas = read.ContinueWith(r => Timed(_clock, "atlas", () => AtlasPacking.Prepare(world.Resources, r.GetAwaiter().GetResult())), TaskScheduler.Default);
    }

    private void Prepare(World world, string? recordScene, bool dev, float? volume)
    {
        var watch = Stopwatch.StartNew();
        Audio = RaylibAudioBackend.TryOpen(out string? audioProblem);
        world.Audio.Backend = Audio;
        if (Audio != null) Audio.Log = world.Log;
        else world.Log.Warning($"Audio: {audioProblem}; the game runs without sound.");
        _clock.Alongside("audio", Lap(watch));
        // The journal starts from the store as it was read, before the content changes anything in it.
        if (recordScene != null)
        {
            Recording = ReplayRecording.Start(world, recordScene, dev, volume);
            _clock.Alongside("journal", Lap(watch));
        }
        GameContent.Register(world);
        _clock.Alongside("content", Lap(watch));
    }

    /// <summary>Waits for the audio, the journal and the content; what went wrong there is thrown here.</summary>
    public void WaitForWorld() => _world.GetAwaiter().GetResult();

    /// <summary>The atlas's page, once ready; what went wrong making it is thrown here.</summary>
    public AtlasPacking Atlas() => (_atlas ?? throw new InvalidOperationException("The atlas waits for the world.")).GetAwaiter().GetResult();

    /// <summary>The fonts, once ready; what went wrong making them is thrown here.</summary>
    public GameFonts.Prepared Fonts() => _fonts.GetAwaiter().GetResult();

    /// <summary>
    /// Waits for everything, cache writes included, without throwing: for a start that ends before it uploads
    /// what was made.
    /// </summary>
    public void Abandon()
    {
        Task[] all = _atlas != null ? [_world, _fonts, _atlas] : _atlasCache != null ? [_world, _fonts, _atlasCache] : [_world, _fonts];
        try
        {
            Task.WaitAll(all);
        }
        catch (AggregateException)
        {
            // The start is over anyway; it said what stopped it.
        }
        if (_atlas is { IsCompletedSuccessfully: true }) _atlas.Result.CacheWrite?.Wait();
        if (_fonts.IsCompletedSuccessfully) _fonts.Result.CacheWrite?.Wait();
    }

    private static T Timed<T>(StartupClock clock, string step, Func<T> work)
    {
        var watch = Stopwatch.StartNew();
        T result = work();
        clock.Alongside(step, watch.Elapsed.TotalMilliseconds);
        return result;
    }

    private static double Lap(Stopwatch watch)
    {
        double ms = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        return ms;
    }
}
