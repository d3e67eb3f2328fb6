using System.Collections;
using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The range ring of a module with a reach: while the module is selected in the upgrade panel a ring sprite sits
/// over it, and at the end of every frame its diameter is set to twice the range circle's radius, so a range
/// level bought with the panel open widens it at once.
/// </summary>
public sealed class VisualiseRange : Behaviour
{
    public const string RingSpritePath = "Sprites/UI/Upgrades/RangeElipse";
    public const string RingName = "radius";

    /// <summary>The module's child that carries its range circle.</summary>
    public const string RangeHookName = "RangeColliderHook";

    /// <summary>Over the modules, under enemies and projectiles.</summary>
    public const int RingOrder = 15;

    /// <summary>In front of the module.</summary>
    private static readonly Vec3 RingOffset = new(0f, 0f, -0.5f);

    public Sprite? image;
    public CircleArea? collisionCircle;

    /// <summary>The ring while it is shown.</summary>
    public SceneObject? currentSprite;

    private BaseModule? _module;

    protected override void Start()
    {
        collisionCircle = Owner.FindChild(RangeHookName)?.GetComponent<CircleArea>();
        if (collisionCircle == null)
            World.Log.Warning($"VisualiseRange on '{Owner.Name}': no circle on its child \"{RangeHookName}\"; no ring is shown.");
        image = World.Resources.TrySprite(RingSpritePath, nameof(VisualiseRange));
        _module = GetComponent<BaseModule>();
        if (_module == null)
        {
            World.Log.Warning($"VisualiseRange on '{Owner.Name}': no BaseModule to be selected; no ring is shown.");
            return;
        }
        _module.OnSelected += BaseModule_OnSelected;
        _module.OnDeselected += BaseModule_OnDeselected;
    }

    protected override void OnDestroy()
    {
        // The module goes with it: taking the handlers back would only allocate.
        if (_module != null && !_module.IsDestroyed && !_module.Owner.IsDestroyPending)
        {
            _module.OnSelected -= BaseModule_OnSelected;
            _module.OnDeselected -= BaseModule_OnDeselected;
        }
        // The ring lives under "Misc", not under the module: it must not outlive it.
        BaseModule_OnDeselected();
    }

    public void BaseModule_OnSelected()
    {
        if (collisionCircle == null) return;
        // Selection always passes through none, but a stray second ring must never be left behind.
        BaseModule_OnDeselected();
        var ring = new SceneObject(RingName);
        SpriteRenderer renderer = ring.AddComponent<SpriteRenderer>();
        renderer.Sprite = image;
        renderer.SortingOrder = RingOrder;
        SceneObject? misc = GameManager.Misc;
        if (SceneObject.Exists(misc)) ring.SetParent(misc);
        else World.Spawn(ring);
        ring.Position = Owner.Position + RingOffset;
        ring.LocalScale *= collisionCircle.Radius * 2f;
        currentSprite = ring;
        StartRoutine(UpdateCircle());
    }

    public void BaseModule_OnDeselected()
    {
        if (SceneObject.Exists(currentSprite)) currentSprite.Destroy();
        currentSprite = null;
    }

    /// <summary>Keeps the ring's diameter on the circle's, at the end of every frame while the ring exists.</summary>
    public IEnumerator UpdateCircle()
    {
        SceneObject? ring = currentSprite;
        while (SceneObject.Exists(ring) && !ring.IsDestroyPending && collisionCircle != null)
        {
            ring.LocalScale = Vec3.One * (collisionCircle.Radius * 2f);
            yield return Wait.EndOfFrame;
        }
    }
}
