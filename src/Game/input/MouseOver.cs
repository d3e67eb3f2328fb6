using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>Tells whether the pointer is over the object's box area.</summary>
public sealed class MouseOver : Behaviour
{
    /// <summary>True while the pointer's world point lies inside the object's box.</summary>
    public bool MouseOverB;

    private BoxArea? _box;

    protected override void Start()
    {
        _box = GetComponent<BoxArea>();
        if (_box == null) World.Log.Warning($"MouseOver on \"{Owner.Name}\": no box area to watch.");
    }

    protected override void Update()
    {
        Camera? camera = World.MainCamera;
        if (_box == null || camera == null)
        {
            MouseOverB = false;
            return;
        }
        Vec2 pointer = World.Input.PointerPosition;
        Vec3 world = camera.ScreenToWorldPoint(new Vec3(pointer.X, pointer.Y, 0f));
        MouseOverB = _box.ContainsPoint(new Vec2(world.X, world.Y));
    }
}
