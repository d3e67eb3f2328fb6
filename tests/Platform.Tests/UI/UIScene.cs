namespace Stackfort.Platform.Tests;

/// <summary>
/// A world with the game's interface set-up: a main camera 18 units tall at the origin and a canvas under it,
/// 1080 canvas units tall at 1/60 world unit each, with its centre on the camera. Canvas units map to screen
/// pixels at 960/1080.
/// </summary>
internal sealed class UIScene
{
    public const float CanvasScale = 1f / 60f;

    public readonly World World;
    public readonly ScriptedInput Input;
    public readonly Camera Camera;
    public readonly SceneObject CameraObject;
    public readonly SceneObject Canvas;

    public UIScene(int seed = 1)
    {
        Input = new ScriptedInput();
        World = World.Create(new WorldOptions { Seed = seed, EchoLog = false, DataFolder = null, Input = Input, Assets = new UIAssets() });
        CameraObject = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = new Vec3(0, 0, -10) };
        Camera = CameraObject.AddComponent(new Camera { OrthographicSize = 9 });
        Canvas = new SceneObject("Canvas") { LocalPosition = new Vec3(0, 0, 10), LocalScale = new Vec3(CanvasScale, CanvasScale, 1) };
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent(new UIRect { Size = new Vec2(607.5f, 1080) });
        Canvas.SetParent(CameraObject);
        World.Spawn(CameraObject);
    }

    /// <summary>An object with a rectangle, under a parent (the canvas by default), at a local position.</summary>
    public SceneObject Rect(string name, Vec2 size, Vec2 position, SceneObject? parent = null, Vec2? pivot = null)
    {
        var o = new SceneObject(name) { LocalPosition = new Vec3(position, 0) };
        o.AddComponent(new UIRect { Size = size, Pivot = pivot ?? new Vec2(0.5f, 0.5f) });
        o.SetParent(parent ?? Canvas);
        return o;
    }

    public UIButton Button(string name, Vec2 size, Vec2 position, SceneObject? parent = null, List<string>? clicks = null)
    {
        var o = new SceneObject(name) { LocalPosition = new Vec3(position, 0) };
        o.AddComponent(new UIRect { Size = size });
        o.AddComponent(new UIImage());
        UIButton b = o.AddComponent<UIButton>();
        if (clicks != null) b.OnClick.AddListener(() => clicks.Add(name));
        o.SetParent(parent ?? Canvas);
        return b;
    }

    /// <summary>The screen pixel over a local point of an object.</summary>
    public Vec2 Screen(SceneObject o, Vec2 local = default) => Camera.WorldToScreenPoint(o.TransformPoint(new Vec3(local, 0))).XY();

    public void Step(int frames = 1) => World.RunFrames(frames);

    /// <summary>Presses at a screen point, holds for a frame, releases there.</summary>
    public void Click(Vec2 screen)
    {
        Input.Press(screen);
        Step();
        Input.Release(screen);
        Step();
    }

    public void Click(SceneObject o, Vec2 local = default) => Click(Screen(o, local));

    /// <summary>Presses at one point, moves in steps to another, releases there.</summary>
    public void Drag(Vec2 from, Vec2 to, int steps = 4)
    {
        Input.Press(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.MoveTo(Vec2.Lerp(from, to, i / (float)steps));
            Step();
        }
        Input.Release(to);
        Step();
    }

    /// <summary>The frame's draw commands made by a renderer.</summary>
    public List<DrawCommand> CommandsOf(Renderer r)
    {
        var found = new List<DrawCommand>();
        foreach (DrawCommand c in World.DrawList.Items)
            if (c.Renderer == r) found.Add(c);
        return found;
    }
}
