using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// The burst of shards when its owner dies. It lies four levels below the object with the health model, under the
/// picture, so it leaves with the picture's fade-out and lives as long as it. An enemy's burst takes the enemy's
/// evolution colour, darkened by a third.
/// </summary>
public sealed class DeathParticle : Behaviour
{
    /// <summary>How far the evolution colour is darkened toward black.</summary>
    public const float Darkening = 0.3f;

    public bool isEnemy;

    public Destructible? destructible;
    public ParticleSystem? particles;

    private bool _subscribed;

    protected override void OnCreate()
    {
        destructible = Owner.Parent?.Parent?.Parent?.Parent?.GetComponent<Destructible>();
        if (destructible == null) World.Log.Warning($"DeathParticle on '{Owner.Name}': four levels up there is no Destructible.");
        particles = GetComponent<ParticleSystem>();
    }

    protected override void OnEnable()
    {
        if (destructible == null || _subscribed) return;
        destructible.OnDeath += Destructible_OnDeath;
        _subscribed = true;
    }

    public void Destructible_OnDeath(SceneObject source)
    {
        if (particles == null) return;
        if (isEnemy)
        {
            BaseEnemy? enemy = source.GetComponent<BaseEnemy>();
            if (enemy != null) particles.StartColor = Rgba.Lerp(enemy.color, Rgba.Black, Darkening);
        }
        particles.Play();
    }
}
