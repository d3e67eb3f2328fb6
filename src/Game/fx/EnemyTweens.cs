using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// An enemy's picture reacting to its health: it flashes white and shakes on every change that leaves it alive,
/// and when the enemy dies it leaves for "Misc", rises 0.35 units, grows by half and fades out over 0.6 s, then
/// goes. It sits on the sprite object three levels below the enemy root, beside its Flash and Shake.
/// </summary>
public sealed class EnemyTweens : Behaviour
{
    public const float FadeSeconds = 0.6f;
    public const float Rise = 0.35f;
    public const float Growth = 0.5f;

    /// <summary>The objects whose material colours fade out; the template lists them.</summary>
    public List<SceneObject> tweenedObjects = new();

    public Destructible? destructible;
    public Shake? shake;
    public Flash? flash;

    private bool _subscribed;

    protected override void OnCreate()
    {
        destructible = Owner.Parent?.Parent?.Parent?.GetComponent<Destructible>();
        if (destructible == null) World.Log.Warning($"EnemyTweens on '{Owner.Name}': its great-grandparent has no Destructible.");
        shake = GetComponent<Shake>();
        flash = GetComponent<Flash>();
    }

    protected override void OnEnable()
    {
        // Once only: the reactions outlive a disable, and the dead enemy's health model goes with it.
        if (destructible == null || _subscribed) return;
        destructible.OnHealthChange += Destructible_OnHealthChange;
        destructible.OnDeath += Destructible_OnDeath;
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
        Leftovers.Keep(Owner);
        Leftovers.EndFlash(flash);
        var fade = new Fade(Owner, tweenedObjects);
        World.Tweens.Start(0f, 1f, FadeSeconds, Ease.OutCubic, fade.Step, fade.End, Owner, TweenKeys.Fresh(World));
    }

    /// <summary>The fade-out's recorded start: colours, scale and position at death.</summary>
    private sealed class Fade
    {
        private readonly SceneObject _self;
        private readonly Renderer?[] _renderers;
        private readonly Rgba[] _from;
        private readonly Rgba[] _to;
        private readonly Vec3 _scale;
        private readonly Vec3 _position;

        public Fade(SceneObject self, List<SceneObject> objects)
        {
            _self = self;
            _renderers = new Renderer?[objects.Count];
            _from = new Rgba[objects.Count];
            _to = new Rgba[objects.Count];
            for (int i = 0; i < objects.Count; i++)
            {
                Renderer? r = SceneObject.Exists(objects[i]) ? objects[i].GetComponent<Renderer>() : null;
                _renderers[i] = r;
                if (r == null) continue;
                Rgba c = r.Material.Color;
                _from[i] = c;
                _to[i] = new Rgba(c.R, c.G, c.B, 0f);
            }
            _scale = self.LocalScale;
            _position = self.Position;
        }

        public void Step(float p)
        {
            for (int i = 0; i < _renderers.Length; i++)
            {
                Renderer? r = _renderers[i];
                if (r != null && !r.IsDestroyed) r.Material.Color = Rgba.Lerp(_from[i], _to[i], p);
            }
            _self.LocalScale = _scale * (1f + Growth * p);
            _self.Position = _position + new Vec3(0f, Rise * p, 0f);
        }

        public void End() => _self.Destroy();
    }
}
