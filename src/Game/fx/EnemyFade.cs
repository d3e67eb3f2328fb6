using Stackfort.Platform;

namespace Stackfort.Game;

/// <summary>
/// A dead enemy's picture: a copy of it under "Misc" that rises 0.35 units, grows by half and fades out over
/// 0.6 s, shaking on where the picture was still shaking, with the burst of shards in the enemy's evolution colour
/// darkened by a third; then it goes back to its pool. Copies come from one pool, so a death builds nothing and the
/// dead enemy goes back to its own pool whole, picture included.
/// </summary>
public sealed class EnemyFade : Behaviour, IReusable
{
    public const string PoolName = "EnemyFade";

    /// <summary>How far the evolution colour is darkened toward black for the burst.</summary>
    public const float BurstDarkening = DeathParticle.Darkening;

    public SpriteRenderer? picture;
    public ParticleSystem? burst;
    public Shake? shake;

    private readonly Action<float> _step;
    private readonly Action _end;
    private Rgba _from;
    private Rgba _to;
    private Vec3 _scale;
    private Vec3 _position;

    public EnemyFade()
    {
        _step = Step;
        _end = End;
    }

    protected override void OnCreate()
    {
        picture = GetComponent<SpriteRenderer>();
        shake = GetComponent<Shake>();
        burst = Owner.GetComponentInChildren<ParticleSystem>();
    }

    /// <summary>
    /// Takes over from the dead enemy's picture, standing where it stands and looking as it looks (its own
    /// material, the flash ended), and fades out from there.
    /// </summary>
    public void Begin(SpriteRenderer from, Shake? fromShake, Rgba evolutionColor, float burstRadius)
    {
        SceneObject self = Owner;
        SceneObject source = from.Owner;
        self.Layer = source.Layer;
        self.LocalScale = source.LossyScale;
        _scale = self.LocalScale;
        _position = self.Position;
        _from = from.Material.Color;
        _to = new Rgba(_from.R, _from.G, _from.B, 0f);
        if (picture != null)
        {
            picture.Sprite = from.Sprite;
            picture.Color = from.Color;
            picture.FlipX = from.FlipX;
            picture.FlipY = from.FlipY;
            picture.StretchedSize = from.StretchedSize;
            picture.SortingOrder = from.SortingOrder;
            picture.Material.Color = _from;
        }
        if (Exists(fromShake) && shake != null) fromShake.HandOver(shake, self);
        if (burst != null)
        {
            burst.ShapeRadius = burstRadius;
            burst.StartColor = Rgba.Lerp(evolutionColor, Rgba.Black, BurstDarkening);
            burst.Play();
        }
        World.Tweens.Start(0f, 1f, EnemyTweens.FadeSeconds, Ease.OutCubic, _step, _end, self, TweenKeys.Unkeyed(World));
    }

    /// <summary>A reused copy starts with no shards left over.</summary>
    public void ResetForReuse() => burst?.Stop(clear: true);

    private void Step(float p)
    {
        if (picture != null) picture.Material.Color = Rgba.Lerp(_from, _to, p);
        SceneObject self = Owner;
        self.LocalScale = _scale * (1f + EnemyTweens.Growth * p);
        self.Position = _position + new Vec3(0f, EnemyTweens.Rise * p, 0f);
    }

    private void End() => Owner.Release();
}
