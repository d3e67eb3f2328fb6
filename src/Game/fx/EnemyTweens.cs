using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// An enemy's picture reacting to its health: it flashes white and shakes on every change that leaves it alive,
/// and when the enemy dies an <see cref="EnemyFade"/> takes its place under "Misc", rises 0.35 units, grows by half
/// and fades out over 0.6 s with a burst of shards, then goes. It sits on the sprite object three levels below the
/// enemy root, beside its Flash and Shake.
/// </summary>
public sealed class EnemyTweens : Behaviour, IReusable
{
    public const float FadeSeconds = 0.6f;
    public const float Rise = 0.35f;
    public const float Growth = 0.5f;

    /// <summary>The radius of the circle the death burst starts in; the template sets it from the enemy's size.</summary>
    public float burstRadius;

    /// <summary>Builds the copies that fade out in the dead enemy's place; the template sets it.</summary>
    public Func<SceneObject>? fadeBuilder;

    public Destructible? destructible;
    public Shake? shake;
    public Flash? flash;

    private SpriteRenderer? _picture;
    private bool _subscribed;

    // Made when the object is built (a pooled enemy's, ahead of need), so subscribing at its first use, in a wave,
    // allocates nothing.
    private readonly Destructible.OnHealthChangeEventHandler _onHealthChange;
    private readonly Destructible.DeathEventHandler _onDeath;

    public EnemyTweens()
    {
        _onHealthChange = Destructible_OnHealthChange;
        _onDeath = Destructible_OnDeath;
    }
    private Vec3 _rest;

    protected override void OnCreate()
    {
        destructible = Owner.Parent?.Parent?.Parent?.GetComponent<Destructible>();
        if (destructible == null) World.Log.Warning($"EnemyTweens on '{Owner.Name}': its great-grandparent has no Destructible.");
        shake = GetComponent<Shake>();
        flash = GetComponent<Flash>();
        _picture = GetComponent<SpriteRenderer>();
        _rest = Owner.LocalPosition;
    }

    /// <summary>
    /// A pooled enemy back in play: the picture stands exactly where the template put it (the shakes taken back
    /// leave a rounding trace). Runs after the shake's own reset, which sits before it on the picture.
    /// </summary>
    public void ResetForReuse() => Owner.LocalPosition = _rest;

    protected override void OnEnable()
    {
        // Once only: the reactions outlive a disable, and a pooled enemy keeps its health model from use to use.
        if (destructible == null || _subscribed) return;
        destructible.OnHealthChange += _onHealthChange;
        destructible.OnDeath += _onDeath;
        _subscribed = true;
    }

    /// <summary>Any change that leaves it alive, a heal included, flashes and shakes the picture.</summary>
    public void Destructible_OnHealthChange(SceneObject source, float oldValue, float newValue)
    {
        if (newValue <= 0f) return;
        if (Exists(flash)) flash.Activate();
        if (Exists(shake)) shake.Activate();
    }

    public void Destructible_OnDeath(SceneObject source)
    {
        Leftovers.EndFlash(flash);
        if (_picture == null || fadeBuilder == null) return;
        SceneObject? misc = GameManager.Misc;
        SceneObject picture = Owner;
        SceneObject o = World.Pools.Of(EnemyFade.PoolName, fadeBuilder)
            .Rent(SceneObject.Exists(misc) ? misc : null, picture.Position, picture.Rotation);
        EnemyFade? fade = o.GetComponent<EnemyFade>();
        if (fade == null)
        {
            o.Release();
            return;
        }
        Rgba color = source.GetComponent<BaseEnemy>()?.color ?? Rgba.White;
        fade.Begin(_picture, shake, color, burstRadius);
    }
}
