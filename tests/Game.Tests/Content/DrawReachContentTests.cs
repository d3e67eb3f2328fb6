using Stackfort.Game.Tests.Enemies;

namespace Stackfort.Game.Tests;

/// <summary>
/// The draw list leaves out the sprites under an object whose draw reach is out of view without placing them, so
/// every reach the content gives (modules, enemies, health bars) must hold every sprite under it in every frame.
/// A fight of every module kind with every track maxed against every enemy kind, with hits, deaths, shots and
/// blasts, checks each sprite against its reach frame by frame.
/// </summary>
public sealed class DrawReachContentTests
{
    private static readonly string[] EnemyKinds =
    [
        EnemyTemplates.GruntPath, EnemyTemplates.ChunkyPath, EnemyTemplates.RatPath,
        EnemyTemplates.SpiderPath, EnemyTemplates.QueenPath, EnemyTemplates.KoreanPath,
    ];

    [Fact]
    public void EverySpriteStaysWithinTheReachItIsCulledByThroughAFight()
    {
        using var kit = new AttackKit();
        int[] kinds = [(int)ModuleManager.ModuleTypes.cannon, (int)ModuleManager.ModuleTypes.flamer, (int)ModuleManager.ModuleTypes.repairer, (int)ModuleManager.ModuleTypes.bank];
        for (int floor = 0; floor < 4; floor++)
            for (int x = 3; x <= 5; x++)
                ModulePlacement.Rebuild(kit.Manager, new CellPos(x, -14 + floor), kinds[(floor + x) % kinds.Length], 100f, null);
        kit.H.Step();
        foreach (SceneObject module in ModuleManager.modulesByPosition.Values)
            foreach (BaseModule.Upgrade u in module.GetComponent<BaseModule>()!.availableUpgrades)
                u.Level = u.maxLevel;

        int kills = 0, losses = 0;
        Destructible.OnAnyDeath += o =>
        {
            if (o.Layer == GameLayers.EnemiesLayer) kills++;
            else losses++;
        };
        var random = new Random(3);
        var sprites = new List<SpriteRenderer>();
        int checkedUnder = 0, roots = 0;
        var seenRoots = new HashSet<SceneObject>();
        for (int frame = 0; frame < 1500; frame++)
        {
            if (frame % 30 == 0)
            {
                string kind = EnemyKinds[frame / 30 % EnemyKinds.Length];
                float side = random.Next(2) == 0 ? 0.5f : 7.5f;
                kit.Waves.Spawn(kind, new Vec3(side + (float)random.NextDouble(), -13f + random.Next(4), 0f));
            }
            // Hits on the modules too, for their flashes, squashes, bars and deaths.
            if (frame % 20 == 10 && ModuleManager.modulesByPosition.Count > 0)
            {
                Destructible module = ModuleManager.modulesByPosition.Values.ElementAt(random.Next(ModuleManager.modulesByPosition.Count)).GetComponent<Destructible>()!;
                module.Health -= 60f;
            }
            kit.H.Step();

            sprites.Clear();
            foreach (SceneObject root in kit.World.Roots) root.GetComponentsInChildren(sprites, includeInactive: true);
            foreach (SpriteRenderer sr in sprites)
            {
                SceneObject? reachRoot = sr.Owner.ReachRoot;
                if (reachRoot == null || sr.Sprite == null || sr.IsOverlay) continue;
                if (seenRoots.Add(reachRoot)) roots++;
                checkedUnder++;
                Vec3 p = sr.Owner.Position, s = sr.Owner.LossyScale, g = reachRoot.Position, gs = reachRoot.LossyScale;
                Vec2 size = sr.Size * new Vec2(s.X, s.Y);
                float need = MathF.Max(MathF.Abs(p.X - g.X), MathF.Abs(p.Y - g.Y)) + MathF.Abs(size.X) + MathF.Abs(size.Y);
                float reach = reachRoot.DrawReach * MathF.Max(MathF.Abs(gs.X), MathF.Abs(gs.Y));
                Assert.True(need <= reach, $"frame {frame}: '{sr.Owner.Name}' under '{reachRoot.Name}' needs {need} of a reach of {reach}");
            }
        }
        Assert.True(roots > 40, $"only {roots} objects with a reach were seen");
        Assert.True(checkedUnder > 100_000, $"only {checkedUnder} sprites were checked");
        Assert.True(kills > 20, $"the fight killed {kills} enemies");
        Assert.True(losses > 0, $"the enemies should break a module or two ({kills} kills)");
        Assert.Empty(kit.H.Exceptions);
    }
}
