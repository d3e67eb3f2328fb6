using System.Diagnostics;
using Raylib_cs;
using Stackfort.Game;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// Runs the game in the window: opens the audio device, the world, the window, the atlas and the fonts, then
/// steps the world once per frame with the real frame time (clamped to 0.1 s, so a stalled or minimised window
/// never makes the game jump) and draws its draw list. Closing the window, Quit, --frames, SIGTERM, SIGINT or
/// SIGHUP end it cleanly. The data folder stays locked for the whole run.
/// </summary>
public sealed class DesktopHost
{
    public const float MaxFrameTime = 0.1f;

    private const float JournalTicks = 65536f;

    // The menu's scene name is the game's content; these are the names it may have. "Game" is started otherwise.

    private readonly LaunchOptions _options;
    private readonly LaunchCommand _command;

    // The sealing of the start's JIT record, done before the data folder is let go.
    private Task? _jitKept;

    public DesktopHost(LaunchOptions options, LaunchCommand command)
    {
        _options = options;
        _command = command;
    }

    public int Run() => Run(StartupClock.StartInMain());

    /// <summary>Runs the game; the clock was started as the program began.</summary>
    public int Run(StartupClock clock)
    {
        // Before any worker starts: the audio device's opening reads the environment alongside the window's.
        MesaThreadedDispatch.Request();
        RaylibLog.Install();
        ReplayViewer? replay = null;
        if (_options.Replay != null)
        {
            replay = ReplayViewer.Open(_options.Replay, _command, Console.Error, out int replayCode);
            if (replay == null) return replayCode;
        }
        using ReplayViewer? replayFolder = replay;

        // A replay reads and writes nothing of the player's: its world lives in a folder of its own.
        string dataDir = replay?.Folder ?? "";
        DataFolderLock? folderLock = null;
        if (replay == null)
        {
            folderLock = DataFolderStart.Open(_options.DataDir ?? DefaultDataFolder(_options.Dev), _command, Console.Error, out dataDir, out int startCode);
            if (folderLock == null) return startCode;
        }
        using DataFolderLock? heldLock = folderLock;
        using var signals = new QuitSignals();
        // The fonts and the atlas's cache are read alongside from here on, and raylib's lines wait meanwhile. A
        // replay keeps no caches: its folder goes when it ends.
        string? cacheFolder = replay == null ? CacheFile.PathIn(dataDir, "") : null;
        IAssetSource? assets = replay == null ? new FolderAssetSource(FolderAssetSource.FindDefaultRoot()) : null;
        RaylibLog.Hold();
        StartupWork work = StartupWork.Begin(assets, cacheFolder, clock);
        clock.Mark("data folder");

        var input = new RaylibInput();
        World? world;
        if (replay != null)
        {
            world = replay.CreateWorld(_command, Console.Error, out int refusedCode);
            if (world == null)
            {
                work.Abandon();
                RaylibLog.Release();
                return refusedCode;
            }
        }
        else
        {
            world = World.Create(new WorldOptions
            {
                DataFolder = dataDir,
                Seed = _options.Seed ?? Environment.TickCount,
                Input = input,
                Assets = assets,
                RunRequestedCollections = true,
            });
        }
        world.Audio.RecordPlayed = false;
        GameContent.DevMode = replay?.Journal.Header.Dev ?? _options.Dev;
        // The stored settings apply as the content registers, with --volume holding for this run until the player
        // moves a volume slider.
        GameSettings.VolumeOverride = replay != null ? replay.Journal.Header.VolumeOverride : _options.Volume;
        (int width, int height) = WindowSize.Load(world.Prefs, world.Screen);
        (int x, int y)? position = WindowSize.LoadPosition(world.Prefs);
        ScreenSize screen = world.Screen;
        clock.Mark("world");

        // The window and its GL context take the longest; all that needs no GL is done alongside, and the JIT
        // record's methods are compiled ahead while the main thread mostly waits for the display.
        JitProfile? jit = cacheFolder == null ? null : JitProfile.Start(cacheFolder);
        work.Continue(world, replay == null ? _options.Scene ?? "" : null, _options.Dev, _options.Volume);
        GameWindow? window = null;
        string? windowProblem = null;
        try
        {
            window = GameWindow.Open(width, height, screen, position);
        }
        catch (InvalidOperationException e)
        {
            windowProblem = e.Message;
        }
        clock.Mark("window");
        try
        {
            work.WaitForWorld();
        }
        finally
        {
            RaylibLog.Release();
        }
        clock.Mark("waiting");
        RaylibAudioBackend? audio = work.Audio;
        ReplayRecording? recording = work.Recording;

        string? requested = replay != null ? replay.Journal.Header.StartScene : _options.Scene;
        string scene = string.IsNullOrEmpty(requested) ? DefaultScene(world) : requested;
        if (window == null || !world.Scenes.Has(scene))
        {
            work.Abandon();
            if (window == null)
            {
                world.Log.Error(windowProblem!);
            }
            else
            {
                Console.Error.WriteLine($"stackfort: there is no scene \"{scene}\"; the scenes are: {string.Join(", ", world.Scenes.Names)}.");
                Console.Error.WriteLine();
                _command.WriteUsage(Console.Error);
            }
            recording?.Finish(GameContent.GameScene);
            if (window == null) world.Shutdown();
            else world.Log.DetachFile();
            audio?.Dispose();
            window?.Dispose();
            return window == null ? 1 : LaunchCommand.UsageExitCode;
        }
        world.Log.Message(GameSettings.Describe(world));
        if (jit != null) world.Log.Message(jit.Describe());

        int exitCode = 0;
        SpriteAtlas? atlas = null;
        GameFonts? fonts = null;
        Shader? shader = null;
        DrawListRenderer? renderer = null;
        try
        {
            atlas = SpriteAtlas.Upload(work.Atlas(), world.Resources, world.Log);
            clock.Mark("atlas upload");
            fonts = GameFonts.Upload(work.Fonts(), world.Log);
            clock.Mark("fonts upload");
            world.TextMeasurer = new FontTextMeasurer(fonts);
            shader = SpriteShader.Load();
            if (shader == null) world.Log.Warning("The sprite shader did not compile; colours above 1 are clamped and hit flashes are not drawn.");
            renderer = new DrawListRenderer(atlas, fonts, shader);
            input.Letterbox = window.Letterbox;

            world.Log.Message($"Stackfort {world.App.Version}: data in {dataDir}, font {fonts.Regular.Name}, {atlas.MainPageSize.width} x {atlas.MainPageSize.height} sprite atlas.");
            clock.Mark("renderer");
            world.Scenes.LoadNow(scene);
            clock.Mark("scene");
            if (replay != null) ReplayLoop(world, window, renderer, input, fonts, replay, signals);
            else Loop(world, window, renderer, input, dataDir, signals, clock, jit);
        }
        catch (Exception e)
        {
            world.Log.Exception(e, "The game stopped");
            exitCode = 1;
            work.Abandon();
        }
        recording?.Finish(GameContent.GameScene);

        if (audio != null) world.Log.Message($"Audio: played {audio.PlayCount} sounds from {audio.ClipCount} clips.");
        if (replay == null) WindowSize.Save(world.Prefs, window.WindowedSize.width, window.WindowedSize.height);
        if (replay == null && window.WindowedPosition is (int wx, int wy)) WindowSize.SavePosition(world.Prefs, wx, wy);
        world.Shutdown();
        renderer?.Dispose();
        if (shader is Shader s) Raylib.UnloadShader(s);
        fonts?.Dispose();
        atlas?.Dispose();
        audio?.Dispose();
        window.Dispose();
        _jitKept?.Wait();
        return exitCode;
    }

    private void Loop(World world, GameWindow window, DrawListRenderer renderer, RaylibInput input, string dataDir, QuitSignals signals, StartupClock clock,
        JitProfile? jit)
    {
        int frames = 0;
        int targetFps = -1;
        var steps = new StepTimes();
        while (!window.ShouldClose && !world.App.QuitRequested && signals.Received == null)
        {
            // Times are whole ticks of 1/65,536 s (15 microseconds, far finer than any frame), which keeps the
            // replay journal small.
            float dt = BeginFrame(world, window, input, frames, ref targetFps);
            dt = MathF.Round(dt * JournalTicks) / JournalTicks;
            // Read before the frame, so the game sees the window's focus as it is from the first frame on.
            world.App.IsFocused = window.IsFocused;
            long stepStart = Stopwatch.GetTimestamp();
            world.Step(dt);
            steps.Add(Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds);

            DrawFrame(world, window, renderer);
            if (world.Input.GetKeyDown(Key.F12)) ScreenshotWriter.Save(window.Target, ScreenshotWriter.NextPath(dataDir), world.Log);
            window.Present();
            AfterStep(world);
            window.Fullscreen = world.App.Fullscreen;

            frames++;
            if (frames == 1)
            {
                clock.Mark("first frame");
                world.Log.Message(clock.Describe());
                world.Log.Message($"Scene \"{world.Scenes.Current}\" is running.");
                // What the start compiled is known now; the next start compiles it ahead.
                _jitKept = jit?.Keep();
            }
            if (_options.Frames is int n && frames >= n) break;
        }
        if (_options.Screenshot != null) ScreenshotWriter.Save(window.Target, _options.Screenshot, world.Log);
        if (signals.Received != null) world.Log.Message($"Quitting on {signals.Received}.");
        CollectionRequests asked = world.Collections;
        world.Log.Message($"{steps.Describe()} Collections where the game asked for them: {asked.Run}, {asked.Ms.Total:0.0} ms in all, the longest {asked.Ms.Longest:0.0} ms.");
        world.Log.Message($"Stopped after {frames} frames.");
    }

    /// <summary>
    /// A journal played in the window: each drawn frame steps the recorded frames the clock and the speed ask
    /// for; the focus is the recorded one. The window stays on the last frame once the journal has ended.
    /// </summary>
    private void ReplayLoop(World world, GameWindow window, DrawListRenderer renderer, RaylibInput input, GameFonts fonts, ReplayViewer replay, QuitSignals signals)
    {
        int drawn = 0;
        int targetFps = -1;
        int limit = _options.Frames ?? int.MaxValue;
        Action<World> afterStep = AfterStep;
        Action drawMarker = () => replay.DrawMarker(fonts, window.Letterbox);
        while (!window.ShouldClose && !world.App.QuitRequested && signals.Received == null)
        {
            float dt = BeginFrame(world, window, input, drawn, ref targetFps);
            replay.Advance(world, dt, afterStep, limit);
            DrawFrame(world, window, renderer);
            window.Present(drawMarker);
            window.Fullscreen = world.App.Fullscreen;
            drawn++;
            if (replay.Frames >= limit || (_options.Frames != null && replay.Ended)) break;
        }
        if (_options.Screenshot != null) ScreenshotWriter.Save(window.Target, _options.Screenshot, world.Log);
        world.Log.Message($"Replay stopped after {replay.Frames} recorded frames ({drawn} drawn).");
    }

    /// <summary>
    /// Follows the window's size and the game's frame cap; the real seconds the last frame took. The first frame
    /// has no measured time yet; a nominal one keeps it from standing still.
    /// </summary>
    private static float BeginFrame(World world, GameWindow window, RaylibInput input, int framesDone, ref int targetFps)
    {
        window.UpdateLayout();
        input.Letterbox = window.Letterbox;
        if (world.App.TargetFrameRate != targetFps)
        {
            targetFps = world.App.TargetFrameRate;
            Raylib.SetTargetFPS(Math.Max(0, targetFps));
        }
        return framesDone == 0 ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
    }

    /// <summary>What the host does with a frame's keys after the step: F11 and Alt+Enter switch fullscreen (a stored setting).</summary>
    private static void AfterStep(World world)
    {
        InputState keys = world.Input;
        if (keys.GetKeyDown(Key.F11) || (keys.GetKeyDown(Key.Enter) && (keys.GetKey(Key.LeftAlt) || keys.GetKey(Key.RightAlt))))
            GameSettings.SetFullscreen(world, !world.App.Fullscreen);
    }

    /// <summary>The world and its overlay into the render target, seen by the main camera.</summary>
    public static void DrawFrame(World world, GameWindow window, DrawListRenderer renderer)
    {
        Camera? camera = world.MainCamera;
        window.BeginScene(ColorBytes.Opaque(camera?.BackgroundColor ?? Rgba.Black));
        if (camera != null)
            renderer.Draw(world.DrawList, camera, world.Screen, window.Target.Texture.Width, window.Target.Texture.Height);
        window.EndScene();
    }

    /// <summary>
    /// The player's data folder; with --dev a folder of its own beside it, so the development shortcuts never
    /// touch the player's records, leaderboards and saved match.
    /// </summary>
    public static string DefaultDataFolder(bool dev) => dev ? DataFolder.Default() + "-dev" : DataFolder.Default();

    public static string DefaultScene(World world) => world.Scenes.Has(GameContent.MenuScene) ? GameContent.MenuScene : GameContent.GameScene;
}
