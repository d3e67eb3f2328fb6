using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The health of anything that can be damaged: modules and enemies. Every change goes through <see cref="Health"/>,
/// which announces hits, changes and the one death, and removes the dead object at the end of that frame. On a
/// module it also owns the "Health" upgrade track, which sets the maximum by level.
/// </summary>
public sealed class Destructible : Behaviour, IReusable
{
    public const string HealthTrackName = "Health";
    public const string HealthIconPath = "Sprites/UI/Upgrades/Health";

    public delegate void DeathEventHandler(SceneObject source);
    public delegate void AnyDeathEventHandler(SceneObject source);
    public delegate void OnHitEventHandler(SceneObject source, float damage);
    public delegate void OnHealthChangeEventHandler(SceneObject source, float oldValue, float newValue);

    /// <summary>Set by the template; becomes both the maximum and the health on creation.</summary>
    public float startHealth = 100f;

    /// <summary>Set once, by the write that leaves health at or below 0; never cleared.</summary>
    public bool isDead;

    private float _health = 1f;
    private float _maxHealth = 1f;
    private BaseModule.Upgrade? _healthTrack;

    // The hooks whose areas this object overlaps, told of the death after OnDeath; a list, not an event, so
    // turrets watching enemies come and go without a new delegate each time. Sized for an enemy inside most of
    // a full tower's turret ranges at once.
    private readonly List<ColliderHook> _watchers = new(WatcherCapacity);
    private const int WatcherCapacity = 64;

    // Kept lists rather than multicast delegates: a pooled enemy's parts subscribe at its first use, in a wave.
    // Sized for the most handlers a module or an enemy has.
    private readonly HandlerList<DeathEventHandler> _onDeath = new(8);
    private readonly HandlerList<OnHitEventHandler> _onHit = new(4);
    private readonly HandlerList<OnHealthChangeEventHandler> _onHealthChange = new(4);

    /// <summary>Per object; the argument is always the dying object itself.</summary>
    public event DeathEventHandler? OnDeath
    {
        add => _onDeath.Add(value);
        remove => _onDeath.Remove(value);
    }

    /// <summary>Raised for the death of every object with health, for the whole process.</summary>
    public static event AnyDeathEventHandler? OnAnyDeath;

    public event OnHitEventHandler? OnHit
    {
        add => _onHit.Add(value);
        remove => _onHit.Remove(value);
    }

    public event OnHealthChangeEventHandler? OnHealthChange
    {
        add => _onHealthChange.Add(value);
        remove => _onHealthChange.Remove(value);
    }

    static Destructible()
    {
        StaticState.Register(() => OnAnyDeath = null);
    }

    /// <summary>Not clamped: it may exceed the maximum and go negative. Writes after death are ignored.</summary>
    public float Health
    {
        get => _health;
        set
        {
            if (isDead) return;
            float old = _health;
            if (value == old) return;
            _health = value;
            SceneObject source = Owner;
            if (value < old) RaiseHit(source, old - value);
            RaiseHealthChange(source, old, value);

            // A hit or change handler may have written health again; the latest value decides.
            if (_health > 0f || isDead) return;
            isDead = true;
            RaiseDeath(source);
            for (int i = 0; i < _watchers.Count; i++) _watchers[i].InvokeOnExitEventOnDeath(source);
            OnAnyDeath?.Invoke(source);
            // Readable to the end of this frame, then gone: back to its pool, or destroyed.
            source.ReleaseAtEndOfFrame();
        }
    }

    /// <summary>A stored number only: writing it changes no health and raises nothing.</summary>
    public float MaxHealth
    {
        get => _maxHealth;
        set => _maxHealth = value;
    }

    public void Kill() => Health = -1f;

    private void RaiseHit(SceneObject source, float damage)
    {
        ReadOnlySpan<OnHitEventHandler> handlers = _onHit.BeginCall();
        try
        {
            foreach (OnHitEventHandler handler in handlers) handler(source, damage);
        }
        finally { _onHit.EndCall(); }
    }

    private void RaiseHealthChange(SceneObject source, float oldValue, float newValue)
    {
        ReadOnlySpan<OnHealthChangeEventHandler> handlers = _onHealthChange.BeginCall();
        try
        {
            foreach (OnHealthChangeEventHandler handler in handlers) handler(source, oldValue, newValue);
        }
        finally { _onHealthChange.EndCall(); }
    }

    private void RaiseDeath(SceneObject source)
    {
        ReadOnlySpan<DeathEventHandler> handlers = _onDeath.BeginCall();
        try
        {
            foreach (DeathEventHandler handler in handlers) handler(source);
        }
        finally { _onDeath.EndCall(); }
    }

    /// <summary>The hook hears of this object's death (as an exit) until it stops watching.</summary>
    public void Watch(ColliderHook hook) => _watchers.Add(hook);

    /// <summary>How many watches hear of its death (a hook watching twice counts twice).</summary>
    public int WatcherCount => _watchers.Count;

    /// <summary>Ends one watch of the hook, the latest; nothing when it does not watch.</summary>
    public void Unwatch(ColliderHook hook)
    {
        // A plain search: the list's own, through the framework's vectorised search, is compiled at its first use,
        // in the middle of a wave.
        for (int i = _watchers.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_watchers[i], hook)) continue;
            _watchers.RemoveAt(i);
            return;
        }
    }

    /// <summary>Sets a new maximum and moves health by the same difference.</summary>
    public void SetMaxHealthAndAdd(float newMaxHealth)
    {
        float oldMax = _maxHealth;
        _maxHealth = newMaxHealth;
        Health = newMaxHealth - oldMax + _health;
    }

    protected override void OnCreate()
    {
        MaxHealth = startHealth;
        Health = startHealth;
    }

    /// <summary>A pooled enemy back in play: alive at its start health, watched by no one, as a fresh clone is.</summary>
    public void ResetForReuse()
    {
        isDead = false;
        _maxHealth = startHealth;
        _health = startHealth;
        _watchers.Clear();
    }

    protected override void Start()
    {
        BaseModule? module = GetComponent<BaseModule>();
        if (module == null) return;

        Sprite? icon = World.Resources.TrySprite(HealthIconPath, nameof(Destructible));

        _healthTrack = new BaseModule.Upgrade(module, icon, HealthTrackName);
        _healthTrack.OnGetPrice += SetPrice;
        _healthTrack.OnGetEfficency += SetEfficency;
        _healthTrack.OnLevelSet += OnLevelSet;
        _healthTrack.Level = 0;
    }

    private void SetPrice(int level)
    {
        BaseModule module = _healthTrack!.baseModule;
        _healthTrack._value = (module.heightFromFirstFloor + 20) * level + 40;
    }

    private void SetEfficency(int level)
    {
        _healthTrack!._value = _healthTrack.baseModule.zoneUpgrade * (100 + 30 * level);
    }

    private void OnLevelSet(BaseModule.Upgrade upgrade)
    {
        float oldMax = MaxHealth;
        MaxHealth = upgrade.GetEfficency(upgrade.Level);
        Health = Health + (MaxHealth - oldMax);
        upgrade.description = "Next upgrade: " + NumberText.General(upgrade.GetEfficency(upgrade.Level))
            + " -> " + NumberText.General(upgrade.GetEfficency(upgrade.Level + 1));
    }
}
