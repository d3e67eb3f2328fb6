using Raylib_cs;
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>
/// The native window: resizable, titled "Stackfort", with a render target the size of the letterboxed game area in
/// real window pixels (so text and sprites stay sharp at any window size), drawn into the window between black bars.
/// F11 and Alt+Enter switch to borderless fullscreen and back.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly ScreenSize _screen;
    private RenderTexture2D _target;
    private bool _hasTarget;

    private GameWindow(ScreenSize screen) => _screen = screen;

    public Letterbox Letterbox { get; private set; }

    /// <summary>What the game is drawn into this frame.</summary>
    public RenderTexture2D Target => _target;

    /// <summary>The last size the window had while it was not fullscreen (the one to remember).</summary>
    public (int width, int height) WindowedSize { get; private set; }

    public bool ShouldClose => Raylib.WindowShouldClose();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Opens the window at this size, and at the remembered position when one is given and on a monitor.</summary>
    public static unsafe GameWindow Open(int width, int height, ScreenSize screen, (int x, int y)? position = null)
    {
        MesaThreadedDispatch.Request();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        byte* title = stackalloc byte[] { (byte)'S', (byte)'t', (byte)'a', (byte)'c', (byte)'k', (byte)'f', (byte)'o', (byte)'r', (byte)'t', 0 };
        Raylib.InitWindow(width, height, (sbyte*)title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened. On Linux the game needs an X display (is DISPLAY set?) and OpenGL (the libgl1 and libgl1-mesa-dri packages).");
        RaylibScreenCapture.Disable();
        Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
        // Escape belongs to the game, not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);

        var window = new GameWindow(screen) { WindowedSize = (width, height) };
        window.FitToMonitor(width, height);
        if (position is (int x, int y)) window.MoveOnScreen(x, y);
        window.UpdateLayout();
        return window;
    }

    /// <summary>The last place the window had while it was not fullscreen, once the system has placed it.</summary>
    public (int x, int y)? WindowedPosition { get; private set; }

    public bool IsFocused => Raylib.IsWindowFocused();

    /// <summary>Borderless fullscreen on or off; a change is applied once, not every frame.</summary>
    public bool Fullscreen
    {
        get => _fullscreen;
        set
        {
            if (_fullscreen == value) return;
            _fullscreen = value;
            Raylib.ToggleBorderlessWindowed();
        }
    }

    private bool _fullscreen;

    // A remembered position is taken only when the window's top-left corner stays on the current monitor.
    private void MoveOnScreen(int x, int y)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0 || x < 0 || y < 0 || x > mw - 64 || y > mh - 64) return;
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>A remembered size from a bigger monitor is shrunk, keeping its shape, to fit this one.</summary>
    private void FitToMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        // Leave room for a title bar and a panel; a window that fits as it is keeps its size.
        float scale = MathF.Min(1f, MathF.Min(mw / (float)width, (mh - 48) / (float)height));
        if (scale >= 1f) return;
        int w = Math.Max(WindowSize.MinWidth, (int)(width * scale));
        int h = Math.Max(WindowSize.MinHeight, (int)(height * scale));
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
    }

    /// <summary>Follows the window's size: a new letterbox and, when its size changed, a new render target.</summary>
    public void UpdateLayout()
    {
        if (Raylib.IsWindowMinimized() && _hasTarget) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (!IsFullscreen && w > 0 && h > 0) WindowedSize = (w, h);
        if (!IsFullscreen)
        {
            Vec2 p = Raylib.GetWindowPosition();
            WindowedPosition = ((int)p.X, (int)p.Y);
        }
        Letterbox box = Letterbox.Fit(w, h, _screen);
        if (!_hasTarget || _target.Texture.Width != box.Width || _target.Texture.Height != box.Height)
        {
            if (_hasTarget) Raylib.UnloadRenderTexture(_target);
            _target = ColorTarget.Load(box.Width, box.Height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _hasTarget = true;
        }
        Letterbox = box;
    }

    /// <summary>Starts drawing the game into the render target.</summary>
    public void BeginScene(Color background)
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(background);
    }

    public void EndScene() => Raylib.EndTextureMode();

    /// <summary>Puts the render target into the window between black bars, then anything the host draws over it, and shows the frame.</summary>
    public void Present(Action? overlay = null)
    {
        Letterbox box = Letterbox;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        if (!TargetBlit.Copy(_target, box))
        {
            // Render targets are stored bottom-up: drawn as a texture, a negative source height turns them right way up.
            var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
            var dest = new Rectangle(box.X, box.Y, box.Width, box.Height);
            Raylib.DrawTexturePro(_target.Texture, source, dest, Vec2.Zero, 0f, Color.White);
        }
        overlay?.Invoke();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        Raylib.CloseWindow();
    }
}
