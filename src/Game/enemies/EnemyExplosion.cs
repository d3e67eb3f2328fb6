using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// A bomber's blast: a disc that grows from nothing to its final size while it fades out, takes its damage once
/// from every object with health it touches (its layer decides what it can touch), bangs as it starts and
/// goes back to the pool it came from when the growth is over.
/// </summary>
public sealed class EnemyExplosion : Behaviour, IReusable
{
    public const string ExplosionClipPath = "Sounds/explosion";

    /// <summary>Scale reached at the end of the growth.</summary>
    public float finalSize = 4f;

    /// <summary>Seconds the growth lasts.</summary>
    public float duration = 0.55f;

    /// <summary>Health taken from each object touched.</summary>
    public float damage = 19f;

    /// <summary>The objects this blast has touched; each is damaged once, however often it comes back in.</summary>
    public readonly List<SceneObject> alreadyDamaged = new(DamagedCapacity);

    // Room for the modules and enemies the largest blast can touch, so a blast built ahead of a fight grows no list.
    private const int DamagedCapacity = 32;

    private static AudioClip? explosionClip;

    private SpriteRenderer? _renderer;
    private Vec3 _startScale;
    private Vec3 _endScale;
    private float _elapsed;
    private bool _growing;

    static EnemyExplosion()
    {
        StaticState.Register(() => explosionClip = null);
    }

    /// <summary>How far the growth has come, 0..1, after the quartic ease-out.</summary>
    public float Progress { get; private set; }

    protected override void OnCreate()
    {
        _renderer = GetComponent<SpriteRenderer>();
        if (_renderer == null) World.Log.Warning($"EnemyExplosion on '{Owner.Name}': no sprite renderer; the blast is invisible.");
        explosionClip ??= World.Resources.TryClip(ExplosionClipPath, nameof(EnemyExplosion));
        // Nothing until the growth begins, so the overlap step before the first frame touches no more than a point.
        Owner.LocalScale = new Vec3(0f, 0f, 1f);
    }

    protected override void Start() => Begin();

    /// <summary>A blast from the pool starts out having touched nothing, at no size.</summary>
    public void ResetForReuse()
    {
        alreadyDamaged.Clear();
        _growing = false;
        _elapsed = 0f;
        Progress = 0f;
    }

    /// <summary>Starts the growth from nothing with the damage and size set now; the bang goes off with it.</summary>
    public void Begin()
    {
        Owner.LocalScale = new Vec3(0f, 0f, 1f);
        _startScale = Owner.LocalScale;
        _endScale = new Vec3(finalSize, finalSize, 1f);
        _elapsed = 0f;
        _growing = true;
        Grow(0f);
        PlaySound();
    }

    // Driven by the frame rather than a tween, so a blast costs no allocation; like a tween it runs in game time.
    protected override void Update()
    {
        if (!_growing) return;
        _elapsed += World.Time.DeltaTime;
        float t = duration > 0f ? _elapsed / duration : 1f;
        Grow(Easing.Apply(Ease.OutQuart, t));
        if (t < 1f) return;
        _growing = false;
        Owner.Release();
    }

    private void Grow(float value)
    {
        Progress = value;
        Owner.LocalScale = Vec3.Lerp(_startScale, _endScale, value);
        if (_renderer != null) _renderer.Material.Color = new Rgba(1f, 1f, 1f, 1f - value);
    }

    protected override void OnTriggerBegin(TriggerArea other)
    {
        SceneObject touched = other.Owner;
        if (alreadyDamaged.Contains(touched)) return;
        alreadyDamaged.Add(touched);
        Destructible? health = touched.GetComponent<Destructible>();
        if (health != null) health.Health -= damage;
    }

    private void PlaySound()
    {
        if (explosionClip != null) Sampler.PlayVaried(World, explosionClip, Owner.Position, -0.1f, 0.15f);
    }
}
