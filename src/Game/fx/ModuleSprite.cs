using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// A module picture's exit: when the module dies, the sprite object (three levels below the module root) leaves
/// for "Misc", loses 1.35 of alpha and grows by 0.65 over 0.6 s, then goes.
/// </summary>
public sealed class ModuleSprite : Behaviour
{
    public const float FadeSeconds = 0.6f;
    public const float AlphaLoss = 1.35f;
    public const float Growth = 0.65f;

    public Destructible? destructible;

    private bool _subscribed;

    // Made with the module, so its death in the middle of a fight allocates no fade.
    private Fade? _fade;
    private Action<float>? _fadeStep;
    private Action? _fadeEnd;

    protected override void OnCreate()
    {
        destructible = Owner.Parent?.Parent?.Parent?.GetComponent<Destructible>();
        if (destructible == null) World.Log.Warning($"ModuleSprite on '{Owner.Name}': its great-grandparent has no Destructible.");
        _fade = new Fade(Owner, GetComponent<Renderer>());
        _fadeStep = _fade.Step;
        _fadeEnd = _fade.End;
    }

    protected override void OnEnable()
    {
        if (destructible == null || _subscribed) return;
        destructible.OnDeath += Destructible_OnDeath;
        _subscribed = true;
    }

    public void Destructible_OnDeath(SceneObject source)
    {
        Leftovers.Keep(Owner);
        Leftovers.EndFlash(GetComponent<Flash>());
        World.Tweens.Start(0f, 1f, FadeSeconds, Ease.OutSine, _fadeStep!, _fadeEnd, Owner, TweenKeys.Unkeyed(World));
    }

    /// <summary>Each step takes back the colour and scale it added last time and adds the new amount.</summary>
    private sealed class Fade(SceneObject self, Renderer? renderer)
    {
        private Rgba _addedColor;
        private Vec3 _addedScale;

        public void Step(float v)
        {
            if (renderer != null && !renderer.IsDestroyed)
            {
                Material m = renderer.Material;
                m.Color -= _addedColor;
                _addedColor = new Rgba(0f, 0f, 0f, -AlphaLoss * v);
                m.Color += _addedColor;
            }
            self.LocalScale -= _addedScale;
            _addedScale = new Vec3(Growth * v, Growth * v, 0f);
            self.LocalScale += _addedScale;
        }

        public void End() => self.Destroy();
    }
}
