using System.Numerics;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// Faint dots that drift upward across the view and wrap around its edges, re-entering with a new x and look; when
/// the camera scrolls, dots left behind wrap back into view.
/// </summary>
public sealed class BackgroundJuice : Behaviour
{
    public const string SpritePath = "Sprites/Juice/BackgroundDot";
    public const string ElementName = "Element";

    /// <summary>The dot colour before its random alpha.</summary>
    public static readonly Rgba DotColor = new(0.4f, 0.4f, 0.7f, 1f);

    public Sprite? sprite;
    public readonly List<SceneObject> children = new();

    /// <summary>Scales the dots' opacity, size and drift speed.</summary>
    public float strength = 1f;

    public int spriteAmount = 10;

    /// <summary>Where the dots draw among the scene's sprites.</summary>
    public int sortingOrder = -90;

    private readonly List<SpriteRenderer> _renderers = new();

    protected override void Start()
    {
        sprite = World.Resources.TrySprite(SpritePath, nameof(BackgroundJuice));
        for (int i = 0; i < spriteAmount; i++)
        {
            var dot = new SceneObject(ElementName) { Layer = Owner.Layer };
            SpriteRenderer r = dot.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = sortingOrder;
            dot.SetParent(Owner);
            children.Add(dot);
            _renderers.Add(r);
            RandomizeLook(i);
            RandomizePosition(dot, x: true, y: true);
        }
    }

    protected override void LateUpdate()
    {
        Camera? cam = World.MainCamera;
        if (cam == null) return;
        Vector4 b = cam.GetWorldBounds();
        float camHeight = b.W - b.Y;
        float dt = World.Time.DeltaTime;
        GameRandom random = World.Random;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject dot = children[i];
            if (!SceneObject.Exists(dot)) continue;
            Vec3 p = dot.Position;
            float y = p.Y + random.Range(0.15f, 0.25f) * strength * dt;
            bool wrapped = false;
            // Bounded: a view of no height cannot spin the loops.
            if (camHeight > 0f)
            {
                while (y > b.W + 0.5f)
                {
                    y -= camHeight + 1f;
                    wrapped = true;
                }
                while (y < b.Y - 0.5f)
                {
                    y += camHeight + 1f;
                    wrapped = true;
                }
            }
            dot.Position = new Vec3(p.X, y, p.Z);
            if (!wrapped) continue;
            RandomizePosition(dot, x: true, y: false);
            RandomizeLook(i);
        }
    }

    private void RandomizeLook(int index)
    {
        GameRandom random = World.Random;
        _renderers[index].Color = DotColor.WithAlpha(random.Range(0.15f, 0.25f) * strength);
        float k = random.Range(0.3f, 0.4f) * strength;
        children[index].LocalScale = new Vec3(k, k, 1f);
    }

    private void RandomizePosition(SceneObject dot, bool x, bool y)
    {
        Camera? cam = World.MainCamera;
        if (cam == null) return;
        Vector4 b = cam.GetWorldBounds();
        GameRandom random = World.Random;
        Vec3 p = dot.Position;
        dot.Position = new Vec3(
            x ? random.Range(b.X, b.Z) : p.X,
            y ? random.Range(b.Y, b.W) : p.Y,
            Owner.Position.Z);
    }
}
