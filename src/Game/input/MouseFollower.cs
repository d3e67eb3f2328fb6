using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>A marker that snaps to the centre of the grid cell under the pointer, in front of the tiles.</summary>
public sealed class MouseFollower : Behaviour
{
    /// <summary>Depth of the marker: in front of the tiles.</summary>
    public const float MarkerZ = -4f;

    /// <summary>The grid whose cells the marker follows.</summary>
    public TileMap? grid;

    protected override void Start()
    {
        Owner.LocalScale = new Vec3(0.5f, 0.5f, 1f);
        if (grid == null) World.Log.Warning($"MouseFollower on \"{Owner.Name}\": no grid to follow.");
    }

    protected override void Update()
    {
        Camera? camera = World.MainCamera;
        if (grid == null || camera == null) return;
        Vec2 pointer = World.Input.PointerPosition;
        Vec3 world = camera.ScreenToWorldPoint(new Vec3(pointer.X, pointer.Y, 0f));
        Vec3 corner = grid.CellToWorld(grid.WorldToCell(world));
        Owner.Position = new Vec3(corner.X + 0.5f, corner.Y + 0.5f, MarkerZ);
    }
}
