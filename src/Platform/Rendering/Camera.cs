namespace Stackfort.Platform;

/// <summary>
/// An orthographic camera looking along +z. Screen points are in the game's screen pixels (origin bottom-left,
/// y up); the screen's size comes from the world.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;

    public Rgba BackgroundColor { get; set; } = new(0.05f, 0.06f, 0.12f, 1f);

    public float Aspect => World.Screen.Width / (float)World.Screen.Height;

    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>The world point of a screen point, on the plane of depth screen.Z in front of the camera.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screen)
    {
        Vec3 c = Owner.Position;
        float x = (screen.X / World.Screen.Width * 2f - 1f) * HalfWidth;
        float y = (screen.Y / World.Screen.Height * 2f - 1f) * OrthographicSize;
        Vec2 d = Mathx.Rotate(new Vec2(x, y), Owner.Rotation);
        return new Vec3(c.X + d.X, c.Y + d.Y, c.Z + screen.Z);
    }

    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        Vec3 c = Owner.Position;
        Vec2 d = Mathx.Rotate(new Vec2(world.X - c.X, world.Y - c.Y), -Owner.Rotation);
        float sx = (d.X / HalfWidth + 1f) * 0.5f * World.Screen.Width;
        float sy = (d.Y / OrthographicSize + 1f) * 0.5f * World.Screen.Height;
        return new Vec3(sx, sy, world.Z - c.Z);
    }

    /// <summary>The ray through a screen point: it starts on the near plane and looks along +z.</summary>
    public Ray ScreenPointToRay(Vec3 screen)
    {
        Vec3 origin = ScreenToWorldPoint(new Vec3(screen.X, screen.Y, NearClip));
        return new Ray(origin, new Vec3(0, 0, 1));
    }

    /// <summary>The world rectangle the camera sees (at any depth, it is orthographic).</summary>
    public Vector4Rect WorldBounds
    {
        get
        {
            Vec3 bl = ScreenToWorldPoint(new Vec3(0, 0, NearClip));
            Vec3 tr = ScreenToWorldPoint(new Vec3(World.Screen.Width, World.Screen.Height, NearClip));
            return new Vector4Rect(MathF.Min(bl.X, tr.X), MathF.Min(bl.Y, tr.Y), MathF.Max(bl.X, tr.X), MathF.Max(bl.Y, tr.Y));
        }
    }

    internal override void Register(World world) => world.Cameras.Add(this);

    internal override void Unregister(World world) => world.Cameras.Remove(this);
}
