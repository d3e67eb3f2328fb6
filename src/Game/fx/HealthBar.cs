using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// A small bar over a module or an enemy that has lost health. It sits two levels below the object with the
/// health model and has the children "Background" and "Foreground". Hidden at full health, it shows with the first
/// damage, the foreground shrinking with the health left, and follows its owner from under "Misc" without turning.
/// It goes when its owner dies: destroyed, or with a pooled owner back under it, hidden, for the owner's next use.
/// </summary>
public sealed class HealthBar : Behaviour, IReusable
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

    // Made when the object is built (a pooled enemy's, ahead of need), so subscribing at its first use, in a wave,
    // allocates nothing.
    private readonly Destructible.OnHealthChangeEventHandler _onHealthChange;
    private readonly Destructible.DeathEventHandler _onDeath;

    public HealthBar()
    {
        _onHealthChange = Destructible_OnHealthChange;
        _onDeath = Destructible_OnDeath;
    }

    // From its start on: a reused bar, still subscribed, follows its owner's health only when a new one would.
    private bool _started;

    // Where the template put the bar, for a pooled owner's next use.
    private SceneObject? _home;
    private Vec3 _homePosition;
    private Vec3 _homeScale;
    private float _homeRotation;

    protected override void OnCreate()
    {
        _home = Owner.Parent;
        _homePosition = Owner.LocalPosition;
        _homeScale = Owner.LocalScale;
        _homeRotation = Owner.LocalRotation;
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
        _started = true;
        DrawHealth();
        // Out from under the owner, so it neither turns nor scales with it.
        SceneObject? misc = GameManager.Misc;
        if (SceneObject.Exists(misc)) Owner.SetParent(misc, keepWorldPlacement: true);
        if (destructible != null && !_subscribed)
        {
            destructible.OnHealthChange += _onHealthChange;
            destructible.OnDeath += _onDeath;
            _subscribed = true;
        }
    }

    protected override void LateUpdate()
    {
        // A bar whose owner went some other way than dying goes too.
        if (!SceneObject.Exists(destructibleObject))
        {
            Leave();
            return;
        }
        Follow();
    }

    protected override void OnDestroy()
    {
        if (destructible == null || !_subscribed) return;
        _subscribed = false;
        // A health model going with its object calls no one again: taking the handlers back would only allocate.
        if (destructible.IsDestroyed || destructible.Owner.IsDestroyPending) return;
        destructible.OnHealthChange -= _onHealthChange;
        destructible.OnDeath -= _onDeath;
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

    public void Destructible_OnHealthChange(SceneObject source, float oldValue, float newValue)
    {
        if (_started) DrawHealth();
    }

    public void Destructible_OnDeath(SceneObject source)
    {
        if (_started) Leave();
    }

    // Destroyed with its owner, or, when the owner goes back to its pool, back under it and hidden for its next use.
    private void Leave()
    {
        if (destructibleObject?.Pool == null || destructibleObject.IsDestroyed || !SceneObject.Exists(_home))
        {
            Owner.Destroy();
            return;
        }
        Owner.SetActive(false);
        Enabled = false;
        GoHome();
    }

    /// <summary>A pooled owner back in play: the bar is on again as the template left it, to hide itself at its start.</summary>
    public void ResetForReuse()
    {
        _started = false;
        GoHome();
        if (foreground != null) foreground.LocalScale = originalForegroundScale;
        Owner.SetActive(true);
        Enabled = true;
    }

    private void GoHome()
    {
        if (!SceneObject.Exists(_home)) return;
        Owner.SetParent(_home);
        Owner.LocalPosition = _homePosition;
        Owner.LocalScale = _homeScale;
        Owner.LocalRotation = _homeRotation;
    }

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
