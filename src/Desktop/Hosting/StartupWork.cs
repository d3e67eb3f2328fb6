using System.Diagnostics;
using Stackfort.Game;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// What the start does on workers while the main thread opens the window and its GL context: one opens the audio
/// device, starts the journal and registers the content (in that order, as the world expects them); the other
/// readies the sprite atlas's page and the fonts' glyph images, from the data folder's caches or made afresh. Only
/// their uploads wait for the main thread. While they run, the main thread does nothing with the world and its log.
/// </summary>
public sealed class StartupWork
{
    private Task _world = Task.CompletedTask;
    private Task<AtlasPacking> _atlas = null!;
    private Task<GameFonts.Prepared> _fonts = null!;

    private StartupWork()
    {
    }

    /// <summary>The audio device, or null when there is none (the world's log says why).</summary>
    public RaylibAudioBackend? Audio { get; private set; }

    /// <summary>This run's journal; null for a replay or when it cannot be written.</summary>
    public ReplayRecording? Recording { get; private set; }

    /// <summary>
    /// Starts the work. <paramref name="recordScene"/> is the journal's start scene, or null for a run that is not
    /// recorded; <paramref name="cacheFolder"/> is where the caches live, or null for none.
    /// </summary>
    public static StartupWork Start(World world, string? recordScene, bool dev, float? volume, string? cacheFolder, StartupClock clock)
    {
        var work = new StartupWork();
        work._world = Task.Run(() => work.Prepare(world, recordScene, dev, volume, clock));
        // The atlas registers the sprites in the world's resources, which the content only registers templates beside.
        work._atlas = Task.Run(() => Timed(clock, "atlas", () =>
            AtlasPacking.Prepare(world.Resources, cacheFolder == null ? null : Path.Combine(cacheFolder, AtlasCache.FileName))));
        work._fonts = work._atlas.ContinueWith(_ => Timed(clock, "fonts", () =>
            GameFonts.Prepare(cacheFolder == null ? null : Path.Combine(cacheFolder, FontCache.FileName))), TaskScheduler.Default);
        return work;
    }

    private void Prepare(World world, string? recordScene, bool dev, float? volume, StartupClock clock)
    {
        var watch = Stopwatch.StartNew();
        Audio = RaylibAudioBackend.TryOpen(out string? audioProblem);
        world.Audio.Backend = Audio;
        if (Audio != null) Audio.Log = world.Log;
        else world.Log.Warning($"Audio: {audioProblem}; the game runs without sound.");
        clock.Alongside("audio", Lap(watch));
        // The journal starts from the store as it was read, before the content changes anything in it.
        if (recordScene != null)
        {
            Recording = ReplayRecording.Start(world, recordScene, dev, volume);
            clock.Alongside("journal", Lap(watch));
        }
        GameContent.Register(world);
        clock.Alongside("content", Lap(watch));
    }

    /// <summary>Waits for the audio, the journal and the content; what went wrong there is thrown here.</summary>
    public void WaitForWorld() => _world.GetAwaiter().GetResult();

    /// <summary>The atlas's page, once ready; what went wrong making it is thrown here.</summary>
    public AtlasPacking Atlas() => _atlas.GetAwaiter().GetResult();

    /// <summary>The fonts, once ready; what went wrong making them is thrown here.</summary>
    public GameFonts.Prepared Fonts() => _fonts.GetAwaiter().GetResult();

    /// <summary>
    /// Waits for everything, cache writes included, without throwing: for a start that ends before it uploads
    /// what was made.
    /// </summary>
    public void Abandon()
    {
        try
        {
            Task.WaitAll(_world, _atlas, _fonts);
        }
        catch (AggregateException)
        {
            // The start is over anyway; it said what stopped it.
        }
        if (_atlas.IsCompletedSuccessfully) _atlas.Result.CacheWrite?.Wait();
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
