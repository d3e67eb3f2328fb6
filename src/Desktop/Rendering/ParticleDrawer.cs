/*
 * Emits one centred square quad per visible particle through the DrawListRenderer, in span order;
 * a command whose renderer is not a ParticleSystem draws nothing.
 */
using Stackfort.Platform;

namespace Stackfort.Desktop;

/// <summary>Draws a particle system's live particles as sprite quads (plain squares when it has no sprite).</summary>
public sealed class ParticleDrawer(SpriteAtlas atlas, DrawListRenderer quads)
{
    private static readonly Vec2 Centre = new(0.5f, 0.5f);

    public void Draw(in DrawCommand c)
    {
        if (c.Renderer is not ParticleSystem system) return;
        ReadOnlySpan<Particle> particles = system.Particles;
        if (particles.Length == 0) return;
        // Region can decode and upload a sprite on first use, so it is looked up once, ahead of
        // the loop.
        AtlasRegion region = c.Sprite != null ? atlas.Region(c.Sprite) : atlas.White;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly Particle p = ref particles[i];
            if (p.Size <= 0f || p.Color.A <= 0f) continue;
            quads.DrawQuad(region, p.Position, p.Rotation, new Vec2(p.Size, p.Size), Centre, p.Color * c.Color, c.WhiteFlash);
        }
    }
}
