using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// A small bar over a module or an enemy that has lost health. It sits two levels below the object with the
/// health model and has the children "Background" and "Foreground". Hidden at full health, it shows with the first
/// damage, the foreground shrinking with the health left, and follows its owner from under "Misc" without turning.
/// It goes when its owner dies.
/// </summary>
public sealed class HealthBar : Behaviour
{
    public const string BackgroundName = "Background";
    public const string ForegroundName = "Foreground";

    public static readonly Rgba BackgroundTint = new(1f, 1f, 1f, 0.4f);
    public static readonly Rgba ForegroundTint = new(1f, 1f, 1f, 0.9f);

    /// <summary>The owner: the bar's grandparent at creation.</summary>
    public SceneObject? destructibleObject;

    public Destructible? destructible;
    public SceneObject? background;
    public SceneObject? foreground;

    /// <summary>The foreground's local scale at creation: its full-health size.</summary>
    public Vec3 originalForegroundScale;

    /// <summary>The bar's world position minus the owner's, at creation.</summary>
    public Vec3 originalOffset;

    private bool _subscribed;

    protected override void OnCreate()
    {
        destructibleObject = Owner.Parent?.Parent;
        destructible = destructibleObject?.GetComponent<Destructible>();
        if (destructible == null) World.Log.Warning($"HealthBar on '{Owner.Name}': its grandparent has no Destructible; the bar stays hidden.");
        background = Owner.FindChild(BackgroundName);
        foreground = Owner.FindChild(ForegroundName);
        Tint(background, BackgroundTint);
        Tint(foreground, ForegroundTint);
        if (foreground != null) originalForegroundScale = foreground.LocalScale;
        if (destructibleObject != null) originalOffset = Owner.Position - destructibleObject.Position;
    }

    protected override void Start()
    {
        DrawHealth();
        // Out from under the owner, so it neither turns nor scales with it.
        SceneObject? misc = GameManager.Misc;
        if (SceneObject.Exists(misc)) Owner.SetParent(misc, keepWorldPlacement: true);
        if (destructible != null && !_subscribed)
        {
            destructible.OnHealthChange += Destructible_OnHealthChange;
            destructible.OnDeath += Destructible_OnDeath;
            _subscribed = true;
        }
    }

    protected override void LateUpdate()
    {
        // A bar whose owner went some other way than dying goes too.
        if (!SceneObject.Exists(destructibleObject))
        {
            Owner.Destroy();
            return;
        }
        Follow();
    }

    protected override void OnDestroy()
    {
        if (destructible == null || !_subscribed) return;
        destructible.OnHealthChange -= Destructible_OnHealthChange;
        destructible.OnDeath -= Destructible_OnDeath;
        _subscribed = false;
    }

    /// <summary>Shows the bar with the foreground cut to the health left, or hides it at full health.</summary>
    public void DrawHealth()
    {
        if (destructible == null) return;
        float max = destructible.MaxHealth;
        float ratio = max > 0f ? destructible.Health / max : 1f;
        if (ratio < 1f)
        {
            if (!Owner.ActiveSelf) Owner.SetActive(true);
            Enabled = true;
            if (foreground != null)
            {
                Vec3 s = foreground.LocalScale;
                foreground.LocalScale = new Vec3(MathF.Max(0f, ratio) * originalForegroundScale.X, s.Y, s.Z);
            }
            Follow();
        }
        else
        {
            if (Owner.ActiveSelf) Owner.SetActive(false);
            Enabled = false;
        }
    }

    public void Destructible_OnHealthChange(SceneObject source, float oldValue, float newValue) => DrawHealth();

    public void Destructible_OnDeath(SceneObject source) => Owner.Destroy();

    private void Follow()
    {
        if (!SceneObject.Exists(destructibleObject)) return;
        Owner.Position = destructibleObject.Position + originalOffset;
        Owner.Rotation = 0f;
    }

    private static void Tint(SceneObject? o, Rgba color)
    {
        Renderer? r = o?.GetComponent<Renderer>();
        if (r != null) r.Material.Color = color;
    }
}
