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

    // The menu's scene name is the game's content; these are the names it may have. "Game" is started otherwise.

    private readonly LaunchOptions _options;
    private readonly LaunchCommand _command;

    public DesktopHost(LaunchOptions options, LaunchCommand command)
    {
        _options = options;
        _command = command;
    }

    public int Run()
    {
        var clock = new StartupClock();
        RaylibLog.Install();
        using DataFolderLock? folderLock = DataFolderStart.Open(_options.DataDir ?? DefaultDataFolder(_options.Dev), _command, Console.Error, out string dataDir, out int startCode);
        if (folderLock == null) return startCode;
        using var signals = new QuitSignals();

        RaylibAudioBackend? audio = RaylibAudioBackend.TryOpen(out string? audioProblem);
        clock.Mark("audio");
        var input = new RaylibInput();
        World world = World.Create(new WorldOptions
        {
            DataFolder = dataDir,
            Seed = _options.Seed ?? Environment.TickCount,
            Input = input,
            Audio = audio,
        });
        world.Audio.RecordPlayed = false;
        if (audio != null) audio.Log = world.Log;
        else world.Log.Warning($"Audio: {audioProblem}; the game runs without sound.");

        GameContent.DevMode = _options.Dev;
        // The stored settings apply as the content registers, with --volume holding for this run until the player
        // moves a volume slider.
        GameSettings.VolumeOverride = _options.Volume;
        GameContent.Register(world);
        clock.Mark("content");
        world.Log.Message(GameSettings.Describe(world));
        string scene = _options.Scene ?? DefaultScene(world);
        if (!world.Scenes.Has(scene))
        {
            Console.Error.WriteLine($"stackfort: there is no scene \"{scene}\"; the scenes are: {string.Join(", ", world.Scenes.Names)}.");
            Console.Error.WriteLine();
            _command.WriteUsage(Console.Error);
            world.Log.DetachFile();
            audio?.Dispose();
            return LaunchCommand.UsageExitCode;
        }

        (int width, int height) = WindowSize.Load(world.Prefs, world.Screen);
        GameWindow window;
        try
        {
            window = GameWindow.Open(width, height, world.Screen, WindowSize.LoadPosition(world.Prefs));
            clock.Mark("window");
        }
        catch (InvalidOperationException e)
        {
            world.Log.Error(e.Message);
            world.Shutdown();
            audio?.Dispose();
            return 1;
        }

        int exitCode = 0;
        SpriteAtlas? atlas = null;
        GameFonts? fonts = null;
        Shader? shader = null;
        DrawListRenderer? renderer = null;
        try
        {
            atlas = SpriteAtlas.Build(world.Resources, world.Log, Path.Combine(dataDir, "cache", AtlasCache.FileName));
            clock.Mark("atlas");
            fonts = GameFonts.Load(world.Log);
            clock.Mark("fonts");
            world.TextMeasurer = new FontTextMeasurer(fonts);
            shader = SpriteShader.Load();
            if (shader == null) world.Log.Warning("The sprite shader did not compile; colours above 1 are clamped and hit flashes are not drawn.");
            renderer = new DrawListRenderer(atlas, fonts, shader);
            input.Letterbox = window.Letterbox;

            world.Log.Message($"Stackfort {world.App.Version}: data in {dataDir}, font {fonts.Regular.Name}, {atlas.MainPageSize.width} x {atlas.MainPageSize.height} sprite atlas.");
            world.Scenes.LoadNow(scene);
            clock.Mark("scene");
            Loop(world, window, renderer, input, dataDir, signals, clock);
        }
        catch (Exception e)
        {
            world.Log.Exception(e, "The game stopped");
            exitCode = 1;
        }

        if (audio != null) world.Log.Message($"Audio: played {audio.PlayCount} sounds from {audio.ClipCount} clips.");
        WindowSize.Save(world.Prefs, window.WindowedSize.width, window.WindowedSize.height);
        if (window.WindowedPosition is (int x, int y)) WindowSize.SavePosition(world.Prefs, x, y);
        world.Shutdown();
        renderer?.Dispose();
        if (shader is Shader s) Raylib.UnloadShader(s);
        fonts?.Dispose();
        atlas?.Dispose();
        audio?.Dispose();
        window.Dispose();
        return exitCode;
    }

    private void Loop(World world, GameWindow window, DrawListRenderer renderer, RaylibInput input, string dataDir, QuitSignals signals, StartupClock clock)
    {
        int frames = 0;
        int targetFps = -1;
        while (!window.ShouldClose && !world.App.QuitRequested && signals.Received == null)
        {
            window.UpdateLayout();
            input.Letterbox = window.Letterbox;
            if (world.App.TargetFrameRate != targetFps)
            {
                targetFps = world.App.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, targetFps));
            }

            // The first frame has no measured time yet; a nominal one keeps it from standing still.
            float dt = frames == 0 ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
            world.Step(dt);

            DrawFrame(world, window, renderer);
            InputState keys = world.Input;
            if (keys.GetKeyDown(Key.F12)) ScreenshotWriter.Save(window.Target, ScreenshotWriter.NextPath(dataDir), world.Log);
            window.Present();
            if (keys.GetKeyDown(Key.F11) || (keys.GetKeyDown(Key.Enter) && (keys.GetKey(Key.LeftAlt) || keys.GetKey(Key.RightAlt))))
                GameSettings.SetFullscreen(world, !world.App.Fullscreen);
            window.Fullscreen = world.App.Fullscreen;
            world.App.IsFocused = window.IsFocused;

            frames++;
            if (frames == 1)
            {
                clock.Mark("first frame");
                world.Log.Message(clock.Describe());
                world.Log.Message($"Scene \"{world.Scenes.Current}\" is running.");
            }
            if (_options.Frames is int n && frames >= n) break;
        }
        if (_options.Screenshot != null) ScreenshotWriter.Save(window.Target, _options.Screenshot, world.Log);
        if (signals.Received != null) world.Log.Message($"Quitting on {signals.Received}.");
        world.Log.Message($"Stopped after {frames} frames.");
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

    private static string DefaultScene(World world) => world.Scenes.Has(GameContent.MenuScene) ? GameContent.MenuScene : GameContent.GameScene;
}
