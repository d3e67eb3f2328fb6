using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Brightens a world-sprite button (the pause, speed, build and upgrade panel buttons) while the pointer is over its area, the
/// way the interface's own buttons brighten, and dims it while it is held.
/// </summary>
public sealed class WorldButtonHover : Behaviour
{
    public static readonly Rgba HoverColor = new(1.2f, 1.2f, 1.28f, 1f);
    public static readonly Rgba HeldColor = new(0.8f, 0.8f, 0.8f, 1f);

    private SpriteRenderer? _face;
    private int _mask = -1;

    static WorldButtonHover()
    {
        StaticState.Register(() =>
        {
            _castFrame = -1;
            _castWorld = null;
            _under = null;
        });
    }

    /// <summary>The pointer is over the button.</summary>
    public bool IsHovered { get; private set; }

    protected override void Start()
    {
        _face = GetComponent<SpriteRenderer>();
        _mask = World.Layers.GetMask(GameLayers.UI, GameLayers.Modules);
    }

    protected override void OnDisable()
    {
        IsHovered = false;
        if (_face != null) _face.Color = Rgba.White;
    }

    protected override void Update()
    {
        if (_face == null) return;
        bool over = ObjectUnderPointer(World, _mask) == Owner;
        IsHovered = over;
        _face.Color = !over ? Rgba.White : World.Input.PointerHeld ? HeldColor : HoverColor;
    }

    // One cast a frame serves every button.
    private static int _castFrame = -1;
    private static World? _castWorld;
    private static SceneObject? _under;

    private static SceneObject? ObjectUnderPointer(World world, int mask)
    {
        if (_castFrame == world.Time.FrameCount && _castWorld == world) return _under;
        _castFrame = world.Time.FrameCount;
        _castWorld = world;
        Camera? cam = world.MainCamera;
        InputState input = world.Input;
        _under = cam == null || world.UI.IsPointerOverUI || InputManager.isInputDisabled ? null
            : world.ObjectAt(cam.ScreenToWorldPoint(new Vec3(input.PointerPosition.X, input.PointerPosition.Y, 0f)).XY(), mask);
        return _under;
    }
}
