/*
 * Measures what drawing a busy scene costs in a real window. Run reads the options, opens the
 * window, loads what the renderer needs and has BuildScene fill the world; it then runs warm-up
 * frames and measured frames through the same Frame method. Three stopwatches passed to Frame add
 * up the time per stage, while counters from the renderer, the runtime and the threads are read
 * before and after the measured loop and subtracted. The report is printed after the loop, and the
 * window is disposed of last.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Stackfort.Desktop;
using Stackfort.Platform;

namespace Stackfort.Bench;

/// <summary>
/// Draws 2,000 moving, turning sprites (several atlas sprites; a few brightened above 1 or white-flashed, as the
/// game does) and 50 rich texts in the real window with the frame cap off, and prints frames per second,
/// milliseconds per frame (split into world step, draw submission, and the GL's clearing, rasterising and
/// presenting; the submission's time inside the GL and raylib apart from the game's own), the processor time of the
/// game's thread and of the GL's own threads (under threaded dispatch the GL's work moves, it does not go away), and
/// managed bytes allocated per frame.
/// Options: --frames N (measured frames, default 1000), --sprites N, --texts N, --screenshot PATH, --still (the
/// sprites move without turning, as most of the game's do: a software GL draws upright quads as rectangles).
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// BuildScene goes round this list by index. It has 15 entries and the sorting order repeats
    /// every 3 sprites, so a given path always gets the same order: the entry at index 10 gets
    /// order 1.
    /// </summary>
    private static readonly string[] SpritePaths =
    [
        "Sprites/Enemies/Grunt", "Sprites/Enemies/Chunky", "Sprites/Enemies/Rat", "Sprites/Enemies/Spider",
        "Sprites/Enemies/Queen", "Sprites/Enemies/Korean", "Sprites/Modules/Cannon", "Sprites/Modules/Flamer",
        "Sprites/Modules/Repairer", "Sprites/Modules/Bank", "Sprites/Projectiles/Bullet", "Sprites/Projectiles/Flame",
        "Sprites/Effects/Explosion", "Sprites/UI/Coin", "Tilemaps/Tiles/BaseBlockMiddle",
    ];

    /// <summary>
    /// The samples mix bold, colour and size tags with plain text and characters outside ASCII, so
    /// text layout and glyph lookup are part of the load.
    /// </summary>
    private static readonly string[] TextSamples =
    [
        "<b>Wave 12</b>", "<color=#FFD75A>850</color> coins", "Cannon <size=22>lvl 3</size>", "<b>+25</b>",
        "Tower <color=#FF6060>64%</color>", "Range ↑", "Speed ×2", "<b>New record!</b>", "Floor 10", "Bank 1.35×",
    ];

    public static int Run(string[] args)
    {
        int frames = 1000, sprites = 2000, texts = 50, warmup = 120;
        string? screenshot = null;
        bool still = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // The one option without a value; it must skip the extra step at the loop's end, or
            // the next option would be passed over.
            if (a == "--still")
            {
                still = true;
                continue;
            }
            // Null when the option is the last argument; parsing null fails and a null path is
            // refused, so a missing value ends in the usage text.
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = a switch
            {
                "--frames" => int.TryParse(next, CultureInfo.InvariantCulture, out frames) && frames > 0,
                "--sprites" => int.TryParse(next, CultureInfo.InvariantCulture, out sprites) && sprites >= 0,
                "--texts" => int.TryParse(next, CultureInfo.InvariantCulture, out texts) && texts >= 0,
                "--screenshot" => (screenshot = next) != null,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"render: bad option '{a}'. Options: --frames N, --sprites N, --texts N, --screenshot PATH, --still");
                return 2;
            }
            i++;
        }

        RaylibLog.Install();
        var input = new RaylibInput();
        World world = World.Create(new WorldOptions { DataFolder = null, Seed = 7, Input = input, LogToFile = false });
        world.Audio.RecordPlayed = false;
        // The process's environment as it started (the window may ask Mesa for threaded dispatch through libc).
        string? glThread = Environment.GetEnvironmentVariable(MesaThreadedDispatch.Variable);
        // The window opens before the shader is loaded, because raylib needs its OpenGL context
        // for that.
        GameWindow window = GameWindow.Open(540, 960, world.Screen);
        SpriteAtlas atlas = SpriteAtlas.Build(world.Resources, world.Log);
        GameFonts fonts = GameFonts.Load(world.Log);
        world.TextMeasurer = new FontTextMeasurer(fonts);
        Shader? shader = SpriteShader.Load();
        var renderer = new DrawListRenderer(atlas, fonts, shader);
        input.Letterbox = window.Letterbox;
        // Zero lifts raylib's frame cap; with a cap, the waiting would be counted as frame time.
        Raylib.SetTargetFPS(0);

        BuildScene(world, sprites, texts, still);

        var step = new Stopwatch();
        var draw = new Stopwatch();
        var present = new Stopwatch();
        var frameTimes = new double[frames];
        // Warm-up runs the very code that is measured, so first-call compilation and early buffer
        // growth fall mostly outside the figures. The stopwatches are then reset, as they have
        // been adding up these frames too.
        for (int f = 0; f < warmup; f++) Frame(world, window, renderer, step, draw, present);
        step.Reset();
        draw.Reset();
        present.Reset();

        // Starting values for the differences taken after the loop. Reading the GL threads
        // allocates and takes time, so it comes before the game thread's own time and bytes are
        // read; after the loop the order is reversed for the same reason.
        GlThreadTimes glThreads = GlThreadTimes.Now();
        ThreadUsage gameThread = ThreadUsage.Now();
        int gen0 = GC.CollectionCount(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // The renderer's counters keep running from the warm-up on, so their values here are
        // subtracted later.
        long submissions = renderer.Submissions, drawTicks = renderer.DrawCallTicks, uploadTicks = renderer.UploadTicks, glTicks = renderer.GlTicks;
        var total = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame(world, window, renderer, step, draw, present);
            frameTimes[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        total.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        gameThread = ThreadUsage.Now() - gameThread;
        string glThreadsLine = GlThreadTimes.Now().Since(glThreads, frames);
        submissions = renderer.Submissions - submissions;
        // Turns Stopwatch ticks into milliseconds per frame: at 10,000,000 ticks a second,
        // 5,000,000 ticks over 1000 frames are 500 ms in all, or 0.5 ms per frame.
        double PerFrame(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
        double drawCallMs = PerFrame(renderer.DrawCallTicks - drawTicks), uploadMs = PerFrame(renderer.UploadTicks - uploadTicks);
        double glMs = PerFrame(renderer.GlTicks - glTicks);
        gen0 = GC.CollectionCount(0) - gen0;

        // Saved after all readings are taken, so its cost stays out of them, and before the window
        // that owns the target is disposed of.
        if (screenshot != null) ScreenshotWriter.Save(window.Target, screenshot, world.Log);
        int commands = renderer.LastCommandCount;
        (int aw, int ah) = atlas.MainPageSize;
        int tw = window.Target.Texture.Width, th = window.Target.Texture.Height;

        // Sorted so that the median and the 99th percentile can be read by index: with 1000 frames
        // those are entries 500 and 990.
        Array.Sort(frameTimes);
        double ms = total.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"render: {sprites} {(still ? "still " : "")}sprites and {texts} texts ({commands} draw commands), {tw} x {th} target, {aw} x {ah} atlas, {frames} frames, frame cap off");
        Console.WriteLine($"  {1000.0 / ms:F1} frames per second, {ms:F3} ms per frame (median {frameTimes[frames / 2]:F3}, 99th percentile {frameTimes[Math.Min(frames - 1, frames * 99 / 100)]:F3})");
        Console.WriteLine($"  world step {step.Elapsed.TotalMilliseconds / frames:F3} ms, draw submission {draw.Elapsed.TotalMilliseconds / frames:F3} ms, clear + rasterise + present {present.Elapsed.TotalMilliseconds / frames:F3} ms per frame");
        double stepMs = step.Elapsed.TotalMilliseconds / frames, drawMs = draw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"  CPU time (step + draw submission) {stepMs + drawMs:F3} ms per frame, apart from the present; {submissions / (double)frames:F1} vertex-array submissions per frame");
        // State calls are what remains of the GL time: 2.0 ms in all, less 1.2 drawing and 0.5
        // uploading, leaves 0.3.
        Console.WriteLine($"  of the submission, {glMs:F3} ms is spent inside the GL and raylib ({drawCallMs:F3} in the draw calls, where a software GL transforms and bins the vertices; {uploadMs:F3} handing the vertices over; {glMs - drawCallMs - uploadMs:F3} in state calls)");
        Console.WriteLine($"  CPU time without the GL's: {stepMs + drawMs - glMs:F3} ms per frame (world step {stepMs:F3}, the game's own submission {drawMs - glMs:F3})");
        Console.WriteLine($"  processor time per frame: the game's thread {gameThread.CpuMs / frames:F3} ms (the whole frame, present included; it waited {gameThread.Waits / (double)frames:F1}x a frame); {glThreadsLine}");
        Console.WriteLine($"  threaded GL dispatch: mesa_glthread={glThread ?? "true, asked for by the window (not set in the environment)"}");
        Console.WriteLine($"  {allocated / (double)frames:F1} managed bytes allocated per frame, {gen0} gen-0 collections");
        Console.WriteLine($"  OpenGL context: {Rlgl.GetVersion()}");

        // Resources are released while the window is still open, since unloading the shader needs
        // its OpenGL context.
        renderer.Dispose();
        if (shader is Shader s) Raylib.UnloadShader(s);
        fonts.Dispose();
        atlas.Dispose();
        world.Shutdown();
        window.Dispose();
        return 0;
    }

    /// <summary>
    /// Runs one frame and adds its stages to the three stopwatches, which are never reset here. It
    /// relies on the camera that BuildScene put into the world.
    /// </summary>
    private static void Frame(World world, GameWindow window, DrawListRenderer renderer, Stopwatch step, Stopwatch draw, Stopwatch present)
    {
        step.Start();
        world.Step(1f / 60f);
        step.Stop();
        // What the game's code does (the draw list into vertex arrays and GL calls) apart from what the GL does
        // with it: clearing, rasterising into the target at its end, and showing it.
        Camera camera = world.MainCamera!;
        // The present stopwatch runs twice a frame, here for the clearing and again after the
        // drawing, so that draw holds only the submission.
        present.Start();
        window.BeginScene(ColorBytes.Opaque(camera.BackgroundColor));
        present.Stop();
        draw.Start();
        renderer.Draw(world.DrawList, camera, world.Screen, window.Target.Texture.Width, window.Target.Texture.Height);
        draw.Stop();
        present.Start();
        window.EndScene();
        window.Present();
        present.Stop();
    }

    /// <summary>
    /// Builds the same scene on every run with the same counts, as the random generator has a fixed
    /// seed. Changing the number or order of its draws moves every sprite that follows.
    /// </summary>
    private static void BuildScene(World world, int spriteCount, int textCount, bool still)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.LocalPosition = new Vec3(0, 0, -10);
        Camera camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 9f;
        world.Spawn(cam);

        // At z 5 it is farther from the camera at z -10 than the sprites, whose z runs from 0 up
        // to 1.
        var backdrop = new SceneObject("Backdrop") { LocalPosition = new Vec3(0, 0, 5) };
        backdrop.AddComponent<SpriteRenderer>().Sprite = world.Resources.Sprite("Sprites/World/Backdrop");
        world.Spawn(backdrop);

        var rng = new Random(11);
        float halfW = camera.HalfWidth, halfH = camera.OrthographicSize;
        for (int i = 0; i < spriteCount; i++)
        {
            var o = new SceneObject("Sprite " + i)
            {
                LocalPosition = new Vec3((float)(rng.NextDouble() * 2 - 1) * halfW, (float)(rng.NextDouble() * 2 - 1) * halfH, (float)rng.NextDouble()),
                LocalScale = new Vec3(0.4f + (float)rng.NextDouble() * 0.6f),
            };
            SpriteRenderer r = o.AddComponent<SpriteRenderer>();
            r.Sprite = world.Resources.Sprite(SpritePaths[i % SpritePaths.Length]);
            r.SortingOrder = i % 3;
            // With 2,000 sprites, 40 are brightened and 20 flash white; no sprite is both, as an
            // index ending in 01 is not a multiple of 50.
            if (i % 50 == 0) r.Color = new Rgba(1.5f, 1.25f, 1.5f, 1f);
            if (i % 100 == 1) r.Material = new Stackfort.Platform.Material("Flash", Rgba.White, whiteFlash: true);
            Drifter d = o.AddComponent<Drifter>();
            d.Velocity = new Vec2((float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1)) * 2f;
            // The spin is drawn even when it is not used, so that --still leaves the later sprites
            // with the same places, sizes and speeds.
            float spin = (float)(rng.NextDouble() * 2 - 1) * 180f;
            d.Spin = still ? 0f : spin;
            d.HalfWidth = halfW;
            d.HalfHeight = halfH;
            world.Spawn(o);
        }

        // The interface canvas: 1080 units tall over the 18-unit view, as the game's canvases are.
        var canvas = new SceneObject("Canvas") { LocalScale = new Vec3(1f / 60f, 1f / 60f, 1f) };
        canvas.AddComponent<Canvas>();
        // The canvas and its texts are not spawned themselves; they hang below the camera object,
        // which is already in the world. The local z of 10 cancels the camera's -10.
        canvas.SetParent(cam);
        canvas.LocalPosition = new Vec3(0, 0, 10);
        for (int i = 0; i < textCount; i++)
        {
            var o = new SceneObject("Text " + i);
            UIText t = o.AddComponent<UIText>();
            t.Text = TextSamples[i % TextSamples.Length];
            // Sizes go round 24, 30, 36 and 42.
            t.FontSize = 24 + i % 4 * 6;
            t.Color = i % 7 == 0 ? new Rgba(0.7f, 0.9f, 1f, 1f) : Rgba.White;
            o.SetParent(canvas);
            // Five columns 120 apart, with rows going down by 100. Text 49 is in column 4 and row
            // 9, so it lands at x 190 and y -400.
            o.LocalPosition = new Vec3(-290 + i % 5 * 120, 500 - i / 5 * 100, 0);
        }
    }

    /// <summary>Moves and turns its object every frame, wrapping around the view.</summary>
    private sealed class Drifter : Behaviour
    {
        /// <summary>
        /// BuildScene sets these before the object is spawned; Velocity and Spin are per second,
        /// and the half sizes are the view's edges measured from its centre.
        /// </summary>
        public Vec2 Velocity;
        public float Spin;
        public float HalfWidth;
        public float HalfHeight;

        protected override void Update()
        {
            SceneObject o = Owner;
            float dt = World.Time.DeltaTime;
            Vec3 p = o.LocalPosition;
            float x = p.X + Velocity.X * dt, y = p.Y + Velocity.Y * dt;
            // Leaving by one edge shifts the sprite by the full view width and keeps the
            // overshoot: with a half size of 9, 9.02 becomes -8.98. One shift is enough because a
            // frame's move, at most about 0.03 units here, is far smaller than the view.
            if (x > HalfWidth) x -= 2 * HalfWidth;
            else if (x < -HalfWidth) x += 2 * HalfWidth;
            if (y > HalfHeight) y -= 2 * HalfHeight;
            else if (y < -HalfHeight) y += 2 * HalfHeight;
            o.LocalPosition = new Vec3(x, y, p.Z);
            o.LocalRotation += Spin * dt;
        }
    }
}
